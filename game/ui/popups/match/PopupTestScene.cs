using System.Collections;
using Engine;
using Vandrik.Game;

namespace Vandrik.UI;

/// <summary>
/// "popup-test" and "popup-test-KIND": one match popup over the first map behind the HUD, so the popup
/// can be looked at and used in the window. KIND is one of <see cref="Kinds"/>; "popup-test" is "select".
/// </summary>
public static class PopupTestScene
{
    public const string Name = "popup-test";

    /// <summary>"lose-heard" has the game's sounds: the fight's music for <see cref="MusicLead"/> s, then the lose popup.</summary>
    public static readonly string[] Kinds = { "select", "weapons", "vandriks", "win", "lose", "lose-heard", "pause", "booster", "novideo", "internet" };

    public const float MusicLead = 3f;

    public static void Register(SceneSystem scenes) => MapTestScenes.Register(scenes, Name, Kinds, Build, plainKind: "select");

    public static void Build(string kind)
    {
        MapTestScenes.BuildFirstMap();
        new SceneObject("Popup Test").AddComponent<Driver>().kind = kind;
    }

    private sealed class Driver : Component
    {
        /// <summary>Real seconds for the ad stand-in to start and load its banners and medium rectangles.</summary>
        private const float AdsReadySeconds = 2f;

        public string kind = "select";

        protected override void Begin() => StartRoutine(Open());

        private IEnumerator Open()
        {
            var manager = GamePlayManager.instance;
            if (manager != null && manager.assetCollection != null) manager.currentLevelData ??= manager.assetCollection.GetCurrentPlayerLevel();
            // The ad stand-in starts and loads its units first, so each popup shows its screen's ads.
            VandrikMobileSDK.AdsController.Instance?.InitAllAdsNetwork();
            yield return new WaitRealSeconds(AdsReadySeconds);
            GameService.ShowView<GamePlayView>();
            // A level on the map opens the home screen after 0.3 s: wait for it and put it away.
            yield return new WaitSeconds(0.5f);
            GameService.CloseAllPopup(false);
            GamePlayView.Current?.SetHidden(false);
            if (kind == "lose-heard")
            {
                var audio = FindFirst<Vandrik.Audio.AudioManager>() ?? new SceneObject("AudioManager").AddComponent<Vandrik.Audio.AudioManager>();
                // One made on first use has an empty table: the game's sounds go into it.
                audio.m_Sounds = Vandrik.Audio.SoundLibrary.LoadAll();
                foreach (var pair in audio.m_Sounds)
                    if (pair.m_AudioClip != null) audio.m_Clips[pair.m_SoundID] = pair.m_AudioClip;
                yield return null;
                GameService.PlayMusic(Vandrik.Audio.SoundID.BG_Gameplay, true);
                yield return new WaitSeconds(MusicLead);
                kind = "lose";
            }
            switch (kind)
            {
                case "weapons":
                    GameService.ShowPopup<PopupSelectWeapon>()?.OnClick_SelectHumanTeam();
                    break;
                case "vandriks":
                    GameService.ShowPopup<PopupSelectWeapon>()?.OnClick_SelectVandrikTeam();
                    break;
                case "win":
                    GameService.ShowPopup<PopupWinLevel>(null, manager?.currentLevelData?.reward ?? 150);
                    break;
                case "lose":
                    GameService.ShowPopup<PopupLose>();
                    break;
                case "pause":
                    GameService.ShowPopup<PopupPause>();
                    break;
                case "booster":
                    GameService.ShowPopup<PopupBooster>(null, EBoosterType.speed);
                    break;
                case "novideo":
                    GameService.ShowPopup<PopupNoVideo>();
                    break;
                case "internet":
                    GameService.ShowPopup<PopupCheckInternet>();
                    break;
                default:
                    GameService.ShowPopup<PopupSelectWeapon>();
                    break;
            }
        }
    }
}
