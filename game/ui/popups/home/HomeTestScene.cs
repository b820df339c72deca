using System.Collections;
using Engine;
using Vandrik.Game;

namespace Vandrik.UI;

/// <summary>
/// "home-test" and "home-test-KIND": the home screen or one of its popups over the first map behind
/// the HUD, to look at and use in the window. KIND is one of <see cref="Kinds"/>; "home-test" is "upgrade".
/// </summary>
public static class HomeTestScene
{
    public const string Name = "home-test";

    /// <summary>"spinning" opens the lucky spin and turns the wheel at once.</summary>
    public static readonly string[] Kinds = { "upgrade", "spin", "spinning", "gift", "setting" };

    public static void Register(SceneSystem scenes) => MapTestScenes.Register(scenes, Name, Kinds, Build, plainKind: "upgrade");

    public static void Build(string kind)
    {
        MapTestScenes.BuildFirstMap();
        new SceneObject("Home Test").AddComponent<Driver>().kind = kind;
    }

    private sealed class Driver : Component
    {
        /// <summary>Real seconds for the ad stand-in to start and load its banners and medium rectangles.</summary>
        private const float AdsReadySeconds = 2f;

        public string kind = "upgrade";

        protected override void Begin() => StartRoutine(Open());

        private IEnumerator Open()
        {
            yield return null;
            // The ad stand-in starts and loads its units first, so each popup shows its screen's ads.
            VandrikMobileSDK.AdsController.Instance?.InitAllAdsNetwork();
            yield return new WaitRealSeconds(AdsReadySeconds);
            GameService.ShowView<GamePlayView>();
            GameService.ShowPopup<PopupUpgrade>();
            switch (kind)
            {
                case "spin": GameService.ShowPopup<PopupLuckySpin>(); break;
                case "spinning": GameService.ShowPopup<PopupLuckySpin>()?.StartSpin(); break;
                case "gift": GameService.ShowPopup<PopupDailyGift>(); break;
                case "setting": GameService.ShowPopup<PopupSetting>(); break;
            }
        }
    }
}
