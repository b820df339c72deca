namespace Vandrik.Platform;

/// <summary>The answer to an advertising-identifier request.</summary>
public delegate void AdvertisingIdCallback(string advertisingId, bool trackingEnabled, string errorMsg);

/// <summary>The platform's advertising-identifier request.</summary>
public interface IAdvertisingIdService
{
    /// <summary>Starts the request; false when the platform cannot make it at all (no answer follows).</summary>
    bool RequestAdvertisingIdentifierAsync(AdvertisingIdCallback callback);
}

/// <summary>A desktop has no advertising identifier: the request cannot be made.</summary>
public sealed class DesktopAdvertisingId : IAdvertisingIdService
{
    public bool RequestAdvertisingIdentifierAsync(AdvertisingIdCallback callback) => false;
}

/// <summary>Advertising id for tests: whether the request can be made and its queued answers (none: it never answers).</summary>
public sealed class ScriptedAdvertisingId : IAdvertisingIdService
{
    public bool CanRequest { get; set; } = true;
    public Queue<(string Id, bool Tracking, string Error)> Answers { get; } = new();
    public int Requests { get; private set; }
    private AdvertisingIdCallback? _pending;

    public bool RequestAdvertisingIdentifierAsync(AdvertisingIdCallback callback)
    {
        Requests++;
        if (!CanRequest) return false;
        if (Answers.Count == 0) { _pending = callback; return true; }
        var a = Answers.Dequeue();
        MainThreadPost.Post(() => callback(a.Id, a.Tracking, a.Error));
        return true;
    }

    /// <summary>Answers a request that had no queued answer, now.</summary>
    public void AnswerPending(string id, bool tracking = true, string error = "")
    {
        var p = _pending; _pending = null;
        p?.Invoke(id, tracking, error);
    }
}
