// Stand-in members of the analytics layer, kept to what the SDK core calls. The analytics layer
// replaces this file; each member says what is still to come.
using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

public class GameAnalytics
{
    private static bool _isFirebaseInitialized;

    static GameAnalytics() { Runtime.OnReset(() => _isFirebaseInitialized = false); }

    /// <summary>Set once by the start-up. Still to come: from then on held events and properties are delivered.</summary>
    public static bool isFirebaseInitialized { get => _isFirebaseInitialized; set => _isFirebaseInitialized = value; }

    /// <summary>Delivers the event now. Still to come: main-thread dispatch, the hold queue until ready, "event_sequence".</summary>
    public static void LogEventFirebase(string eventName, List<AnalyticsParameter> parameters) =>
        PlatformServices.Analytics.LogEvent(eventName, parameters.ToArray());

    /// <summary>Sets the property now. Still to come: the hold queue until analytics is ready and its logs.</summary>
    public static void LogFirebaseUserProperty(string userProperty, object? value) =>
        PlatformServices.Analytics.SetUserProperty(userProperty, Convert.ToString(value, CultureInfo.InvariantCulture));

    /// <summary>"player_id" and the attribution customer id. Still to come: the mediation SDK's user id.</summary>
    public static void SetUserIDAll(string id)
    {
        LogFirebaseUserProperty("player_id", id);
        PlatformServices.Attribution.SetCustomerUserId(id);
    }
}

public class GameAnalyticsV2 : GameAnalytics
{
    public static void VandrikLog(string message) => TaggedLog.Info(message);

    public static void VandrikLogError(string message) => TaggedLog.Error(message);

    /// <summary>Log line and event straight to dispatch. Still to come: the allow-list gate and the common parameters.</summary>
    public static void LogSDKInitStart(string sdkName)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LogSDKInitStart {0}: {1}", sdkName, Since()));
        LogEventFirebase("sdk_init_start", new List<AnalyticsParameter> { AnalyticsParameter.Text("sdk_name", sdkName) });
    }

    /// <summary>Log line and event straight to dispatch. Still to come: the allow-list gate and the common parameters.</summary>
    public static void LogSDKInitEnd(string sdkName, string status)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LogSDKInitEnd {0}: {1}", sdkName, Since()));
        LogEventFirebase("sdk_init_end", new List<AnalyticsParameter>
        {
            AnalyticsParameter.Text("sdk_name", sdkName),
            AnalyticsParameter.Text("init_status", status),
        });
    }

    /// <summary>Re-reports a new player when online without a player id. Still to come: loading the event allow-list.</summary>
    public static void GetEventIDFromServer()
    {
        if (Network.internetReachability != Reachability.NotReachable && VandrikPlayerPrefs.PlayerId == -1)
            Backend.GameServices.Instance?.ReportNewPlayerToServer();
    }

    private static double Since() => Math.Round(Time.realtimeSinceStartupAsDouble, 2, MidpointRounding.ToEven);
}

/// <summary>Complete as it stands: one flag that the backend services set.</summary>
public class ServerAnalytics : SingletonObject<ServerAnalytics>
{
    public static bool isGameServicesInitialized;

    static ServerAnalytics() { Runtime.OnReset(() => isGameServicesInitialized = false); }
}

public class PlayerDataModel
{
    private static PlayerDataModel? s_instance;

    static PlayerDataModel() { Runtime.OnReset(() => s_instance = null); }

    /// <summary>The shared instance. Still to come: its snapshot fields.</summary>
    public static PlayerDataModel GetPlayerData() => s_instance ??= new PlayerDataModel();

    /// <summary>Does nothing yet. Still to come: the session and retention counters (network time, unbiased clock).</summary>
    public static void CheckRetention() { }
}

public static class SDKLogsPrefs
{
    public const string PREF_SESSION_ID = "session_id";

    /// <summary>The stored session counter. Still to come: the rest of the stored analytics values.</summary>
    public static int SessionID { get => SDKPlayerPrefs.GetInt(PREF_SESSION_ID, -1); set => SDKPlayerPrefs.SetInt(PREF_SESSION_ID, value); }
}
