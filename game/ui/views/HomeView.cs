/*
 * Gives the window system a home view whose overrides all pass their arguments straight to Window,
 * so it behaves as the base class does. What sets it apart is the attribute, which marks it as a
 * view with the Home ad screen.
 */
using Engine;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>A second view type with no behaviour of its own; nothing opens it.</summary>
[WindowTemplate(WindowKind.View, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Home)]
public class HomeView : Window
{
    public override void Initialize() => base.Initialize();

    public override void Show(Action? onComplete, object? param) => base.Show(onComplete, param);

    public override void OnReveal(Action? onComplete, object? param) => base.OnReveal(onComplete, param);

    public override void OnAnimationComplete(Action? onAdsShowSuccess, Action? onAdsShowFailed) =>
        base.OnAnimationComplete(onAdsShowSuccess, onAdsShowFailed);

    public override void Hide(Action? onComplete) => base.Hide(onComplete);

    public override void ResetData() => base.ResetData();
}
