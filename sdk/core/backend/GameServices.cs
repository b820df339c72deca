using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK.Backend;

/// <summary>
/// Settles the player's identity: a stored backend id, a new-player report to the backend, or a
/// local identity when reporting is off or fails. Ready once settled, or 3 s (game time) after a
/// report started, whatever the backend does.
/// </summary>
public class GameServices : Singleton<GameServices>
{
    public static class LeaderboardTypes
    {
        public const string LifeTime = "lifetime";
        public const string Periodically = "periodically";
        public const string Monthly = "monthly";
        public const string Seasonal = "seasonal";
    }

    public const float ReportTimeoutSeconds = 3f;

    public static bool initialized;
    public static bool hasReportToServer;

    public bool initializing;
    public bool isReportingPlayer;
    public bool isReportingServer;
    public bool isFirstOpen;

    // Referral and dynamic-link state kept for the backend SDK's shape; nothing here uses it.
    public bool isReferralInfoFetched;
    public int unclaimedReferralCount;
    public string referralEventId = "";
    public string appleStoreId = "";
    public string referralDomain = "";
    public string baseDomain = "";
    public string iosMinimumVersion = "";
    public string androidMinimumVersion = "";
    public bool pendingDynamicLinkReward;
    public bool claimingReferralReward;
    public bool reportingReferral;
    public event Action UnclaimedReferralCountChanged = delegate { };
    public event Action PendingDynamicLinkRewardChanged = delegate { };

    static GameServices() { Runtime.OnReset(() => { initialized = false; hasReportToServer = false; }); }

    public static bool isReady => initialized || hasReportToServer;
    public bool IsInitialized => initialized;
    public bool IsInitializing => initializing;

    public void Initialize()
    {
        Log.Info("VyrInit ORV service " + SdkTrace.Now);
        if (initialized || initializing) return;

        DateTime firstOpen;
        try { firstOpen = VandrikPlayerPrefs.FirstOpen; }
        catch (FormatException e)
        {
            Log.Error("Stored first-open time '" + VandrikPlayerPrefs.PREF_FIRST_OPEN + "' is not readable (" + e.Message + "); it is set anew.");
            firstOpen = DateTime.MinValue;
        }
        if (firstOpen == DateTime.MinValue)
        {
            isFirstOpen = true;
            VandrikPlayerPrefs.FirstOpen = PlatformServices.UnbiasedTime.UtcNow.ToUniversalTime();
        }

        initializing = true;
        if (VandrikPlayerPrefs.PlayerId == -1 && Network.internetReachability != Reachability.NotReachable)
        {
            ReportNewPlayer();
        }
        else
        {
            ServerAnalytics.isGameServicesInitialized = true;
            initializing = false;
            initialized = true;
            Log.Info("game service ready");
        }
    }

    /// <summary>Asks for the advertising id, then reports.</summary>
    public void ReportNewPlayer()
    {
        if (isReportingPlayer) return;
        isReportingPlayer = true;
        bool requested = false;
        try
        {
            requested = PlatformServices.AdvertisingId.RequestAdvertisingIdentifierAsync((id, _, _) =>
            {
                VandrikPlayerPrefs.AdvertisingId = id ?? "";
                ReportNewPlayerToServer();
            });
        }
        catch (Exception e)
        {
            Log.Warning("RequestAdvertisingIdentifierAsync Error: " + e.Message);
        }
        if (!requested) ReportNewPlayerToServer();
    }

    /// <summary>The report itself when remote "rc_report_player" allows it, else the local identity.</summary>
    public void ReportNewPlayerToServer()
    {
        if (RemoteConfigManager.GetBool(StringConstants.RC_REPORT_PLAYER, false))
        {
            if (isReportingServer)
            {
                Log.Warning("ReportNewPlayerToServer >>> loading");
                return;
            }
            isReportingServer = true;
            var task = new ReportPlayerTask(OnReportPlayerFinished);
            task.Report(VandrikPlayerPrefs.AdvertisingId);
            var helper = CoroutineHelper.Instance;
            if (helper != null) helper.PlayCoroutineH(ReportTimer());
            else OnTimeOut();
        }
        else
        {
            EnsureLocalId();
            Log.Info("Game service NO report server " + SdkTrace.Now);
            VandrikPlayerPrefs.DeviceId = DeviceInfo.deviceUniqueIdentifier;
            VandrikPlayerPrefs.PlayerName = string.Format(CultureInfo.InvariantCulture, "User#{0}", VandrikPlayerPrefs.PlayerIDLocal);
            GameAnalytics.LogFirebaseUserProperty("device_id", VandrikPlayerPrefs.DeviceId);
            ServerAnalytics.isGameServicesInitialized = true;
            initialized = true;
            initializing = false;
            isReportingPlayer = false;
        }
    }

    private IEnumerator ReportTimer()
    {
        yield return new WaitSeconds(ReportTimeoutSeconds);
        CheckRequestTimeout(OnTimeOut);
    }

    public void CheckRequestTimeout(Action onTimeOut)
    {
        if (!initialized) onTimeOut();
    }

    public void OnTimeOut()
    {
        hasReportToServer = true;
        Log.Info("game service has reported");
    }

    private void OnReportPlayerFinished(bool success, int playerId, string? deviceId, string? name)
    {
        Log.Info("success " + (success ? "True" : "False") + "name " + name);
        if (success)
        {
            Log.Info("VyrInit ORV service report player success " + SdkTrace.Now);
            Log.Info("PlayerID " + playerId.ToString(CultureInfo.InvariantCulture));
            VandrikPlayerPrefs.PlayerId = playerId;
            VandrikPlayerPrefs.DeviceId = deviceId ?? "";
            VandrikPlayerPrefs.PlayerName = name;
            ServerAnalytics.isGameServicesInitialized = true;
            if (VandrikPlayerPrefs.PlayerId != -1)
            {
                GameAnalytics.LogFirebaseUserProperty("device_id", VandrikPlayerPrefs.DeviceId);
                GameAnalytics.SetUserIDAll(VandrikPlayerPrefs.PlayerId.ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            EnsureLocalId();
            VandrikPlayerPrefs.DeviceId = DeviceInfo.deviceUniqueIdentifier;
            GameAnalytics.LogFirebaseUserProperty("device_id", VandrikPlayerPrefs.DeviceId);
            Log.Info("VandrikPlayerPrefs.PlayerIDLocal = " + Log.Cut(VandrikPlayerPrefs.PlayerIDLocal));
        }
        Log.Info("VyrInit ORV service ready " + SdkTrace.Now);
        initialized = true;
        initializing = false;
        isReportingPlayer = false;
        isReportingServer = false;
    }

    private static void EnsureLocalId()
    {
        if (string.IsNullOrEmpty(VandrikPlayerPrefs.PlayerIDLocal))
            VandrikPlayerPrefs.PlayerIDLocal = Guid.NewGuid().ToString("D");
    }
}
