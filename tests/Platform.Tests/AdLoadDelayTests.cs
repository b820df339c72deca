using Engine;
using Vandrik.Platform;

namespace Platform.Tests;

/// <summary>The desktop mediation stand-in's configured load delay, kept within its bounds.</summary>
public sealed class AdLoadDelayTests : IDisposable
{
    private readonly PlatformTestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0.0, DesktopAdSettings.MinLoadDelaySeconds)]
    [InlineData(-5.0, DesktopAdSettings.MinLoadDelaySeconds)]
    [InlineData(double.NegativeInfinity, DesktopAdSettings.MinLoadDelaySeconds)]
    [InlineData(double.NaN, 1.0)]
    [InlineData(double.PositiveInfinity, DesktopAdSettings.MaxLoadDelaySeconds)]
    [InlineData(0.5, 0.5)]
    public void A_load_delay_out_of_bounds_is_clamped(double configured, double used)
    {
        var sdk = new DesktopAdMediation(new DesktopAdSettings { LoadDelaySeconds = configured });
        Assert.Equal(used, sdk.Settings.LoadDelaySeconds);
        Assert.Equal(!configured.Equals(used), Log.Contains("Ad load delay "));
    }

    [Fact]
    public void With_a_zero_delay_a_unit_is_ready_only_after_the_minimum()
    {
        var sdk = new DesktopAdMediation(new DesktopAdSettings { LoadDelaySeconds = 0 });
        AdMediation.Sdk = sdk;
        sdk.InitializeSdk();
        _t.Host.RunSeconds(0.5);
        sdk.LoadAd(AdFormat.AppOpen, "a1");
        _t.Host.RunSeconds(DesktopAdSettings.MinLoadDelaySeconds - 0.05);
        Assert.False(sdk.IsAdReady(AdFormat.AppOpen, "a1"));
        _t.Host.RunSeconds(0.1);
        Assert.True(sdk.IsAdReady(AdFormat.AppOpen, "a1"));
    }
}
