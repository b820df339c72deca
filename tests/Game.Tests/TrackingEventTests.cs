/*
 * Checks the names and parameters of the analytics events that the game sends for stages, user
 * actions and coin changes. Tracked sets up a home host with a scripted analytics recorder and a
 * running dispatcher; a test changes the profile or manager, triggers an event, then reads it back
 * with Last. Last steps the host before looking, because events reach the recorder through the
 * dispatcher and not at the moment of the call. Text and Int then pick single parameters out of
 * the recorded event.
 */
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Game.Tests;

public class TrackingEventTests
{
    /// <summary>A home host whose analytics events are recorded (analytics ready, the dispatcher running).</summary>
    private sealed class Tracked : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so the home host already exists
        /// when the scripted platform is installed over it.
        /// </summary>
        public readonly HomeHost H = new();
        public readonly ScriptedAnalytics Analytics;

        public Tracked()
        {
            Analytics = ScriptedPlatform.Install().Analytics;
            // Analytics must be flagged as ready, and a dispatcher must exist in the scene, before
            // a test logs its first event.
            GameAnalytics.isFirebaseInitialized = true;
            new SceneObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
            H.Step();
        }

        /// <summary>
        /// Steps two frames so that queued events are delivered, then returns the newest event of
        /// that name. Earlier events of the same name are ignored, which lets a test log several in
        /// a row. It throws if none was recorded.
        /// </summary>
        public IReadOnlyList<AnalyticsParameter> Last(string name)
        {
            H.Step();
            H.Step();
            return Analytics.EventsNamed(name).Last();
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Single makes the lookup strict: a parameter that is missing or sent twice fails the test
    /// instead of yielding a default.
    /// </summary>
    private static string? Text(IReadOnlyList<AnalyticsParameter> p, string name) => p.Single(x => x.Name == name).TextValue;
    private static long Int(IReadOnlyList<AnalyticsParameter> p, string name) => p.Single(x => x.Name == name).IntegerValue;

    /// <summary>
    /// Stored levels count from zero and stages from one, so level 4 is stage 5. After a win the
    /// stored level is already 5, and adding one again would report stage 6 for the stage just
    /// finished.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(4, false, 5)]
    [InlineData(5, true, 5)]
    public void The_stage_is_the_level_plus_one_unless_a_win_already_raised_it(int level, bool raised, int stage) =>
        Assert.Equal(stage, TrackingEvent.StageNumber(level, raised));

    /// <summary>
    /// All rows concern stage 5. The stored level is 4 for events sent before a win is saved, and 5
    /// for the win itself and the coins paid after it, so the code has to tell from the result or
    /// the coin position whether to add one.
    /// </summary>
    [Theory]
    [InlineData("start", 4, 5)]
    [InlineData("lose", 4, 5)]
    [InlineData("abort", 4, 5)]
    [InlineData("win", 5, 5)]
    [InlineData("action", 4, 5)]
    [InlineData("free_gift", 4, 5)]
    [InlineData("atk_upgrade", 4, 5)]
    [InlineData("win_coins", 5, 5)]
    [InlineData("bonus_gold", 5, 5)]
    public void Every_event_carries_the_stage_of_the_level_it_concerns(string what, int storedLevel, int stage)
    {
        using var t = new Tracked();
        t.H.Profile.level = storedLevel;
        string eventName;
        switch (what)
        {
            case "start": TrackingEvent.LogStageStart(); eventName = "stage_start"; break;
            case "lose": TrackingEvent.LogStageEnd(ResultState.lose, "vandrik3weapon1"); eventName = "stage_end"; break;
            case "abort": TrackingEvent.LogStageEnd(ResultState.abort, ""); eventName = "stage_end"; break;
            case "win": TrackingEvent.LogStageEnd(ResultState.win, ""); eventName = "stage_end"; break;
            case "action": TrackingEvent.LogUserAction_use_booster(EBoosterType.show); eventName = "user_action"; break;
            // Coin rows log nothing directly: AddCoin itself sends the resource_change event, and
            // the position passed to it decides how the stage is worked out.
            case "free_gift": t.H.Profile.AddCoin(150, ResourceChangePos.free_gift); eventName = "resource_change"; break;
            case "atk_upgrade": t.H.Profile.AddCoin(-100, ResourceChangePos.atk_upgrade); eventName = "resource_change"; break;
            case "win_coins": t.H.Profile.AddCoin(200, ResourceChangePos.win); eventName = "resource_change"; break;
            // Takes the one remaining row, bonus_gold; a new row without its own case would also
            // land here and be tested as bonus gold.
            default: t.H.Profile.AddCoin(400, ResourceChangePos.bonus_gold); eventName = "resource_change"; break;
        }
        var p = t.Last(eventName);
        Assert.Equal(stage, Int(p, "stage"));
        Assert.Equal("normal", Text(p, "mode"));
    }

    [Fact]
    public void The_stage_start_says_whether_it_is_a_replay()
    {
        using var t = new Tracked();
        t.H.Manager.isReplay = true;
        TrackingEvent.LogStageStart();
        // The flag travels as text in the capitalised form that .NET gives a bool, so a comparison
        // with "true" would fail.
        Assert.Equal("True", Text(t.Last("stage_start"), "replay"));
        t.H.Manager.isReplay = false;
        TrackingEvent.LogStageStart();
        Assert.Equal("False", Text(t.Last("stage_start"), "replay"));
        // The counter goes up with each stage start, replay or not, so the two calls above leave
        // it at 2.
        Assert.Equal(2, TrackingEvent.stageStartCount);
        // The play-count start is built but the allow-list drops it.
        Assert.Empty(t.Analytics.EventsNamed("play_count_start"));
    }

    [Fact]
    public void The_stage_end_lists_the_revives_the_play_time_and_the_ending()
    {
        using var t = new Tracked();
        // Clears the play time and the revive list, so that only the two revives below are
        // reported.
        t.H.Manager.ResetTimePlay();
        t.H.Manager.timePlayLevel = 35;
        // A revive is recorded at the current play time, which is why the time is set before each
        // call: 35, then 80. The final 95 is the play time of the whole stage and does not enter
        // the list.
        t.H.Manager.AddReviveTime();
        t.H.Manager.timePlayLevel = 80;
        t.H.Manager.AddReviveTime();
        t.H.Manager.timePlayLevel = 95;

        TrackingEvent.LogStageEnd(ResultState.lose, "vandrik2");
        var p = t.Last("stage_end");
        Assert.Equal("[35,80]", Text(p, "revive"));
        Assert.Equal("lose", Text(p, "result"));
        Assert.Equal("vandrik2", Text(p, "how_to_end"));
        // The play time is sent as a floating-point parameter, so neither the Text nor the Int
        // helper can read it.
        Assert.Equal(95.0, p.Single(x => x.Name == "stage_play_time").DoubleValue);
        // No level is running: no player, nothing done.
        Assert.Equal("0,,,0", Text(p, "user_info"));
        Assert.Equal("0", Text(p, "percent_stage_complete"));

        // After the reset the list is still sent, as an empty pair of brackets rather than as a
        // missing parameter.
        t.H.Manager.ResetTimePlay();
        TrackingEvent.LogStageEnd(ResultState.abort, "");
        Assert.Equal("[]", Text(t.Last("stage_end"), "revive"));
    }

    [Fact]
    public void User_actions_send_their_parameter_as_the_enumerator_name()
    {
        using var t = new Tracked();
        TrackingEvent.LogUserAction_click_btn(btn_Type.reward_gift);
        Assert.Equal("reward_gift", Text(t.Last("user_action"), "btn_type"));
        TrackingEvent.LogUserAction_open_popup(popup_type.spin);
        Assert.Equal("spin", Text(t.Last("user_action"), "popup_type"));
        TrackingEvent.LogUserAction_interact_ultility(interact_ultility.jumpbox);
        Assert.Equal("jumpbox", Text(t.Last("user_action"), "ultility_type"));
        // An empty second argument keeps its place between the commas, giving "Sniper,,0", so the
        // fields can still be split by position.
        TrackingEvent.LogUserAction_select_role("Sniper", "");
        var p = t.Last("user_action");
        Assert.Equal("select_role", Text(p, "user_action"));
        Assert.Equal("Sniper,,0", Text(p, "user_info"));
    }

    [Fact]
    public void A_coin_change_is_a_gold_resource_change_with_its_kind_and_position()
    {
        using var t = new Tracked();
        // The starting balance makes the result traceable: 500 - 150 = 350. The amount keeps its
        // minus sign even though change_type already says "spend", and last_value is the balance
        // after the change.
        t.H.Profile.playerCoin = 500;
        t.H.Profile.AddCoin(-150, ResourceChangePos.speed_upgrade);
        var p = t.Last("resource_change");
        Assert.Equal("spend", Text(p, "change_type"));
        Assert.Equal("gold", Text(p, "resource_name"));
        Assert.Equal(-150, Int(p, "change_amount"));
        Assert.Equal(350, Int(p, "last_value"));
        Assert.Equal("speed_upgrade", Text(p, "position"));
    }
}
