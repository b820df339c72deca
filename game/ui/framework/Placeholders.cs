// Stand-ins for members of the ad layer that the window framework calls. When the ad layer brings
// AdsController.ShowAdScreen (sdk/ads) and its game-side AdsInvoker, delete the
// matching members here; each says what is still to come.
using Engine;
using VandrikMobileSDK;

namespace VandrikMobileSDK
{
    public static class AdScreenPlaceholder
    {
        /// <summary>
        /// Does nothing yet. Still to come: the ad controller's own ShowAdScreen, which lays out the
        /// banners and medium rectangles of the screen (an instance member wins over this one).
        /// </summary>
        public static void ShowAdScreen(this AdsController controller, AdScreenType type) { _ = controller; _ = type; }
    }
}

namespace Vandrik.Game
{
    /// <summary>Complete as it stands: what a window's ad invoker does when the window shows.</summary>
    public enum AdsType { None = 0, AdsScreen = 1, Inter = 2, Reward = 3, NativeCollapse = 4 }

    /// <summary>
    /// The ad hook every window carries: it lays out the window's ad screen when the window is shown
    /// or comes back to the top. Complete as the game side needs it; the ad layer takes it over.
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
}
