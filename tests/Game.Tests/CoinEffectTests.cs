/*
 * Checks three pieces of coin display: the coins PlayCoinEffect sends from one rect to another,
 * the GoldResource counters that count toward a stored amount, and the attractor effect whose
 * elements fly into a sink. Time moves only through MatchPopupHost.RunSeconds, so the waits in a
 * test add up and each assertion belongs to a moment since the effect began. Layout is updated
 * before an effect is played, because start and target positions come from anchored rects. Pooled
 * objects count as gone once the search for live ones no longer finds them.
 */
using System.Numerics;
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>Flying coins and the coin counter.</summary>
public class CoinEffectTests
{
    /// <summary>
    /// A snapshot of the coins found at this moment. Coins back in the pool are not found, yet a
    /// list taken earlier still refers to them, which is how one test follows the same five coins
    /// through their flight.
    /// </summary>
    private static List<CoinFlyFx> Flying() => EngineObject.FindAll<CoinFlyFx>().ToList();

    private static (RectTransform start, RectTransform end) Points()
    {
        var canvas = Ui.NewCanvas("Points");
        var start = Ui.NewRect(canvas.transform, "Start").Place(Anchor.BottomLeft, 300, 200, 100, 100);
        var end = Ui.NewRect(canvas.transform, "End").Place(Anchor.TopRight, -100, -80, 60, 60);
        // The rects hang on opposite corners of the canvas, so their world positions depend on the
        // layout pass. It runs here, before a caller measures distances or plays an effect.
        UiSystem.UpdateLayout();
        return (start, end);
    }

    [Fact]
    public void Coins_scatter_from_the_start_fly_to_the_target_and_go_back_to_the_pool_after_two_seconds()
    {
        using var t = new MatchPopupHost();
        var (start, end) = Points();
        // A count of zero is accepted and makes no coin.
        t.Ui.PlayCoinEffect(start, 0, end);
        Assert.Empty(Flying());

        t.Ui.PlayCoinEffect(start, 5, end);
        var coins = Flying();
        Assert.Equal(5, coins.Count);
        Assert.All(coins, c => Assert.True(Vector3.Distance(start.transform.position, c.transform.position) < 0.01f));
        Assert.All(coins, c => Assert.Equal(0.4f, c.transform.localScale.X, 3));

        // The scatter phase is over by 0.95 s: each coin lies within 200 units of the start, with
        // half a unit of tolerance, and has grown from scale 0.4 to 1.
        t.RunSeconds(0.95);
        Assert.All(coins, c => Assert.InRange(Vector3.Distance(start.transform.position, c.transform.position), 0, 200.5f));
        Assert.All(coins, c => Assert.Equal(1f, c.transform.localScale.X, 3));
        // The flight eases in toward the target: slow first, nearly there at the end.
        float span = Vector3.Distance(start.transform.position, end.transform.position);
        // Now at 1.5 s. Coins still have 80 to 120 percent of the span to go; the upper bound
        // exceeds the span because scattering can throw a coin away from the target.
        t.RunSeconds(0.55);
        var halfway = coins.Select(c => Vector3.Distance(end.transform.position, c.transform.position)).ToList();
        Assert.All(halfway, d => Assert.InRange(d, 0.8f * span, 1.2f * span));
        // Now at 1.97 s, just short of the two seconds after which coins are pooled. The next wait
        // passes that mark at 2.02 s.
        t.RunSeconds(0.47);
        Assert.Equal(5, Flying().Count);
        Assert.All(coins, c => Assert.InRange(Vector3.Distance(end.transform.position, c.transform.position), 0, 0.15f * span + 20f));
        t.RunSeconds(0.05);
        Assert.Empty(Flying());
    }

    [Fact]
    public void Flying_coins_draw_nothing_from_the_games_random_numbers()
    {
        // Runs the same seeded 2.1 seconds with or without coins and returns the next random
        // number. One draw by the coins, in the scatter or in the flight, would shift the sequence
        // and make the two values differ.
        float Next(bool withCoins)
        {
            using var t = new MatchPopupHost(seed: 5);
            var (start, end) = Points();
            if (withCoins) t.Ui.PlayCoinEffect(start, 10, end);
            t.RunSeconds(2.1);
            return EngineRandom.value;
        }
        Assert.Equal(Next(withCoins: false), Next(withCoins: true));
    }

    [Fact]
    public void Two_batches_fly_independently()
    {
        using var t = new MatchPopupHost();
        var (start, end) = Points();
        t.Ui.PlayCoinEffect(start, 10, end);
        t.RunSeconds(0.5);
        t.Ui.PlayCoinEffect(start, 5, end);
        Assert.Equal(15, Flying().Count);
        // The first batch is now 2.1 s old and gone, the second only 1.6 s old, so exactly its
        // five coins remain.
        t.RunSeconds(1.6);
        Assert.Equal(5, Flying().Count);
        t.RunSeconds(0.5);
        Assert.Empty(Flying());
        // Both batches are in the pool by now. A new play must show just the three coins it asked
        // for, however many are idle.
        t.Ui.PlayCoinEffect(start, 3, end);
        Assert.Equal(3, Flying().Count);
    }

    [Fact]
    public void The_counter_counts_to_the_new_total_and_an_inactive_one_catches_up_when_shown_again()
    {
        using var t = new MatchPopupHost();
        // Set before the counter is added, so the label opens on 100 at once and does not count up
        // from zero.
        t.Profile.playerCoin = 100;
        var canvas = Ui.NewCanvas("Counter");
        var label = Ui.NewLabel(canvas.transform, "GoldText", "", 40);
        var gold = label.sceneObject.AddComponent<GoldResource>();
        gold.customDelayTime = 0.5f;
        Assert.Equal("100", label.text);

        t.Profile.AddCoin(150, ResourceChangePos.win);
        // Still inside the 0.5 s delay, so the old total stands. The next wait reaches 1.15 s,
        // with the count under way and strictly between 100 and 250.
        t.RunSeconds(0.45);
        Assert.Equal("100", label.text);
        t.RunSeconds(0.7);
        int midway = gold.currentGold;
        Assert.InRange(midway, 101, 249);
        t.RunSeconds(0.6);
        Assert.Equal(250, gold.currentGold);
        Assert.Equal("250", label.text);

        t.Profile.AddCoin(-200, ResourceChangePos.atk_upgrade);
        t.RunSeconds(1.1);
        // Switched off 1.1 s after the spend, the counter must freeze: two more seconds change
        // neither its number nor its text. On being shown again it jumps straight to 250 - 200 =
        // 50 without counting.
        label.sceneObject.SetActive(false);
        int shown = gold.currentGold;
        t.RunSeconds(2);
        Assert.Equal(shown, gold.currentGold);
        Assert.Equal(shown.ToString(), label.text);
        label.sceneObject.SetActive(true);
        Assert.Equal("50", label.text);
    }

    [Fact]
    public void A_purse_counter_follows_the_live_features_purse_and_the_coin_counter_the_profile_only()
    {
        using var t = new MatchPopupHost();
        var user = new SceneObject("UserManager").AddComponent<UserManager>();
        user.SetDefault();
        t.Profile.playerCoin = 100;
        var canvas = Ui.NewCanvas("Counters");
        var coins = Ui.NewLabel(canvas.transform, "Coins", "", 40).sceneObject.AddComponent<GoldResource>();
        var purseIcon = HomeWidgets.PurseCounter(canvas.transform, Anchor.TopLeft, 40, -40);
        // PurseCounter hands back the icon, while the counter sits elsewhere under the same
        // parent, hence the way up and the search down.
        var purse = purseIcon.transform.parent!.sceneObject.GetComponentInChildren<GoldResource>()!;
        Assert.True(purse.purse);
        Assert.Equal(("100", "0"), (coins.goldText!.text, purse.goldText!.text));

        // The claim goes to the user record alone, so the profile's counter has to stay at 100
        // while the purse counts to 300.
        UserManager.ClaimResource(ResourceType.Coin, 300);
        t.RunSeconds(GoldResource.CountDuration + 0.1);
        Assert.Equal(("100", "300"), (coins.goldText.text, purse.goldText.text));

        // Both stores change at once in opposite directions: 100 + 50 = 150 in the profile and 300
        // - 120 = 180 in the purse. A counter listening to the wrong store would show it here.
        t.Profile.AddCoin(50, ResourceChangePos.win);
        UserManager.SpendResource(ResourceType.Coin, 120);
        t.RunSeconds(GoldResource.CountDuration + 0.1);
        Assert.Equal(("150", "180"), (coins.goldText.text, purse.goldText.text));
        // The stored forms are as they were: the purse in the user record, the coins in the profile.
        Assert.Equal(180, UserManager.Coin);
        Assert.Equal(150, t.Profile.GetCoin());
    }

    [Fact]
    public void The_attractor_effect_pops_its_elements_flies_them_in_and_reuses_an_idle_effect()
    {
        using var t = new MatchPopupHost();
        var canvas = Ui.NewCanvas("Attract");
        var sink = Ui.NewRect(canvas.transform, "Sink").Place(Anchor.TopRight, -100, -100, 80, 80);
        var attractor = sink.sceneObject.AddComponent<Attractor>();
        int pulses = 0;
        // Each start of this short tween adds a pulse. It is kept alive so that later arrivals can
        // start it again after it has finished.
        attractor.director = Tweens.Wait(0.01f).KeepAlive().OnStart(() => pulses++);
        var spawn = Ui.NewRect(canvas.transform, "Spawn").Place(Anchor.Center, 0, 0, 300, 200);
        var triggerer = new EffectTriggerer
        {
            effectRoot = canvas.transform,
            effectTemplate = parent => Ui.NewRect(parent, "Effect").Place(Anchor.Center, 0, 0, 300, 200).sceneObject.AddComponent<AttractEffect>(),
        };
        UiSystem.UpdateLayout();
        int done = 0;
        var first = triggerer.Play(spawn, attractor, () => done++)!;
        // Asked for while the first effect is still animating, so a second instance has to be
        // made.
        var second = triggerer.Play(spawn, attractor, () => done++)!;
        Assert.NotSame(first, second);
        Assert.True(first.IsAnimating);
        Assert.Equal(10, first.listElement.Count);
        Assert.All(first.listElement, e => Assert.True(e.sceneObject.activeSelf));

        // Ten elements leave with nine gaps between them, so the last one lands after appear +
        // move + 9 intervals. The waits below stop 0.05 s before and after that moment to pin the
        // callback to it.
        float total = first.AppearDuration + first.MoveDuration + first.interval * 9;
        t.RunSeconds(total - 0.05);
        Assert.Equal(0, done);
        t.RunSeconds(0.1);
        Assert.Equal(2, done);
        Assert.False(first.IsAnimating);
        Assert.All(first.listElement, e => Assert.False(e.sceneObject.activeSelf));
        // The director's first run, then one restart per arrival frame (the two effects' elements arrive together).
        Assert.Equal(11, pulses);

        // Both effects are idle now, so the first is handed out again and the pool stays at two.
        // Null arguments are accepted, and the effect keeps the target from its earlier play.
        Assert.Same(first, triggerer.Play(null, null, null));
        Assert.Equal(2, triggerer.effectPool.Count);
        Assert.Same(attractor, first.target);
    }
}
