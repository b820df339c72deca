namespace Vandrik.Platform;

public sealed class InstallReferrerError
{
    public InstallReferrerError(string message) { Message = message; }
    public string Message { get; }
}

/// <summary>The install-referrer answer: an error, or the referrer text (possibly empty).</summary>
public sealed class InstallReferrerDetails
{
    public InstallReferrerDetails(string? installReferrer, InstallReferrerError? error = null) { InstallReferrer = installReferrer; Error = error; }
    public string? InstallReferrer { get; }
    public InstallReferrerError? Error { get; }
    public bool IsError => Error != null;
}

/// <summary>The store's install-referrer service.</summary>
public interface IInstallReferrerService
{
    /// <summary>Asks for the referrer; the answer comes on the main thread.</summary>
    void GetInstallReferrerDetails(Action<InstallReferrerDetails> callback);
}

/// <summary>No store on a desktop: the referrer is empty, as for an organic install.</summary>
public sealed class DesktopInstallReferrer : IInstallReferrerService
{
    public void GetInstallReferrerDetails(Action<InstallReferrerDetails> callback) =>
        MainThreadPost.Post(() => callback(new InstallReferrerDetails("")));
}

/// <summary>Install referrer for tests: answers are queued (none queued: no answer), requests counted.</summary>
public sealed class ScriptedInstallReferrer : IInstallReferrerService
{
    public Queue<InstallReferrerDetails> Answers { get; } = new();
    public int Requests { get; private set; }

    public void GetInstallReferrerDetails(Action<InstallReferrerDetails> callback)
    {
        Requests++;
        if (Answers.Count == 0) return;
        var a = Answers.Dequeue();
        MainThreadPost.Post(() => callback(a));
    }
}
