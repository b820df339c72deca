using System.Globalization;
using System.Text.Json;
using Engine;

namespace Vandrik.Platform;

/// <summary>Receives the attribution service's conversion data and app-open attribution.</summary>
public interface IConversionDataListener
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

public sealed class AttributionResponseEventArgs : EventArgs
{
    public AttributionResponseEventArgs(int statusCode) { this.statusCode = statusCode; }
    public int statusCode { get; }
}

public enum DeepLinkStatus { Found, NotFound, Error }

public sealed class DeepLinkEventArgs : EventArgs
{
    public DeepLinkEventArgs(DeepLinkStatus status, IReadOnlyDictionary<string, object?>? deepLink, bool isDeferred, string? error = null)
    {
        this.status = status; this.deepLink = deepLink; this.isDeferred = isDeferred; this.error = error;
    }

    public DeepLinkStatus status { get; }
    public IReadOnlyDictionary<string, object?>? deepLink { get; }
    public bool isDeferred { get; }
    public string? error { get; }
}

/// <summary>One ad impression's revenue as the attribution service takes it.</summary>
public sealed record AdRevenueData(string MonetizationNetwork, string MediationNetwork, string CurrencyIso4217Code, double EventRevenue);

/// <summary>The attribution service: start, conversion data, deep links, in-app events, user id, ad revenue, uninstall token.</summary>
public interface IAttributionService
{
    /// <summary>The answer to the service's first request (its HTTP status).</summary>
    event EventHandler<AttributionResponseEventArgs>? RequestResponse;
    event EventHandler<DeepLinkEventArgs>? DeepLinkReceived;

    void SetIsDebug(bool on);
    void InitSDK(string devKey, string appId, IConversionDataListener? listener);
    void StartSDK();
    /// <summary>This install's identifier, or null while the service has none.</summary>
    string? GetAppsFlyerId();
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> values);
    void SetCustomerUserId(string id);
    void LogAdRevenue(AdRevenueData revenue, IReadOnlyDictionary<string, string>? extra);
    void UpdateServerUninstallToken(string token);
    /// <summary>The service's converter of a callback text into a dictionary.</summary>
    Dictionary<string, object?> CallbackStringToDictionary(string json);
    /// <summary>Writes to the service's own log.</summary>
    void AFLog(string tag, string text);
}

/// <summary>Shared parts of the attribution stand-ins.</summary>
public abstract class AttributionServiceBase : IAttributionService
{
    public event EventHandler<AttributionResponseEventArgs>? RequestResponse;
    public event EventHandler<DeepLinkEventArgs>? DeepLinkReceived;

    protected IConversionDataListener? Listener { get; private set; }
    public bool IsStarted { get; protected set; }

    public abstract void SetIsDebug(bool on);
    public virtual void InitSDK(string devKey, string appId, IConversionDataListener? listener) => Listener = listener;
    public abstract void StartSDK();
    public abstract string? GetAppsFlyerId();
    public abstract void SendEvent(string eventName, IReadOnlyDictionary<string, string> values);
    public abstract void SetCustomerUserId(string id);
    public abstract void LogAdRevenue(AdRevenueData revenue, IReadOnlyDictionary<string, string>? extra);
    public abstract void UpdateServerUninstallToken(string token);

    public virtual void AFLog(string tag, string text) => Log.Info("AppsFlyer " + tag + ":" + text);

    protected void RaiseRequestResponse(int code) => RequestResponse?.Invoke(this, new AttributionResponseEventArgs(code));
    protected void RaiseDeepLink(DeepLinkEventArgs e) => DeepLinkReceived?.Invoke(this, e);

    public int RequestResponseSubscribers => RequestResponse?.GetInvocationList().Length ?? 0;
    public int DeepLinkSubscribers => DeepLinkReceived?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// A JSON object as a dictionary: texts, booleans, whole numbers (long), other numbers (double),
    /// null, and nested objects or arrays as their JSON text. A text that is no JSON object gives an
    /// empty dictionary and a log line.
    /// </summary>
    public Dictionary<string, object?> CallbackStringToDictionary(string json)
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Attribution callback text is not a JSON object.");
                return result;
            }
            foreach (var p in doc.RootElement.EnumerateObject()) result[p.Name] = ToObject(p.Value);
        }
        catch (JsonException e)
        {
            Log.Warning("Attribution callback text could not be read: " + e.Message);
        }
        return result;
    }

    private static object? ToObject(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        _ => e.GetRawText(),
    };

    protected static string Text(object? v) => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
}
