/*
 * Drives the in-app update component through its whole course: read the wanted version from remote
 * config, ask the store service for update information, compare versions, then start a flexible or
 * immediate flow. Remote supplies the config and has to run before Place, which creates the
 * component and lets it start by itself. A scripted service answers from queues and records its
 * calls, while _errors and _infos collect the events raised. Tests then advance frames, since the
 * flow runs as a routine, and check the calls, log lines and events. The last test covers the
 * file-based desktop service instead.
 */
using AppUpdate;
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class InAppUpdateTests : IDisposable
{
    private readonly SdkTestHost _t = new(online: true);
    private readonly ScriptedAppUpdate _service = new();
    private readonly List<AppUpdateErrorCode> _errors = new();
    private readonly List<AppUpdateInfo> _infos = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the scripted
    /// service is installed.
    /// </summary>
    public InAppUpdateTests() => AppUpdateServices.Current = _service;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Queues one fetch result and runs the host until it is activated, failing if that takes
    /// longer than the limit of 5. With no type given the key is absent from the config, not empty.
    /// </summary>
    private void Remote(string latest, string? type = null)
    {
        var values = new Dictionary<string, string> { ["latest_version"] = latest };
        if (type != null) values["force_update_type"] = type;
        _t.P.RemoteConfig.FetchOutcomes.Enqueue(FetchOutcome.Success(values));
        RemoteConfigManager.InitializeRemoteConfig();
        Assert.True(_t.RunUntil(() => RemoteConfigManager.IsFetchAndActivateCompleted, 5));
    }

    private InAppUpdate Place(bool check = true, bool start = true)
    {
        var go = new SceneObject("InAppUpdate");
        // The object stays inactive while the flags are set and the handlers added, so the
        // component's start-up sees them. Activating it first could start the check with other
        // flags and lose early events.
        go.SetActive(false);
        var u = go.AddComponent<InAppUpdate>();
        u.checkForUpdateOnStart = check;
        u.startUpdateOnStart = start;
        u.onAppUpdateError += _errors.Add;
        u.onAppUpdateInfo += _infos.Add;
        go.SetActive(true);
        return u;
    }

    [Theory]
    [InlineData("1.0.10", "1.0.9", true)]   // numeric, not text, comparison
    [InlineData("1.2", "1.2.0", false)]     // an absent build is lower
    [InlineData("1.2.0", "1.2", true)]
    [InlineData("1.0.9", "1.0.9", false)]
    public void An_update_is_wanted_only_when_the_remote_version_is_higher(string remote, string app, bool wanted)
    {
        Application.version = app;
        Remote(remote, "Flexible");
        // The store offers an update in every row, so the version comparison alone decides whether
        // a flow starts.
        _service.InfoResults.Enqueue(new AppUpdateInfoResult(ScriptedAppUpdate.Available(), AppUpdateErrorCode.NoError));
        Place();
        _t.Host.RunFrames(3);
        Assert.Equal(wanted, Log.Contains("OLD, need update to " + remote));
        Assert.Equal(!wanted, Log.Contains("is same or higher, no need update to " + remote));
        Assert.Equal(wanted, _service.Calls.Contains("start:Flexible"));
    }

    /// <summary>
    /// The information event still arrives once, because the store's answer is passed on whatever
    /// the version text is. Only the comparison fails, and no error event tells a listener about
    /// it.
    /// </summary>
    [Fact]
    public void A_remote_text_that_is_no_version_is_logged_without_an_event()
    {
        Application.version = "1.0.0";
        Remote("latest");
        _service.InfoResults.Enqueue(new AppUpdateInfoResult(ScriptedAppUpdate.Available(), AppUpdateErrorCode.NoError));
        Place();
        _t.Host.RunFrames(3);
        Assert.True(Log.Contains("[AppUpdate] cant parse remote version"));
        Assert.Empty(_errors);
        Assert.Single(_infos);
    }

    /// <summary>
    /// Parsing the type is case-sensitive, so "immediate" is rejected and the option stays
    /// Flexible.
    /// </summary>
    [Fact]
    public void A_lower_case_update_type_fails_to_parse_and_the_flexible_flow_runs_and_completes()
    {
        Application.version = "1.0.0";
        Remote("1.1.0", "immediate");
        _service.InfoResults.Enqueue(new AppUpdateInfoResult(ScriptedAppUpdate.Available(), AppUpdateErrorCode.NoError));
        var u = Place();
        _t.Host.RunFrames(3);
        Assert.True(Log.Contains("[AppUpdate] cant parse appUpdateType, remote immediate"));
        Assert.Equal(AppUpdateOption.Flexible, u.appUpdateOption);
        var request = Assert.Single(_service.Requests);
        // The download is still pending here, so completion must not have been requested yet.
        Assert.Equal(new[] { "info", "start:Flexible" }, _service.Calls);
        Assert.True(Log.Contains("[AppUpdate] AppUpdateRequest \nStatus = Pending"));

        // Completion follows only once the request has ended as Downloaded. The closing event
        // carries NoError, which here means success.
        request.BytesDownloaded = 100;
        request.Status = AppUpdateStatus.Downloaded;
        request.IsDone = true;
        _t.Host.RunFrames(3);
        Assert.Equal(new[] { "info", "start:Flexible", "complete" }, _service.Calls);
        Assert.True(Log.Contains("[AppUpdate] CompleteFlexibleUpdate Error = NoError"));
        Assert.Equal(new[] { AppUpdateErrorCode.NoError }, _errors);
    }

    /// <summary>
    /// An immediate flow has no separate completion step: the error on the finished request is what
    /// listeners receive, here a cancellation by the user.
    /// </summary>
    [Fact]
    public void An_immediate_update_reports_its_outcome_when_it_ends()
    {
        Application.version = "1.0.0";
        Remote("2.0", "Immediate");
        _service.InfoResults.Enqueue(new AppUpdateInfoResult(ScriptedAppUpdate.Available(), AppUpdateErrorCode.NoError));
        Place();
        _t.Host.RunFrames(3);
        var request = Assert.Single(_service.Requests);
        Assert.Equal(new[] { "info", "start:Immediate" }, _service.Calls);
        request.Error = AppUpdateErrorCode.ErrorUserCanceled;
        request.IsDone = true;
        _t.Host.RunFrames(2);
        Assert.True(Log.Contains("[AppUpdate] StartImmediateUpdate Error = ErrorUserCanceled"));
        Assert.Equal(new[] { AppUpdateErrorCode.ErrorUserCanceled }, _errors);
    }

    /// <summary>
    /// Code 0 is NoError, so this event alone does not show that an update ran; the empty request
    /// list shows that none was started.
    /// </summary>
    [Fact]
    public void A_flow_the_store_does_not_allow_is_reported_with_code_0()
    {
        Application.version = "1.0.0";
        Remote("1.1", "Immediate");
        _service.InfoResults.Enqueue(new AppUpdateInfoResult(ScriptedAppUpdate.Available(immediate: false), AppUpdateErrorCode.NoError));
        Place();
        _t.Host.RunFrames(3);
        Assert.True(Log.Contains("[AppUpdate] StartUpdate \nAppUpdateOption = Immediate\nIsUpdateTypeAllowed = False"));
        Assert.Equal(new[] { AppUpdateErrorCode.NoError }, _errors);
        Assert.Empty(_service.Requests);
    }

    /// <summary>
    /// Two events arrive in order: the failed check's own error, then NoError from the start step,
    /// which finds no information to work with.
    /// </summary>
    [Fact]
    public void Starting_before_a_successful_check_reports_no_information()
    {
        Application.version = "1.0.0";
        Remote("1.1");
        _service.InfoResults.Enqueue(new AppUpdateInfoResult(null, AppUpdateErrorCode.ErrorApiNotAvailable));
        Place();
        _t.Host.RunFrames(3);
        Assert.True(Log.Contains("[AppUpdate] AppUpdateInfo Error = ErrorApiNotAvailable"));
        Assert.True(Log.Contains("[AppUpdate] AppUpdateInfo = "));
        Assert.Equal(new[] { AppUpdateErrorCode.ErrorApiNotAvailable, AppUpdateErrorCode.NoError }, _errors);
    }

    /// <summary>
    /// With both flags off the component stays idle, so the check is run by hand in the second
    /// half. A missing service is only logged and raises no error event.
    /// </summary>
    [Fact]
    public void Without_the_flags_nothing_is_asked_and_without_a_service_the_check_says_so()
    {
        Place(check: false, start: false);
        _t.Host.RunFrames(2);
        Assert.Empty(_service.Calls);

        AppUpdateServices.Current = null;
        var u = Place(check: false, start: false);
        _t.Step();
        u.StartRoutine(u.CheckForUpdate());
        Assert.True(Log.Contains("[AppUpdate]Desktopnot support AppUpdate"));
        Assert.Empty(_errors);
    }

    [Fact]
    public async Task The_desktop_service_reports_no_update_unless_its_file_describes_one()
    {
        // One instance serves all three queries and the file changes between them, so it must be
        // read afresh on each call.
        var desktop = new DesktopAppUpdate();
        var none = await desktop.GetAppUpdateInfo();
        Assert.True(none.IsSuccessful);
        Assert.Equal(UpdateAvailability.UpdateNotAvailable, none.Info!.UpdateAvailability);

        File.WriteAllText(Path.Combine(_t.DataDir, DesktopAppUpdate.FileName), "{\"availableVersionCode\": 12, \"totalBytes\": 500, \"immediateAllowed\": false}");
        var some = (await desktop.GetAppUpdateInfo()).Info!;
        Assert.Equal(UpdateAvailability.UpdateAvailable, some.UpdateAvailability);
        Assert.Equal(12, some.AvailableVersionCode);
        // The file does not mention the flexible flow, so that one is allowed by default; only
        // immediate is ruled out.
        Assert.True(some.IsUpdateTypeAllowed(AppUpdateOptions.FlexibleAppUpdateOptions()));
        Assert.False(some.IsUpdateTypeAllowed(AppUpdateOptions.ImmediateAppUpdateOptions()));
        var request = desktop.StartUpdate(some, AppUpdateOptions.FlexibleAppUpdateOptions());
        Assert.True(request.IsDone);
        Assert.Equal(1f, request.DownloadProgress);

        // An unreadable file counts as no update and leaves a log line, instead of failing the
        // caller.
        File.WriteAllText(Path.Combine(_t.DataDir, DesktopAppUpdate.FileName), "not json");
        Assert.Equal(UpdateAvailability.UpdateNotAvailable, (await desktop.GetAppUpdateInfo()).Info!.UpdateAvailability);
        Assert.True(Log.Contains("could not be read"));
    }
}
