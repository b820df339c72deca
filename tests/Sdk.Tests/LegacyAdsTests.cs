/*
 * Exercises the older ad controllers on a host whose ad SDK records its calls. The constructor
 * puts both on one object and sets the ad unit ids before the first step. Tests then look at
 * recorded calls, log lines and callbacks.
 */
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class LegacyAdsTests : IDisposable
{
    private readonly AdsHost _h = new();
    private readonly MaxController _max;
    private readonly VKAdController _vk;

    public LegacyAdsTests()
    {
        var go = new SceneObject("Legacy");
        _max = go.AddComponent<MaxController>();
        _vk = go.AddComponent<VKAdController>();
        _max.intersAdsID = "inter-1";
        _max.appOpenAdId = "aoa-1";
        _h.Step();
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Without_remote_values_the_interstitial_rules_read_0_and_app_open_ads_are_never_shown()
    {
        // A delay and an interval of 0 leave nothing to wait for.
        Assert.True(_max.CanShowAds(AdType.interstitial));
        Assert.Equal(0f, _max.interFirstDelay);
        Assert.Equal(0f, _max.interInterval);
        _max.ShowOpenAdStart();
        Assert.True(Log.Contains("AOA cant show: remote config off"));
        Assert.DoesNotContain(_h.Sdk.Calls, c => c.Contains("AppOpen", StringComparison.Ordinal) && c.Contains("Show", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void An_interstitial_that_cannot_be_shown_calls_back_at_once_and_is_loaded()
    {
        // No step follows, so the callback must run inside ShowInters; a caller waiting for it
        // would otherwise hang.
        int closed = 0;
        _max.ShowInters(() => closed++);
        Assert.Equal(1, closed);
        Assert.True(Log.Contains("Max show inter "));
        Assert.Contains(_h.Sdk.Calls, c => c.Contains("inter-1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdType.app_open, "app_open")]
    [InlineData(AdType.interstitial, "Home")]
    [InlineData(AdType.native, "default")]
    public void Positions_follow_the_format(AdType type, string expected)
    {
        // Only the interstitial row returns this value; the other two formats ignore it.
        _vk.currentInterPos = "Home";
        Assert.Equal(expected, _vk.GetPosition(type));
    }
}
