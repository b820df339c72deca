/*
 * Tests the spin wheel from its stored turn count to the payout. Boot writes the turn record,
 * builds the screen on the given sectors and runs it through the FeatureHost start, so the record
 * has to be in Prefs before the wheel loads. The tests then press or call the spin entry, advance
 * the clock and read the turn tween, the purse in UserManager, the reward popup and the record
 * stored back.
 */
using Vandrik.UI;
using System.Numerics;
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Spin;

namespace Game.Tests;

/// <summary>The feature spin wheel: its turns, the buttons, the spin's angle, the payout and the reward popup.</summary>
public class SpinTests
{
    private static DataSpin Wheel(params (RewardSpin type, int total)[] sectors)
    {
        var d = DataAsset.CreateInstance<DataSpin>();
        foreach (var (type, total) in sectors) d.ListItemSpins.Add(new ItemSpin(type, total));
        d.amountItem = sectors.Length;
        return d;
    }

    /// <summary>
    /// The sector at index i holds 10 * (i + 1) coins, so a payout tells which sector it came from:
    /// index 2 pays 30.
    /// </summary>
    private static DataSpin Coins(int n) => Wheel(Enumerable.Range(1, n).Select(i => (RewardSpin.Coin, 10 * i)).ToArray());

    /// <summary>
    /// Null turns leave the record as it stands, which lets a test start with none at all or with a
    /// broken one it stored itself.
    /// </summary>
    private static PopupSpin Boot(FeatureHost t, DataSpin data, int? turns, bool isNewDay = false)
    {
        if (turns != null) Prefs.SetString(PlayerPrefsKey.SPIN, "{\"AmountTurnSpin\":" + turns + "}");
        var spin = SpinScreen.Build(data);
        t.Host.Step();
        t.Boot(spin, isNewDay);
        return spin;
    }

    /// <summary>
    /// Reads Prefs instead of the screen, to tell a saved count from one held only in memory. A
    /// missing record is read as an empty object.
    /// </summary>
    private static int StoredTurns() => EngineJson.FromJson<SpinPlayerData>(Prefs.GetString(PlayerPrefsKey.SPIN, "{}")).AmountTurnSpin;

    private static bool Shown(Button? b) => b != null && b.sceneObject.activeSelf;

    [Fact]
    public void With_no_turns_the_watch_ads_button_is_shown_and_the_spin_button_does_nothing()
    {
        using var t = new FeatureHost();
        var spin = Boot(t, Coins(8), turns: null);
        Assert.Equal(0, spin.playerDataSpin.AmountTurnSpin);
        Assert.True(Shown(spin.btnSpinWatchAds) && spin.btnSpinWatchAds!.interactable);
        Assert.False(Shown(spin.btnSpin));
        Assert.Equal(8, spin.lstItem.Count);
        Assert.Equal("+30", spin.lstItem[2].txtTotal!.text);

        // Called directly because the button is hidden. No tween and a usable close button show
        // that the call began no spin and locked nothing.
        spin.EventButtonSpin();
        Assert.Null(spin.Turn);
        Assert.True(spin.btnClose!.interactable);
    }

    [Fact]
    public void A_sector_angle_is_its_share_of_the_wheel_plus_whole_turns()
    {
        // Eight sectors span 45 degrees each, so sector 3 after 6 whole turns lies at -(6 * 360 +
        // 3 * 45) = -2295. Sector 0 adds no share: -(5 * 360) = -1800.
        Assert.Equal(-2295f, PopupSpin.TargetAngle(8, 3, 6));
        Assert.Equal(-1800f, PopupSpin.TargetAngle(8, 0, 5));
    }

    [Fact]
    public void A_spin_turns_the_wheel_pays_the_drawn_sector_and_shows_it_with_the_buttons_usable_again()
    {
        using var t = new FeatureHost();
        var spin = Boot(t, Coins(8), turns: 1);
        Assert.True(Shown(spin.btnSpin) && spin.btnSpin!.interactable);

        Assert.True(spin.btnSpin.Press());
        Assert.False(spin.btnSpin.interactable || spin.btnClose!.interactable);
        var turn = Assert.IsType<ValueTween<Vector3>>(spin.Turn);
        int id = spin.idReward;
        Assert.InRange(id, 0, 7);
        float z = turn.endValue.Z;
        // Reverses the target angle: without the sector's 45-degree share only whole turns remain.
        // For id 3 and z = -2295 that is (2295 - 135) / 360 = 6.
        float turns = (-z - 45f * id) / 360f;
        Assert.Contains(turns, new[] { 5f, 6f, 7f });
        Assert.Contains(turn.duration, new[] { 3f, 4f });
        Assert.Equal(Ease.InOutQuart, turn.ease);

        // The payout trails the tween: 0.1 s after its end the purse is still empty, by 0.6 s it
        // is paid, and the popup comes between 0.6 and 1.1 s.
        t.RunSeconds(turn.duration + 0.1);
        Assert.Equal(0, UserManager.Coin);
        t.RunSeconds(0.5);
        Assert.Equal(10 * (id + 1), UserManager.Coin);
        Assert.False(spin.popupReward!.IsShowing);
        t.RunSeconds(0.5);
        Assert.True(spin.btnSpinWatchAds!.interactable && spin.btnClose!.interactable);
        Assert.Equal(Quaternion.Identity, spin.circle!.transform.localRotation);
        Assert.True(spin.popupReward.IsShowing);
        Assert.Equal((10 * (id + 1)).ToString(), spin.popupReward.textTotal!.text);
        Assert.Equal($"+{10 * (id + 1)} coins", spin.popupReward.textCaption!.text);
        // The purse it paid into is shown above the reward, and counts up to it.
        var pill = spin.purseIcon!.transform.parent!;
        Assert.True(pill.GetSiblingIndex() > spin.popupReward.transform.GetSiblingIndex());
        Assert.True(spin.coinLayer!.GetSiblingIndex() > pill.GetSiblingIndex());
        // The label counts up over CountDuration, so the full sum can be read only after that
        // time.
        t.RunSeconds(GoldResource.CountDuration);
        Assert.Equal((10 * (id + 1)).ToString(), pill.sceneObject.GetComponentInChildren<GoldResource>()!.goldText!.text);
        // The turn is used up (and stored): the watch-ads button takes the spin button's place.
        Assert.Equal(0, spin.playerDataSpin.AmountTurnSpin);
        Assert.Equal(0, StoredTurns());
        Assert.False(Shown(spin.btnSpin));
        Assert.True(Shown(spin.btnSpinWatchAds) && spin.btnSpinWatchAds!.interactable);
    }

    [Fact]
    public void Every_sector_of_the_shipped_wheel_pays_the_coins_it_shows_and_the_popup_says_so()
    {
        using var t = new FeatureHost();
        var spin = Boot(t, SpinScreen.LoadData(), turns: 0);
        Assert.Equal(8, spin.lstItem.Count);
        Assert.Equal(spin.dataSpin.amountItem, spin.lstItem.Count);
        for (int i = 0; i < spin.lstItem.Count; i++)
        {
            var sector = spin.lstItem[i];
            Assert.Equal(RewardSpin.Coin, sector.itemInfo!.type);
            Assert.StartsWith("+", sector.txtTotal!.text);
            int shown = int.Parse(sector.txtTotal.text[1..]);
            int before = UserManager.Coin;
            // Called directly to reach each sector without depending on the draw. The purse is
            // paid within the call, while the popup follows after ShowDelay. The check uses the
            // difference because coins add up from sector to sector.
            spin.ReciveItem(i);
            Assert.Equal(before + shown, UserManager.Coin);
            t.RunSeconds(PopupSpin.ShowDelay + 0.1);
            Assert.True(spin.popupReward!.IsShowing);
            Assert.Equal($"+{shown} coins", spin.popupReward.textCaption!.text);
            // Closed and given half a second, so that the next round's IsShowing check cannot be
            // met by this round's popup.
            spin.popupReward.ClosePopup();
            t.RunSeconds(0.5);
        }
    }

    [Fact]
    public void A_new_day_brings_one_free_turn_that_does_not_pile_up_and_midnight_brings_the_next_while_running()
    {
        // One minute before midnight, so the 60 s run further down crosses into the 11th.
        using var t = new FeatureHost(new DateTime(2026, 3, 10, 23, 59, 0));
        var spin = Boot(t, Coins(8), turns: 0, isNewDay: true);
        Assert.Equal(1, spin.playerDataSpin.AmountTurnSpin);
        Assert.Equal(1, StoredTurns());
        Assert.True(Shown(spin.btnSpin) && !Shown(spin.btnSpinWatchAds));
        Assert.Equal("Free turns: 1", spin.turnsText!.text);

        spin.EventButtonSpin();
        Assert.True(t.Host.RunUntil(() => spin.popupReward!.IsShowing, 10));
        Assert.Equal(0, StoredTurns());
        t.Host.Step();
        // Only the tens digit of the seconds is matched: a spin takes 3 or 4 s plus its delays,
        // which leaves fifty-odd seconds of the last minute.
        Assert.StartsWith("Next free turn in 00:00:5", spin.turnsText.text);
        Assert.True(Shown(spin.btnSpinWatchAds) && !Shown(spin.btnSpin));

        t.RunSeconds(60);
        Assert.Equal(1, spin.playerDataSpin.AmountTurnSpin);
        Assert.Equal(1, StoredTurns());
        Assert.True(Shown(spin.btnSpin) && !Shown(spin.btnSpinWatchAds));

        // Another start the same day with the turn unused: still one.
        using var again = new FeatureHost(new DateTime(2026, 3, 11, 8, 0, 0));
        // A new day meets a turn that is still stored: the count stays at 1 and does not grow to
        // 2.
        var next = Boot(again, Coins(8), turns: 1, isNewDay: true);
        Assert.Equal(1, next.playerDataSpin.AmountTurnSpin);
    }

    [Theory]
    [InlineData(RewardSpin.Diamond)]
    [InlineData(RewardSpin.Bomb)]
    [InlineData(RewardSpin.Skin)]
    public void A_sector_of_a_kind_the_game_lacks_pays_nothing_and_says_so_and_the_wheel_is_usable_again(RewardSpin type)
    {
        using var t = new FeatureHost();
        // A single sector makes the draw certain. Of two turns one is left over, so the spin
        // button itself comes back and can be waited for.
        var spin = Boot(t, Wheel((type, 5)), turns: 2);
        spin.EventButtonSpin();
        Assert.True(t.Host.RunUntil(() => spin.btnSpin!.interactable, 10));
        Assert.Equal(0, UserManager.Coin);
        Assert.True(spin.popupReward!.IsShowing);
        Assert.Equal("Nothing this time", spin.popupReward.textCaption!.text);
        Assert.False(spin.popupReward.textTotal!.sceneObject.activeSelf);
        Assert.True(Log.Contains("which this game does not have"));
        Assert.Equal(Quaternion.Identity, spin.circle!.transform.localRotation);
    }

    [Fact]
    public void A_skin_sector_shows_no_amount()
    {
        using var t = new FeatureHost();
        var spin = Boot(t, Wheel((RewardSpin.Skin, 1), (RewardSpin.Coin, 50)), turns: 0);
        Assert.False(spin.lstItem[0].txtTotal!.sceneObject.activeSelf);
        Assert.Equal("+50", spin.lstItem[1].txtTotal!.text);
    }

    [Fact]
    public void The_countdown_fields_give_the_time_to_midnight()
    {
        using var t = new FeatureHost(new DateTime(2026, 3, 10, 22, 30, 15));
        var spin = Boot(t, Coins(2), turns: 0);
        t.Host.Step();
        // From 22:30:15 to midnight is 1 h 29 min 45 s.
        Assert.Equal((1, 29, 45), (spin.hours, spin.minutes, spin.seconds));
    }

    [Fact]
    public void A_broken_record_is_logged_and_gives_no_turns()
    {
        using var t = new FeatureHost();
        // Cut off after the colon, so it cannot be parsed as JSON.
        Prefs.SetString(PlayerPrefsKey.SPIN, "{\"AmountTurnSpin\":");
        var spin = Boot(t, Coins(2), turns: null);
        Assert.True(Log.Contains("spin record could not be read"));
        Assert.Equal(0, spin.playerDataSpin.AmountTurnSpin);
    }
}
