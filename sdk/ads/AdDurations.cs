namespace VandrikMobileSDK;

/// <summary>
/// The ad layer's remote durations in seconds, each read finite and not negative (else the caller's
/// default) and at most its cap, so no remote value can make an ad wait for ever or stop ads for good.
/// </summary>
public static class AdDurations
{
    /// <summary>Longest in-game ad break before an ad.</summary>
    public const double MaxAdBreakSeconds = 10;
    /// <summary>Longest time a template ad (and its mask) stays up.</summary>
    public const double MaxTemplateSeconds = 60;
    /// <summary>Longest wait for the late show of an interstitial that was not ready.</summary>
    public const double MaxInterReloadBackupSeconds = 5;
    /// <summary>Longest window in which a repeated interstitial load is refused.</summary>
    public const double MaxInterLoadThresholdSeconds = 60;
    /// <summary>Longest gap between two app-open ads on returns to the app.</summary>
    public const double MaxAppOpenIntervalSeconds = 3600;
    /// <summary>Latest time since start-up before which no replacement sequence is made.</summary>
    public const double MaxAdReplaceSeconds = 3600;
    /// <summary>Longest interval or delay in seconds a pacing rule may ask for.</summary>
    public const int MaxPacingSeconds = 3600;
    /// <summary>Longest check interval or delay handed to the activity tracker.</summary>
    public const double MaxTrackerSeconds = 3600;

    /// <summary>"vandrik_adbreak_ingame": the countdown before an in-game ad.</summary>
    public static double AdBreakSeconds(double callerDefault) =>
        RemoteConfigManager.GetDuration(StringConstants.RC_ADBREAK_INGAME, callerDefault, MaxAdBreakSeconds);

    /// <summary>"vandrik_template_time": how long a template ad stays up.</summary>
    public static double TemplateSeconds(double callerDefault) =>
        RemoteConfigManager.GetDuration(StringConstants.RC_M_TEMPLATE_TIME, callerDefault, MaxTemplateSeconds);

    /// <summary>"inter_reload_backup": the wait before the late show of an interstitial that was not ready.</summary>
    public static double InterReloadBackupSeconds() =>
        RemoteConfigManager.GetDuration(StringConstants.RC_INTER_RELOAD_BACKUP, 0.2, MaxInterReloadBackupSeconds);

    /// <summary>"inter_timeload_threshold": a load asked for within this many seconds of the last is refused.</summary>
    public static double InterLoadThresholdSeconds() =>
        RemoteConfigManager.GetDuration(StringConstants.RC_INTER_TIMELOAD_THRESHOLD, 5, MaxInterLoadThresholdSeconds);

    /// <summary>"appopen_interval": the seconds to keep between app-open ads on returns; the pacing asset's value when the remote gives none.</summary>
    public static double AppOpenIntervalSeconds() =>
        RemoteConfigManager.GetDuration(StringConstants.RC_APPOPEN_INTERVAL, Math.Max(0, AdsConfigManager.Instance?.appOpenInterval ?? 0), MaxAppOpenIntervalSeconds);

    /// <summary>"ad_replace_time": real seconds since start-up before a request may become a sequence.</summary>
    public static double AdReplaceSeconds() =>
        RemoteConfigManager.GetDuration(StringConstants.RC_AD_REPLACE_TIME, 0, MaxAdReplaceSeconds);
}
