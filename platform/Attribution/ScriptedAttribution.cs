namespace Vandrik.Platform;

/// <summary>
/// Attribution for tests: nothing is answered unless the test says so (at once with the Deliver
/// methods, or after the start through <see cref="StartAnswers"/>); every call is recorded.
/// </summary>
public sealed class ScriptedAttribution : AttributionServiceBase
{
    /// <summary>Status codes answered on the main thread after StartSDK, in order.</summary>
    public Queue<int> StartAnswers { get; } = new();
    /// <summary>Conversion texts delivered on the main thread after StartSDK, in order.</summary>
    public Queue<string> StartConversions { get; } = new();

    public string? AppsFlyerId { get; set; }
    public bool? DebugMode { get; private set; }
    public List<string> Calls { get; } = new();
    public List<(string DevKey, string AppId)> Inits { get; } = new();
    public List<(string Name, IReadOnlyDictionary<string, string> Values)> Events { get; } = new();
    public List<string> CustomerUserIds { get; } = new();
    public List<string> UninstallTokens { get; } = new();
    public List<AdRevenueData> Revenues { get; } = new();
    /// <summary>The extra values of each ad-revenue record, in the order given (empty when none).</summary>
    public List<IReadOnlyList<KeyValuePair<string, string>>> RevenueExtras { get; } = new();
    public List<(string Tag, string Text)> ServiceLog { get; } = new();

    public override void SetIsDebug(bool on) { Calls.Add("SetIsDebug"); DebugMode = on; }

    public override void InitSDK(string devKey, string appId, IConversionDataListener? listener)
    {
        base.InitSDK(devKey, appId, listener);
        Calls.Add("InitSDK");
        Inits.Add((devKey, appId));
    }

    public override void StartSDK()
    {
        Calls.Add("StartSDK");
        IsStarted = true;
        while (StartAnswers.Count > 0) { var code = StartAnswers.Dequeue(); MainThreadPost.Post(() => RaiseRequestResponse(code)); }
        while (StartConversions.Count > 0) { var c = StartConversions.Dequeue(); MainThreadPost.Post(() => Listener?.onConversionDataSuccess(c)); }
    }

    public override string? GetAppsFlyerId() => AppsFlyerId;
    public override void SendEvent(string eventName, IReadOnlyDictionary<string, string> values) { Calls.Add("SendEvent:" + eventName); Events.Add((eventName, new Dictionary<string, string>(values))); }
    public override void SetCustomerUserId(string id) { Calls.Add("SetCustomerUserId"); CustomerUserIds.Add(id); }
    public override void LogAdRevenue(AdRevenueData revenue, IReadOnlyDictionary<string, string>? extra)
    {
        Calls.Add("LogAdRevenue");
        Revenues.Add(revenue);
        RevenueExtras.Add(extra?.ToList() ?? new List<KeyValuePair<string, string>>());
    }
    public override void UpdateServerUninstallToken(string token) { Calls.Add("UpdateServerUninstallToken"); UninstallTokens.Add(token); }
    public override void AFLog(string tag, string text) { ServiceLog.Add((tag, text)); base.AFLog(tag, text); }

    public void RespondToRequest(int statusCode) => RaiseRequestResponse(statusCode);
    public void DeliverConversionData(string json) => Listener?.onConversionDataSuccess(json);
    public void DeliverConversionFailure(string error) => Listener?.onConversionDataFail(error);
    public void DeliverDeepLink(DeepLinkEventArgs e) => RaiseDeepLink(e);
}
