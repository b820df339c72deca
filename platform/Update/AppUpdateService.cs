using Engine;

namespace Vandrik.Platform;

/// <summary>Whether the store holds a newer build of the app.</summary>
public enum UpdateAvailability { Unknown = 0, UpdateNotAvailable = 1, UpdateAvailable = 2, DeveloperTriggeredUpdateInProgress = 3 }

/// <summary>Where an update request stands.</summary>
public enum AppUpdateStatus { Unknown = 0, Pending = 1, Downloading = 2, Downloaded = 3, Installing = 4, Installed = 5, Failed = 6, Canceled = 7 }

/// <summary>Error codes of the update service; 0 is no error.</summary>
public enum AppUpdateErrorCode
{
    NoError = 0,
    NoErrorPartiallyAllowed = 1,
    ErrorUnknown = 2,
    ErrorApiNotAvailable = 3,
    ErrorInvalidRequest = 4,
    ErrorUpdateUnavailable = 5,
    ErrorUpdateNotAllowed = 6,
    ErrorDownloadNotPresent = 7,
    ErrorUpdateInProgress = 8,
    ErrorInternalError = 9,
    ErrorUserCanceled = 10,
    ErrorUpdateFailed = 11,
    ErrorPlayStoreNotFound = 12,
    ErrorAppNotOwned = 13,
}

/// <summary>The two update flows of the store.</summary>
public enum AppUpdateType { Flexible = 0, Immediate = 1 }

/// <summary>Options of one update flow.</summary>
public sealed record AppUpdateOptions(AppUpdateType Type, bool AllowAssetPackDeletion = false)
{
    public static AppUpdateOptions FlexibleAppUpdateOptions() => new(AppUpdateType.Flexible);
    public static AppUpdateOptions ImmediateAppUpdateOptions() => new(AppUpdateType.Immediate);
}

/// <summary>What the store says about an update of this app.</summary>
public sealed class AppUpdateInfo
{
    public UpdateAvailability UpdateAvailability { get; init; } = UpdateAvailability.UpdateNotAvailable;
    public int UpdatePriority { get; init; }
    public int? ClientVersionStalenessDays { get; init; }
    public AppUpdateStatus AppUpdateStatus { get; init; } = AppUpdateStatus.Unknown;
    public int AvailableVersionCode { get; init; }
    public long TotalBytesToDownload { get; init; }
    public long BytesDownloaded { get; init; }
    public bool FlexibleAllowed { get; init; }
    public bool ImmediateAllowed { get; init; }

    /// <summary>The store lets the app start this flow now (an update is available and the flow allowed).</summary>
    public bool IsUpdateTypeAllowed(AppUpdateOptions options) =>
        UpdateAvailability == UpdateAvailability.UpdateAvailable
        && (options.Type == AppUpdateType.Immediate ? ImmediateAllowed : FlexibleAllowed);
}

/// <summary>The answer of an update-information query: the information, or an error code.</summary>
public sealed record AppUpdateInfoResult(AppUpdateInfo? Info, AppUpdateErrorCode Error)
{
    public bool IsSuccessful => Error == AppUpdateErrorCode.NoError && Info != null;
}

/// <summary>A running update request; polled each frame by its caller.</summary>
public class AppUpdateRequest
{
    public bool IsDone { get; set; }
    public AppUpdateStatus Status { get; set; } = AppUpdateStatus.Pending;
    public long TotalBytesToDownload { get; set; }
    public long BytesDownloaded { get; set; }
    public float DownloadProgress => TotalBytesToDownload <= 0 ? 0f : (float)BytesDownloaded / TotalBytesToDownload;
    public AppUpdateErrorCode Error { get; set; }
}

/// <summary>The store's in-app update service.</summary>
public interface IAppUpdateService
{
    Task<AppUpdateInfoResult> GetAppUpdateInfo();
    AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateOptions options);
    /// <summary>Installs a downloaded flexible update; the answer is the service's error code.</summary>
    Task<AppUpdateErrorCode> CompleteUpdate();
}

/// <summary>The update service of this platform; none means the platform has no in-app update.</summary>
public static class AppUpdateServices
{
    private static IAppUpdateService? s_current;
    private static bool s_set;

    static AppUpdateServices() { Runtime.OnReset(() => { s_current = null; s_set = false; }); }

    /// <summary>The desktop stand-in unless something else (or nothing) was set.</summary>
    public static IAppUpdateService? Current
    {
        get => s_set ? s_current : (s_current ??= new DesktopAppUpdate());
        set { s_current = value; s_set = true; }
    }
}
