/*
 * Checks the components that silence logging or remove themselves in a release, the on-screen
 * version line, the safe-area anchors and the helpers that ask the phone platform. Component tests
 * go through PlaceInactive and then step the host; the platform test sets values on the fakes in
 * _t.P and compares what the helpers return. The logger switch and the screen size are static, so
 * a test that needs particular values sets or triggers them itself.
 */
using Engine;
using VandrikMobileSDK;
using Orvant = VandrikMobileSDK.Backend.OrvantSDK;

namespace Sdk.Tests;

public sealed class DeviceAndReleaseTests : IDisposable
{
    private readonly SdkTestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Fields are filled while the object is inactive, so the component already has them when
    /// SetActive(true) wakes it. Activating first would let it start with its defaults.
    /// </summary>
    private static T PlaceInactive<T>(Action<T> values) where T : Component, new()
    {
        var go = new SceneObject(typeof(T).Name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        values(c);
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void DestroyIfProd_turns_the_logger_and_debugger_off_and_goes_away()
    {
        var c = PlaceInactive<DestroyIfProd>(_ => { });
        _t.Step();
        Assert.False(Log.Enabled);
        Assert.False(AdMediationSwitches.CreativeDebuggerEnabled);
        // c still refers to an object here; the engine's own == reports a destroyed component as
        // null. Assert.Null would compare the plain reference and fail.
        Assert.True(c == null);
    }

    [Fact]
    public void DontLogIfProd_turns_the_logger_off()
    {
        PlaceInactive<DontLogIfProd>(_ => { });
        // No step comes before this check: activation alone has to switch the logger off.
        Assert.False(Log.Enabled);
    }

    [Fact]
    public void VersionCheck_without_engine_log_draws_nothing_and_keeps_the_logger_off()
    {
        var v = PlaceInactive<VersionCheck>(c => c.engineLog = false);
        _t.RunFramesWithTime(3);
        Assert.False(Log.Enabled);
        Assert.False(AdMediationSwitches.CreativeDebuggerEnabled);
        Assert.Null(v.Label);
        Assert.Null(v.Box);
    }

    [Fact]
    public void VersionCheck_with_engine_log_draws_the_version_line()
    {
        Screen.height = 720;
        Screen.width = 1280;
        var v = PlaceInactive<VersionCheck>(c => c.engineLog = true);
        _t.Step();
        Assert.True(Log.Enabled);
        Assert.NotNull(v.Label);
        Assert.Equal("Version: 1.0.0 (1) - Session -1", v.Label!.text);
        // The line spans the full width of 1280, and its height of 14.4 is 2 % of the 720 set
        // above. The font size is a whole number, 14.
        Assert.Equal((0f, 0f, 1280f, 14.4f), (v.Label.x, v.Label.y, v.Label.width, v.Label.height));
        Assert.Equal(14, v.Label.fontSize);
        Assert.Equal(Color.black, v.Label.color);
        // Under it a light box of the same place and size, so the line reads on dark screens too.
        Assert.NotNull(v.Box);
        Assert.Equal((0f, 0f, 1280f, 14.4f), (v.Box!.x, v.Box.y, v.Box.width, v.Box.height));
        Assert.True(v.Box.color.r > 0.8f && v.Box.color.a > 0.5f);
    }

    [Fact]
    public void VersionCheck_for_release_goes_away()
    {
        // With both flags set, removal wins over drawing the version line.
        var v = PlaceInactive<VersionCheck>(c => { c.engineLog = true; c.destroyIfProd = true; });
        _t.Step();
        Assert.True(v == null);
    }

    [Fact]
    public void SafeArea_anchors_are_the_safe_area_as_fractions_of_the_screen()
    {
        // The tuple is x, y, width, height, so the upper corner is (100 + 1000) / 1200 and (50 +
        // 600) / 700.
        var (min, max) = SafeAreaCustom.Anchors((100, 50, 1000, 600), 1200, 700);
        Assert.Equal(new System.Numerics.Vector2(100f / 1200, 50f / 700), min);
        Assert.Equal(new System.Numerics.Vector2(1100f / 1200, 650f / 700), max);
        var c = new SceneObject("safe").AddComponent<SafeAreaCustom>();
        _t.Step();
        Assert.Equal(System.Numerics.Vector2.Zero, c.anchorMin);
        Assert.Equal(System.Numerics.Vector2.One, c.anchorMax);
    }

    [Fact]
    public void Phone_helpers_ask_the_platform()
    {
        _t.P.SupportLibrary.Notch = 1;
        _t.P.AndroidRuntime.DisplayDensity = 2.75f;
        // 12,999 ms must read as 12 s: the fraction is cut off, not rounded up to 13.
        _t.P.AndroidRuntime.ElapsedRealtimeMs = 12_999;
        _t.P.DeviceIdentifier.DeviceId = "dev";
        Assert.Equal(1, NotchUtil.hasDeviceNotch());
        Assert.False(AndroidHelper.IsFBInstalled());
        AndroidShareHelper.ShareToOthers("https://x");
        Assert.Equal(new[] { "hasDeviceNotch", "isFBInstalled", "shareLinkToOthers:https://x" }, _t.P.SupportLibrary.Calls);
        Assert.Equal(2.75f, DeviceDensity.GetDensity());
        Assert.Equal(-1f, DeviceDensity.GetIosDensity());
        Assert.Equal(12, Orvant.Instance.UpTimeSeconds);
        Assert.Equal("dev", Orvant.Instance.DeviceId);
        // The id is kept after its first read, so a later change on the platform is not seen and
        // the call count stays at 1.
        _t.P.DeviceIdentifier.DeviceId = "other";
        Assert.Equal("dev", Orvant.Instance.DeviceId);
        Assert.Equal(1, _t.P.DeviceIdentifier.Calls);
    }
}

internal static class HostExtensions
{
    public static void RunFramesWithTime(this SdkTestHost t, int frames) { for (int i = 0; i < frames; i++) t.Step(); }
}
