/*
 * Tests the selection popup from the team offer to the start of the level. Opening it draws a
 * team, one free weapon and one free creature; OnClick_NoThanks then leads to the page of the team
 * shown, where a free tile starts play and a locked one asks for an ad. The draws are random, so
 * the tests fix the seed or the level's faction and repeat openings through EachOpening to judge
 * counts. A rewarded ad fails unless PayNextAd was called before the press.
 */
using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>The selection popup: the team offered, the free tiles, the team switch and the play button.</summary>
public class PopupMatchSelectTests
{
    private static List<SelectWeaponItem> Free(PopupSelectWeapon p) => p.weaponItems.Where(w => !w.IsLocked).ToList();

    private static float Range(MatchPopupHost t, SelectWeaponItem w) => t.Game.assetCollection!.GetWeaponData(w.weaponId)!.attackRange;

    /// <summary>Opens the popup again and again (each opening draws anew) and hands each draw to the check.</summary>
    private static void EachOpening(MatchPopupHost t, int openings, Action<PopupSelectWeapon> check)
    {
        // The check runs while the popup is still open. Closing it and stepping a frame afterwards
        // makes the next Open a fresh draw.
        for (int i = 0; i < openings; i++)
        {
            var p = t.Open<PopupSelectWeapon>();
            check(p);
            GameService.ClosePopup<PopupSelectWeapon>();
            t.Step();
        }
    }

    /// <summary>
    /// Levels are stored from zero, so 0 to 4 are the first five and 5 is the first without the
    /// long-range rule.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(9, false)]
    [InlineData(40, false)]
    public void One_weapon_and_one_creature_are_free_and_in_the_first_five_levels_the_weapon_reaches_far(int storedLevel, bool longRangeOnly)
    {
        // Each case gets its own seed, so the draws differ between levels but repeat from run to
        // run.
        using var t = new MatchPopupHost(seed: 7 + storedLevel, storedLevel: storedLevel);
        Assert.Equal(storedLevel, t.Profile.level);
        int shortSeen = 0;
        EachOpening(t, 60, p =>
        {
            // Single both checks that one tile is free and returns it.
            var free = Assert.Single(Free(p));
            Assert.Single(p.vandrikItems, v => !v.IsLocked);
            if (Range(t, free) < PopupSelectWeapon.LongRange) shortSeen++;
            Assert.Same(free.selectSprite, free.bgImage!.sprite);
            Assert.All(p.weaponItems.Where(w => w.IsLocked), w => Assert.Same(w.unSelectSprite, w.bgImage!.sprite));

            // The rocket launcher is moved second, then the sniper rifle third unless it is the early free
            // pick (moving the sniper may shift the launcher to first). Later the sniper's move follows the
            // first, hidden draw.
            int rpgIndex = p.rpg!.transform.GetSiblingIndex();
            Assert.InRange(rpgIndex, 0, 1);
            if (longRangeOnly)
            {
                Assert.InRange(free.transform.GetSiblingIndex(), 0, 2);
                if (free.weaponId == WeaponId.weapon4) Assert.Equal(0, p.sniper!.transform.GetSiblingIndex());
                else Assert.Equal(2, p.sniper!.transform.GetSiblingIndex());
            }
        });
        // Early on no short-range weapon may come up in 60 openings. Later at least 10 must, which
        // shows that the rule has been lifted; the upper bound of 60 is simply the number of
        // openings.
        if (longRangeOnly) Assert.Equal(0, shortSeen);
        else Assert.InRange(shortSeen, 10, 60);
    }

    [Fact]
    public void Without_any_long_range_weapon_the_early_draw_keeps_its_last_pick()
    {
        using var t = new MatchPopupHost();
        // Leaves no weapon that could satisfy the early rule. A draw that insisted on one would
        // never finish, so it has to settle for a pick and still free exactly one tile.
        foreach (var w in t.Game.assetCollection!.weaponInfos.Values) w.attackRange = 10;
        EachOpening(t, 5, p => Assert.Single(Free(p)));
    }

    /// <summary>
    /// Faction 0 offers only humans and 1 only creatures, in all 40 openings. Faction 2 mixes them,
    /// and -1 marks that no exact count is expected.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 40)]
    [InlineData(2, -1)]
    public void The_level_faction_decides_the_team_offered(int faction, int vandrikOffers)
    {
        using var t = new MatchPopupHost(seed: 3);
        // Set before the first opening, because the team is drawn when the popup opens.
        t.Game.currentLevelData!.faction = faction;
        int seen = 0;
        EachOpening(t, 40, p =>
        {
            Assert.True(p.selectTeam!.activeSelf);
            Assert.False(p.selectWeapon!.activeSelf);
            Assert.False(p.selectVandrik!.activeSelf);
            Assert.Equal("<b>no thanks!</b>", p.playText!.text);
            Assert.Equal(p.isHuman ? "<b>Human</b>" : "<b>Vandrik</b>", p.teamName!.text);
            AssertShowsTheFreePick(t, p);
            if (!p.isHuman) seen++;
        });
        if (vandrikOffers >= 0) Assert.Equal(vandrikOffers, seen);
        else Assert.InRange(seen, 10, 30);
    }

    /// <summary>The team page shows the picture and name of the one free tile on the page the team leads to.</summary>
    private static void AssertShowsTheFreePick(MatchPopupHost t, PopupSelectWeapon p)
    {
        var assets = t.Game.assetCollection!;
        if (p.isHuman)
        {
            var free = Assert.Single(Free(p));
            var data = assets.GetWeaponData(free.weaponId)!;
            Assert.Same(data.icon, p.icon!.sprite);
            Assert.Equal("Free weapon: " + data.name, p.offerText!.text);
        }
        else
        {
            var free = Assert.Single(p.vandrikItems, v => !v.IsLocked);
            var data = assets.GetVandrikData(free.vandrikId)!;
            Assert.Same(data.icon, p.icon!.sprite);
            Assert.Equal("Free vandrik: " + data.name, p.offerText!.text);
        }
        // Same also passes when both sides are null, so this makes sure that there is a picture at
        // all.
        Assert.NotNull(p.icon.sprite);
    }

    [Fact]
    public void Changing_team_needs_a_paid_ad_and_twice_shows_the_first_team_with_play()
    {
        using var t = new MatchPopupHost();
        var p = t.Open<PopupSelectWeapon>();
        // The steps below count on the human team coming first.
        Assert.True(p.isHuman);

        // No ad has been paid for yet, so the press ends in the no-video popup, and both the team
        // and the button text stay.
        Assert.True(t.Press("OnClick_ChangeRole"));
        Assert.True(t.Host.RunUntil(t.Showing<PopupNoVideo>, 1));
        Assert.True(p.isHuman);
        Assert.Equal("<b>no thanks!</b>", p.playText!.text);
        Assert.True(t.Press("OnClick_CLose"));

        t.PayNextAd();
        Assert.True(t.Press("OnClick_ChangeRole"));
        t.RunSeconds(0.2);
        Assert.False(p.isHuman);
        Assert.Equal("<b>Vandrik</b>", p.teamName!.text);
        Assert.Equal("<b>play</b>", p.playText.text);
        AssertShowsTheFreePick(t, p);

        // A payment covers one ad, so it is arranged again for the second change.
        t.PayNextAd();
        Assert.True(t.Press("OnClick_ChangeRole"));
        t.RunSeconds(0.2);
        Assert.True(p.isHuman);
        Assert.Equal("<b>Human</b>", p.teamName.text);
        // The text depends on a change having been made, not on the team shown: back at the first
        // team it still says play.
        Assert.Equal("<b>play</b>", p.playText.text);
        Assert.Equal(new[] { "reward:C_Role", "reward:C_Role", "reward:C_Role" }, t.AdRequests);
    }

    [Fact]
    public void The_arrows_move_the_weapon_list_one_step_of_its_tiles_and_stop_at_its_ends()
    {
        using var t = new MatchPopupHost();
        var p = t.Open<PopupSelectWeapon>();
        // The weapon list and its arrows are on the page behind the team offer.
        Assert.True(t.Press("OnClick_NoThanks"));
        var snap = p.scrollWeapon!.GetComponent<Vandrik.UI.HorizontalScrollSnapController>()!;
        Assert.True(t.Press("OnClick_ScrollNext"));
        t.RunSeconds(0.3);
        Assert.True(snap.stepsMax >= 1);
        Assert.Equal(snap.stepNormalized, p.scrollWeapon.horizontalNormalizedPosition, 3);
        // One step is already taken, so stepsMax + 1 more presses go past the end on purpose and
        // the position must stop at 1. Each press gets 0.3 s for the scroll to settle before it is
        // read.
        for (int i = 0; i < snap.stepsMax + 1; i++) { Assert.True(t.Press("OnClick_ScrollNext")); t.RunSeconds(0.3); }
        Assert.Equal(1f, p.scrollWeapon.horizontalNormalizedPosition, 3);
        Assert.True(t.Press("OnClick_ScrollPrev"));
        t.RunSeconds(0.3);
        Assert.Equal(1f - snap.stepNormalized, p.scrollWeapon.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Play_offline_only_opens_the_check_internet_popup()
    {
        using var t = new MatchPopupHost();
        var p = t.Open<PopupSelectWeapon>();
        Network.OverrideOffline = true;
        Assert.True(t.Press("OnClick_NoThanks"));
        Assert.True(t.Showing<PopupCheckInternet>());
        // The selection stays open on its team page, so the player can try again. The empty ad
        // list shows that the connection is checked before the interstitial is requested.
        Assert.True(t.Showing<PopupSelectWeapon>());
        Assert.True(p.selectTeam!.activeSelf);
        Assert.Empty(t.AdRequests);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Play_takes_the_team_shown_and_opens_its_page(int faction, bool human)
    {
        using var t = new MatchPopupHost();
        t.Game.currentLevelData!.faction = faction;
        var p = t.Open<PopupSelectWeapon>();
        Assert.True(t.Press("OnClick_NoThanks"));
        Assert.False(p.selectTeam!.activeSelf);
        Assert.Equal(human, p.selectWeapon!.activeSelf);
        Assert.Equal(!human, p.selectVandrik!.activeSelf);
        Assert.Equal(new[] { "inter:Nothanks" }, t.AdRequests);
        Assert.True(t.Showing<PopupSelectWeapon>());
    }

    [Fact]
    public void A_free_weapon_starts_the_level_at_once_and_brings_the_hud_back()
    {
        using var t = new MatchPopupHost();
        var p = t.Open<PopupSelectWeapon>();
        // Hides the HUD by hand, so that the full alpha below can only come from starting the
        // level.
        t.Hud.GetComponent<CanvasGroup>()!.alpha = 0;
        Assert.True(t.Press("OnClick_NoThanks"));
        var free = Free(p).Single();
        Assert.True(t.Press("OnClick_SelectWeapon_" + free.weaponId));
        Assert.False(t.Showing<PopupSelectWeapon>());
        Assert.Equal(1f, t.Hud.GetComponent<CanvasGroup>()!.alpha);
        // Only rewarded ads are ruled out, since leaving the team page has already asked for an
        // interstitial.
        Assert.DoesNotContain(t.AdRequests, r => r.StartsWith("reward:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_locked_creature_needs_a_paid_ad_and_stays_locked_after_it()
    {
        using var t = new MatchPopupHost();
        // Faction 1 makes the popup offer the creature team, so the next press leads to the
        // creature page.
        t.Game.currentLevelData!.faction = 1;
        var p = t.Open<PopupSelectWeapon>();
        Assert.True(t.Press("OnClick_NoThanks"));
        Assert.True(p.selectVandrik!.activeSelf);
        var locked = p.vandrikItems.First(v => v.IsLocked);
        string button = "OnClick_SelectVandrik_" + locked.vandrikId;

        Assert.True(t.Press(button));
        Assert.True(t.Host.RunUntil(t.Showing<PopupNoVideo>, 1));
        Assert.True(t.Showing<PopupSelectWeapon>());
        // The no-video popup is closed first, so that the second press is made on the selection
        // again.
        Assert.True(t.Press("OnClick_CLose"));

        t.PayNextAd();
        Assert.True(t.Press(button));
        Assert.True(t.Host.RunUntil(() => !t.Showing<PopupSelectWeapon>(), 1));
        // The ad pays for this one start and does not unlock the tile.
        Assert.True(locked.IsLocked);
        Assert.Equal(new[] { "inter:Nothanks", "reward:S_Vandrik", "reward:S_Vandrik" }, t.AdRequests);
    }
}
