/*
 * Stands in for the attribution service on a desktop by writing each call as a line through
 * DataFolderRecord and making up the service's answers itself. InitSDK stores the listener and
 * settles the install id; StartSDK then posts the answers to the main thread, so InitSDK has to
 * come first for conversion data to reach anyone. The id lives in a small file of its own, and
 * whether that file already held one decides the first-launch flag in the conversion data.
 */
using Engine;
using System.Text.Json;

namespace Vandrik.Platform;

/// <summary>
/// Answers as an organic install: after the start, in later frames on the main thread, the first
/// request answers 200 and the conversion data says "Organic". Everything the SDK sends is recorded
/// in attribution.jsonl in the data folder (keys and tokens shortened).
/// </summary>
public sealed class DesktopAttribution : AttributionServiceBase
{
    public const string FileName = "attribution.jsonl";
    public const string IdFileName = "attribution-id";

    private string? _id;
    /// <summary>
    /// Set only when EnsureId finds no stored id and makes one; an id read from the file, or a file
    /// that can't be read, leaves it false.
    /// </summary>
    private bool _firstLaunch;

    public override void SetIsDebug(bool on) => Record("debug", new { on });

    public override void InitSDK(string devKey, string appId, IConversionDataListener? listener)
    {
        base.InitSDK(devKey, appId, listener);
        EnsureId();
        Record("init", new { devKey = Redact.Prefix(devKey), appId });
    }

    public override void StartSDK()
    {
        // A second start does nothing, so the answers are posted once per instance.
        if (IsStarted) return;
        IsStarted = true;
        EnsureId();
        Record("start", new { });
        // Taken now, so a later InitSDK with another listener does not redirect the posted answer.
        // With no listener the 200 is still raised.
        var listener = Listener;
        var installTime = DeviceClock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        var conversion = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["af_status"] = "Organic",
            ["af_message"] = "organic install",
            ["is_first_launch"] = _firstLaunch,
            ["install_time"] = installTime,
        });
        MainThreadPost.Post(() => RaiseRequestResponse(200));
        if (listener != null) MainThreadPost.Post(() => listener.onConversionDataSuccess(conversion));
    }

    /// <summary>
    /// Null until InitSDK or StartSDK has run EnsureId.
    /// </summary>
    public override string? GetAppsFlyerId() => _id;

    /// <summary>An in-app event as one line: time, kind, name and its values in order.</summary>
    public override void SendEvent(string eventName, IReadOnlyDictionary<string, string> values) =>
        DataFolderRecord.Append(FileName, new
        {
            time = DataFolderRecord.Now(),
            kind = "event",
            name = eventName,
            parameters = values.Select(kv => new { name = kv.Key, value = kv.Value }).ToArray(),
        });

    public override void SetCustomerUserId(string id) => Record("customer_user_id", new { id });

    /// <summary>Ad revenue as one line: time, kind, the monetisation network as its name, the record's values, then the extra values in order.</summary>
    public override void LogAdRevenue(AdRevenueData revenue, IReadOnlyDictionary<string, string>? extra) =>
        DataFolderRecord.Append(FileName, new
        {
            time = DataFolderRecord.Now(),
            kind = "ad_revenue",
            name = revenue.MonetizationNetwork,
            mediationNetwork = revenue.MediationNetwork,
            currency = revenue.CurrencyIso4217Code,
            revenue = double.IsFinite(revenue.EventRevenue) ? (object)revenue.EventRevenue : revenue.EventRevenue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            parameters = (extra ?? new Dictionary<string, string>()).Select(kv => new { name = kv.Key, value = kv.Value }).ToArray(),
        });

    public override void UpdateServerUninstallToken(string token) => Record("uninstall_token", new { token = Redact.Prefix(token) });

    /// <summary>
    /// Fills _id once per instance and does not let a file error out: whatever happens on disk, _id
    /// is set afterwards.
    /// </summary>
    private void EnsureId()
    {
        if (_id != null) return;
        var path = DataFolderRecord.PathOf(IdFileName);
        try
        {
            var text = Engine.DataFiles.ReadSmallText(path, out var problem)?.Trim();
            if (!string.IsNullOrEmpty(text)) { _id = text; return; }
            // An unreadable file must not pass for a missing one: throwing here skips the
            // first-launch flag and the write below. A blank file without a problem counts as
            // missing.
            if (problem != null) throw new IOException(problem);
            _firstLaunch = true;
            // Unix milliseconds, a dash, then a random number that has 19 digits across its whole
            // range.
            _id = new DateTimeOffset(DeviceClock.UtcNow).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture)
                  + "-" + Random.Shared.NextInt64(1_000_000_000_000_000_000, long.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Engine.DataFiles.CreateFolder(Path.GetDirectoryName(path)!);
            Engine.DataFiles.WriteAllText(path, _id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed read gets this fixed id; a failed write keeps the id just generated, for
            // this run.
            _id ??= "desktop-install";
            if (e is not Engine.FileRefusedException) Engine.Log.Warning("Attribution id could not be kept: " + e.Message);
        }
    }

    /// <summary>
    /// Nests the values under "data", unlike events and ad revenue, whose fields sit at the top
    /// level of the line.
    /// </summary>
    private static void Record(string kind, object data) =>
        DataFolderRecord.Append(FileName, new { time = DataFolderRecord.Now(), kind, data });
}
