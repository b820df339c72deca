using System.Collections;
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.Spin;
using Vandrik.UI;

namespace Vandrik.Features;

/// <summary>
/// "feature-test-KIND": one live feature's screen over the home screen on the first map, with the hub, a user
/// record, the clock and the feature of its own, to look at in the window. KIND is one of <see cref="Kinds"/>:
/// the race's offer, its progress, its end on the podium, and the bonus wheel turned at once.
/// </summary>
public static class FeatureTestScene
{
    public const string Name = "feature-test";

    public static readonly string[] Kinds = { "race-prepare", "race-progress", "race-end", "bonus-spin" };

    public static void Register(SceneSystem scenes) => MapTestScenes.Register(scenes, Name, Kinds, Build);

    public static void Build(string kind)
    {
        MapTestScenes.BuildFirstMap();
        if (VandrikEventManager.instance == null) new SceneObject("VandrikEventManager").AddComponent<VandrikEventManager>();
        new SceneObject("Feature Test").AddComponent<Driver>().kind = kind;
    }

    private sealed class Driver : Component
    {
        public string kind = "race-prepare";

        protected override void Begin() => StartRoutine(Open());

        private IEnumerator Open()
        {
            var user = UserManager.Instance ?? new SceneObject("UserManager").AddComponent<UserManager>();
            yield return user.LoadData();
            GameService.ShowView<GamePlayView>();
            // A level on the map opens the home screen after 0.3 s: wait for it.
            yield return new WaitSeconds(0.5f);
            if (kind == "bonus-spin")
            {
                var spin = SpinScreen.Build(SpinScreen.LoadData());
                yield return null;
                spin.Open();
                spin.Spin();
                yield break;
            }
            var race = new SceneObject("Race").AddComponent<RaceManager>();
            race.customConfig = OnlineFeatureSetup.DefaultRaceConfig();
            yield return race.LoadData();
            RaceManager.EventActivate();
            if (kind == "race-prepare")
            {
                GameService.ShowPopup<PopupRacePrepare>();
                yield break;
            }
            RaceManager.EventJoin();
            var data = RaceManager.Data!;
            int[] stages = kind == "race-end" ? new[] { 9, 7, 5, 3 } : new[] { 6, 3, 4, 2 };
            for (int i = 0; i < 4; i++)
            {
                data.Bots[i].CurrentStage = data.StartStage + stages[i];
                data.Bots[i].BotDifficultLevel = 0;
            }
            data.player.CurrentStage = data.StartStage + (kind == "race-end" ? RaceData.Length - 1 : 5);
            if (kind == "race-end") RaceManager.ForceWin();
            // The progress popup; a finished race goes on from it to its end popup.
            GameService.ShowPopup<PopupRaceProcessing>();
        }
    }
}
