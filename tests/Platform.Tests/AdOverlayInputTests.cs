using Engine;
using Vandrik.Platform;

namespace Platform.Tests;

/// <summary>The desktop stand-in's full-screen ad takes every press meant for the game below it.</summary>
public sealed class AdOverlayInputTests : IDisposable
{
    private readonly PlatformTestHost _t = new();
    private readonly DesktopAdMediation _sdk = new(new DesktopAdSettings { LoadDelaySeconds = 1.0 });

    public AdOverlayInputTests() => AdMediation.Sdk = _sdk;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_game_button_under_the_overlay_does_not_react_and_reacts_again_after_the_close()
    {
        var canvas = Ui.NewCanvas("Game", 10);
        var button = Ui.NewButton(canvas.transform, "Play", "PLAY");
        int presses = 0;
        button.onClick.AddListener(() => presses++);
        _t.Host.Step();
        Assert.True(UiInput.Click("Play"));
        Assert.Equal(1, presses);

        _sdk.LoadAd(AdFormat.Interstitial, "i1");
        // The load delay is 1.0 s, so the unit is ready by now.
        _t.Host.RunSeconds(1.1);
        _sdk.ShowAd(AdFormat.Interstitial, "i1");
        _t.Host.RunFrames(2);
        Assert.True(UiInput.IsVisible("AdClose"));
        // Click must report false, and the unchanged count shows that the handler did not run
        // either.
        Assert.False(UiInput.Click("Play"));
        Assert.Equal(1, presses);

        Assert.True(UiInput.Click("AdClose"));
        _t.Host.RunFrames(2);
        Assert.True(UiInput.Click("Play"));
        Assert.Equal(2, presses);
    }
}
