namespace Vandrik.Platform;

/// <summary>
/// An update service the test drives: queued answers for the information query (none left: no
/// update), the requests it hands out (the test moves them on and marks them done), a queued
/// completion answer; every call recorded.
/// </summary>
public sealed class ScriptedAppUpdate : IAppUpdateService
{
    public Queue<AppUpdateInfoResult> InfoResults { get; } = new();
    public Queue<AppUpdateErrorCode> CompleteResults { get; } = new();
    public List<AppUpdateRequest> Requests { get; } = new();
    public List<string> Calls { get; } = new();

    /// <summary>Answers of the information query that the test completes itself (null: answer at once).</summary>
    public TaskCompletionSource<AppUpdateInfoResult>? PendingInfo { get; set; }

    public static AppUpdateInfo Available(bool flexible = true, bool immediate = true, int versionCode = 2) => new()
    {
        UpdateAvailability = UpdateAvailability.UpdateAvailable,
        AvailableVersionCode = versionCode,
        TotalBytesToDownload = 100,
        FlexibleAllowed = flexible,
        ImmediateAllowed = immediate,
    };

    public Task<AppUpdateInfoResult> GetAppUpdateInfo()
    {
        Calls.Add("info");
        if (PendingInfo != null) return PendingInfo.Task;
        var r = InfoResults.Count > 0 ? InfoResults.Dequeue() : new AppUpdateInfoResult(new AppUpdateInfo(), AppUpdateErrorCode.NoError);
        return Task.FromResult(r);
    }

    public AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        Calls.Add("start:" + options.Type);
        var r = new AppUpdateRequest { TotalBytesToDownload = info.TotalBytesToDownload };
        Requests.Add(r);
        return r;
    }

    public Task<AppUpdateErrorCode> CompleteUpdate()
    {
        Calls.Add("complete");
        return Task.FromResult(CompleteResults.Count > 0 ? CompleteResults.Dequeue() : AppUpdateErrorCode.NoError);
    }
}
