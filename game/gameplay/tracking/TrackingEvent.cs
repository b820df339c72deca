using System.Globalization;
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Vandrik.Game;

/// <summary>The map props a player uses.</summary>
public enum interact_ultility { teleport = 0, jumpbox = 1, explosion = 2 }

/// <summary>The reward buttons of the free-gift and lucky-spin popups.</summary>
public enum btn_Type { free_spin = 0, reward_spin = 1, free_gift = 2, reward_gift = 3 }

/// <summary>The popups whose opening is tracked.</summary>
public enum popup_type { free_gift = 0, spin = 1 }

/// <summary>
/// The game's front to the analytics vocabulary: stage start and end, user actions and coin changes,
/// each with the stage number and the game mode.
/// </summary>
public static class TrackingEvent
{
    /// <summary>The game mode sent with every event.</summary>
    public static string mode = "normal";

    /// <summary>Stage starts logged in this run.</summary>
    public static int stageStartCount { get; private set; }

    /// <summary>The last stage end logged in this run: its result and ending text.</summary>
    public static (ResultState result, string howToEnd)? lastStageEnd { get; private set; }

    static TrackingEvent()
    {
        Runtime.OnReset(() => { stageStartCount = 0; lastStageEnd = null; mode = "normal"; });
    }

    /// <summary>
    /// The 1-based number of the level an event concerns, from the stored 0-based level: level + 1,
    /// except after a win has already raised the level (a stage end won, coins of the win reward),
    /// where it is the level itself.
    /// </summary>
    public static int StageNumber(int level, bool levelRaisedByWin) => levelRaisedByWin ? level : level + 1;

    private static int Level => GamePlayManager.instance?.playerProfile?.level ?? 0;

    private static int Stage(bool levelRaisedByWin = false) => StageNumber(Level, levelRaisedByWin);

    private static string Bool(bool b) => b ? "True" : "False";

    public static void LogStageStart()
    {
        stageStartCount++;
        int s = Stage();
        bool replay = GamePlayManager.instance?.isReplay ?? false;
        GameAnalyticsV2.LogStageStart(s, mode, true, new List<AnalyticsParameter> { AnalyticsParameter.Text("replay", Bool(replay)) });
        GameAnalyticsV2.LogPlayCountStart(s, mode);
    }

    /// <summary>The stage end: the player's HP, weapon and creature, the revive times and how far the level got.</summary>
    public static void LogStageEnd(ResultState result, string howToEnd)
    {
        howToEnd ??= "";
        lastStageEnd = (result, howToEnd);
        var manager = GamePlayManager.instance;
        // A level or player already destroyed (a scene just reloaded) counts as none.
        var level = manager != null && manager.levelController != null ? manager.levelController : null;
        var player = level != null && level.player != null ? level.player : null;
        float hp = player != null ? Math.Max(player.curHp, 0f) : 0f;
        string userInfo = hp.ToString(CultureInfo.InvariantCulture) + "," + (player?.WeaponID() ?? "") + "," + (player?.VandrikID() ?? "") + ",0";
        var revives = manager?.reviveTime ?? new List<int>();
        string revive = "[" + string.Join(",", revives.Select(t => t.ToString(CultureInfo.InvariantCulture))) + "]";
        string percent = (level?.LevelCompletePercent() ?? 0).ToString(CultureInfo.InvariantCulture);
        GameAnalyticsV2.LogStageEnd(Stage(result == ResultState.win), mode, result, manager?.timePlayLevel ?? 0, howToEnd, percent, true,
            new List<AnalyticsParameter>
            {
                AnalyticsParameter.Text("user_info", userInfo),
                AnalyticsParameter.Text("revive", revive),
            });
    }

    public static void LogUserAction_select_role(string weaponName, string vandrikName) =>
        UserAction("select_role", "user_info", (weaponName ?? "") + "," + (vandrikName ?? "") + ",0");

    public static void LogUserAction_interact_ultility(interact_ultility type) => UserAction("interact_ultility", "ultility_type", type.ToString());

    public static void LogUserAction_use_booster(EBoosterType type) => UserAction("use_booster", "booster_type", type.ToString());

    public static void LogUserAction_click_btn(btn_Type type) => UserAction("click_btn", "btn_type", type.ToString());

    public static void LogUserAction_open_popup(popup_type type) => UserAction("open_popup", "popup_type", type.ToString());

    private static void UserAction(string action, string parameter, string value) =>
        GameAnalyticsV2.LogUserAction(action, Stage(), mode, new List<AnalyticsParameter> { AnalyticsParameter.Text(parameter, value) });

    /// <summary>A coin change (kind 0 earn, 1 spend) of the resource "gold".</summary>
    public static void LogResource_change(int changeType, int change, int lastValue, ResourceChangePos pos)
    {
        bool raised = pos is ResourceChangePos.win or ResourceChangePos.bonus_gold;
        var type = changeType == 1 ? ResourceChangeType.spend : ResourceChangeType.earn;
        GameAnalyticsV2.LogResourceChange(Stage(raised), mode, type, "gold", change, lastValue, pos.ToString());
    }
}
