/*
 * Runs the store-update flow for the app as a chain of coroutines. OnStart fetches the platform's
 * update service, then CheckForUpdate asks it for update information and keeps a successful answer
 * in appUpdateInfoResult. StartUpdate compares the remote and running versions, turns the remote
 * flow name into appUpdateOptions, and hands over to the flexible or immediate routine. Those
 * routines read the service, the information and the options from the shared fields and end
 * quietly if one is null, so the order is OnStart, CheckForUpdate, StartUpdate. Outcomes reach
 * callers through the events, because a coroutine has no return value.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace AppUpdate;

/// <summary>The update flow chosen by the remote configuration.</summary>
public enum AppUpdateOption { Flexible = 0, Immediate = 1 }

/// <summary>
/// Offers a store update when the remote "latest_version" is higher than the app's version, with the
/// flexible or immediate flow the remote "force_update_type" names. Results go to the three events
/// and to "[AppUpdate]" log lines; nothing is thrown.
/// </summary>
public class InAppUpdate : Component
{
    public bool checkForUpdateOnStart;
    public bool startUpdateOnStart;
    public bool dontDestroyOnLoad = true;
    /// <summary>
    /// StartUpdate overwrites this from the remote configuration before it picks a flow, so a value
    /// set beforehand does not decide which flow runs.
    /// </summary>
    public AppUpdateOption appUpdateOption;

    public event Action<AppUpdateInfo>? onAppUpdateInfo;
    /// <summary>
    /// Carries outcome codes as well as failures: some paths raise it with NoError, so a handler
    /// must look at the code and not take the call itself as a failure.
    /// </summary>
    public event Action<AppUpdateErrorCode>? onAppUpdateError;
    /// <summary>
    /// Raised once per pass of the flexible wait loop while the request is unfinished. The finished
    /// request is not sent, so a handler cannot rely on seeing the final state here.
    /// </summary>
    public event Action<AppUpdateRequest>? onAppUpdateRequest;

    /// <summary>
    /// Stays null until OnStart has run, and also where the platform offers no service. The
    /// routines that use it check for null first.
    /// </summary>
    protected IAppUpdateService? appUpdateManager;
    /// <summary>
    /// Written after a successful check and not cleared by a later failed one, so it can hold the
    /// answer of an earlier check.
    /// </summary>
    protected AppUpdateInfo? appUpdateInfoResult;
    /// <summary>
    /// Set by StartUpdate just before the permission check; the two start routines do nothing while
    /// it is null.
    /// </summary>
    protected AppUpdateOptions? appUpdateOptions;

    /// <summary>The last update information of a successful check, if any.</summary>
    public AppUpdateInfo? UpdateInfo => appUpdateInfoResult;

    /// <summary>Name of this platform in the not-supported line.</summary>
    protected virtual string PlatformName => "Desktop";

    protected override void Begin() => StartRoutine(OnStart());

    /// <summary>The first-frame routine.</summary>
    public virtual IEnumerator OnStart()
    {
        if (dontDestroyOnLoad) DontDestroyOnLoad(sceneObject);
        appUpdateManager = AppUpdateServices.Current;
        // Either flag leads to the check, since StartUpdate cannot go past its version comparison
        // without the information the check stores. With both flags off the service is still
        // fetched, so a caller can run the routines later.
        if (!checkForUpdateOnStart && !startUpdateOnStart) yield break;
        yield return CheckForUpdate();
        if (startUpdateOnStart) yield return StartUpdate();
    }

    public virtual IEnumerator CheckForUpdate()
    {
        // True both before OnStart has fetched the service and on a platform without one; neither
        // case raises an event.
        if (appUpdateManager == null)
        {
            Log.Info("[AppUpdate]" + PlatformName + "not support AppUpdate");
            yield break;
        }
        var task = appUpdateManager.GetAppUpdateInfo();
        yield return task;
        AppUpdateInfoResult result;
        // Result is read only on success, because reading it from a faulted or cancelled task
        // would throw inside the coroutine.
        if (task.IsCompletedSuccessfully) result = task.Result;
        else
        {
            // Exception is null for a cancelled task, so nothing is logged for it here, but it
            // still becomes ErrorUnknown below. GetBaseException unwraps the AggregateException to
            // the underlying cause.
            if (task.Exception != null) Log.Exception(task.Exception.GetBaseException());
            result = new AppUpdateInfoResult(null, AppUpdateErrorCode.ErrorUnknown);
        }
        if (!result.IsSuccessful)
        {
            // An unsuccessful result may still carry NoError. It is reported as ErrorUnknown so
            // that handlers of a failed check do not read it as success.
            var code = result.Error == AppUpdateErrorCode.NoError ? AppUpdateErrorCode.ErrorUnknown : result.Error;
            Log.Error("[AppUpdate] AppUpdateInfo Error = " + code);
            onAppUpdateError?.Invoke(code);
            yield break;
        }
        var info = result.Info!;
        // Stored before the event is raised, so a handler that reads UpdateInfo already sees the
        // new answer.
        appUpdateInfoResult = info;
        var sb = new StringBuilder("[AppUpdate] AppUpdateInfo ");
        sb.Append("\nUpdateAvailability = ").Append(info.UpdateAvailability);
        sb.Append("\nUpdatePriority = ").Append(info.UpdatePriority.ToString(CultureInfo.InvariantCulture));
        // The staleness is optional; a missing value is printed as an empty string.
        sb.Append("\nClientVersionStalenessDays = ").Append(info.ClientVersionStalenessDays?.ToString(CultureInfo.InvariantCulture) ?? "");
        sb.Append("\nAppUpdateStatus = ").Append(info.AppUpdateStatus);
        sb.Append("\nAvailableVersionCode = ").Append(info.AvailableVersionCode.ToString(CultureInfo.InvariantCulture));
        sb.Append("\nTotalBytesToDownload = ").Append(info.TotalBytesToDownload.ToString(CultureInfo.InvariantCulture));
        sb.Append("\nBytesDownloaded = ").Append(info.BytesDownloaded.ToString(CultureInfo.InvariantCulture));
        Log.Lines(LogLevel.Info, sb.ToString().Split('\n'));
        onAppUpdateInfo?.Invoke(info);
    }

    /// <summary>Parses a version of two to four dot-separated non-negative integers.</summary>
    public static bool TryParseVersion(string? text, out Version version)
    {
        // Gives the out parameter a value of 0.0 on the failing paths, so callers must test the
        // return value before using it.
        version = new Version();
        if (string.IsNullOrWhiteSpace(text)) return false;
        // Version.TryParse sets the limits: "1.4" and " 1.4.2 " pass, while "7", "1.4-beta" and
        // "1.2.3.4.5" fail.
        if (!Version.TryParse(text.Trim(), out var v)) return false;
        version = v;
        return true;
    }

    public virtual IEnumerator StartUpdate()
    {
        if (!TryParseVersion(RemoteConfigManager.LatestVersion, out var remote))
        {
            Log.Error("[AppUpdate] cant parse remote version");
            yield break;
        }
        if (!TryParseVersion(Application.version, out var current))
        {
            Log.Error("[AppUpdate] cant parse current version");
            yield break;
        }
        // Parts compare as numbers, so 1.10 is higher than 1.9. A part left out ranks below zero:
        // with 1.2 running, a remote 1.2.0 counts as higher and the flow goes on.
        if (remote <= current)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[AppUpdate] version {0} is same or higher, no need update to {1}", current, remote));
            yield break;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[AppUpdate] version {0} OLD, need update to {1}", current, remote));
        var info = appUpdateInfoResult;
        if (info == null)
        {
            Log.Info("[AppUpdate] AppUpdateInfo = ");
            onAppUpdateError?.Invoke(AppUpdateErrorCode.NoError);
            yield break;
        }

        var typeText = RemoteConfigManager.AppUpdateType;
        // Names must match in case: "Immediate" parses, while "immediate" or null falls back to
        // Flexible. Enum.TryParse also accepts numbers, so "1" gives Immediate.
        if (Enum.TryParse<AppUpdateOption>(typeText, ignoreCase: false, out var option))
        {
            appUpdateOption = option;
            Log.Info("[AppUpdate] RemoteConfigManager.appUpdateType = " + Log.Cut(typeText));
        }
        else
        {
            Log.Error("[AppUpdate] cant parse appUpdateType, remote " + Log.Cut(typeText));
            appUpdateOption = AppUpdateOption.Flexible;
        }

        switch (appUpdateOption)
        {
            case AppUpdateOption.Immediate: appUpdateOptions = AppUpdateOptions.ImmediateAppUpdateOptions(); break;
            case AppUpdateOption.Flexible: appUpdateOptions = AppUpdateOptions.FlexibleAppUpdateOptions(); break;
            // Reached by a number outside the enum, for example "7", which parses but names no
            // flow. The routine ends before touching appUpdateOptions.
            default: yield break;
        }

        if (info.IsUpdateTypeAllowed(appUpdateOptions))
        {
            if (appUpdateOption == AppUpdateOption.Immediate)
            {
                yield return StartImmediateUpdate();
            }
            else
            {
                yield return StartFlexibleUpdate();
                // Runs after the download loop has ended, since completing applies to an update
                // that has been fetched.
                yield return CompleteFlexibleUpdate();
            }
            yield break;
        }
        Log.Lines(LogLevel.Error, new[] { "[AppUpdate] StartUpdate ", "AppUpdateOption = " + appUpdateOption, "IsUpdateTypeAllowed = " + false });
        onAppUpdateError?.Invoke(AppUpdateErrorCode.NoError);
    }

    public virtual IEnumerator StartFlexibleUpdate()
    {
        if (appUpdateManager == null || appUpdateInfoResult == null || appUpdateOptions == null) yield break;
        var request = appUpdateManager.StartUpdate(appUpdateInfoResult, appUpdateOptions);
        while (!request.IsDone)
        {
            Log.Lines(LogLevel.Info, new[]
            {
                "[AppUpdate] AppUpdateRequest ",
                "Status = " + request.Status,
                "TotalBytesToDownload = " + request.TotalBytesToDownload.ToString(CultureInfo.InvariantCulture),
                "BytesDownloaded = " + request.BytesDownloaded.ToString(CultureInfo.InvariantCulture),
                "DownloadProgress = " + request.DownloadProgress.ToString(CultureInfo.InvariantCulture),
            });
            onAppUpdateRequest?.Invoke(request);
            // Gives control back between polls; without it the loop would hold the thread and the
            // request could not be watched across frames.
            yield return null;
        }
        if (request.Error == AppUpdateErrorCode.NoError) yield break;
        Log.Error("[AppUpdate] StartFlexibleUpdate Error = " + request.Error);
        onAppUpdateError?.Invoke(request.Error);
    }

    public virtual IEnumerator CompleteFlexibleUpdate()
    {
        if (appUpdateManager == null) yield break;
        var task = appUpdateManager.CompleteUpdate();
        yield return task;
        // The success test comes first because Result would rethrow the failure of a faulted task;
        // such a task is reported as ErrorUnknown.
        var code = task.IsCompletedSuccessfully ? task.Result : AppUpdateErrorCode.ErrorUnknown;
        Log.Error("[AppUpdate] CompleteFlexibleUpdate Error = " + code);
        onAppUpdateError?.Invoke(code);
    }

    public virtual IEnumerator StartImmediateUpdate()
    {
        if (appUpdateManager == null || appUpdateInfoResult == null || appUpdateOptions == null) yield break;
        var request = appUpdateManager.StartUpdate(appUpdateInfoResult, appUpdateOptions);
        while (!request.IsDone) yield return null;
        Log.Error("[AppUpdate] StartImmediateUpdate Error = " + request.Error);
        // Raised with whatever code the finished request holds, NoError included, unlike the
        // flexible routine, which stays silent on NoError.
        onAppUpdateError?.Invoke(request.Error);
    }
}
