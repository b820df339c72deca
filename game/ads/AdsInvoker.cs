using Engine;
using VandrikMobileSDK;

namespace Vandrik.Game;

/// <summary>What a window's ad invoker does when the window shows.</summary>
public enum AdsType { None = 0, AdsScreen = 1, Inter = 2, Reward = 3, NativeCollapse = 4 }

/// <summary>
/// The ad hook every window carries: it lays out the window's ad screen when the window is shown or
/// comes back to the top. Only the ad-screen kind does anything.
/// </summary>
public class AdsInvoker : Component
{
    public AdsType type;
    public AdScreenType adScreenType;

    public void ShowAds()
    {
        if (type != AdsType.AdsScreen) return;
        AdsController.Instance?.ShowAdScreen(adScreenType);
    }

    public void ShowAds(int value) { _ = value; }

    public void ShowInter(Action? callback, string position) { _ = callback; _ = position; }

    public void ShowReward(Action? onFailed, Action? onSuccess, string position) { _ = onFailed; _ = onSuccess; _ = position; }
}
