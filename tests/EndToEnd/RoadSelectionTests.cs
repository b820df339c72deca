/*
 * Walks from the start-up through home and the selection popup into a running level, pressing
 * buttons as a player would. PlayToSelection opens the popup on its team page, TakeOfferedTeam
 * moves on to the weapons or creatures, and PickFreeItem closes it and starts the fight. Until an
 * item is picked the level stays in the prepare state. Covered are the human path, the vandrik
 * path and a rewarded ad that cannot be had.
 */
using Engine;
using PlayThrough;
using Vandrik.Game;
using Vandrik.Game.Autoplay;
using Vandrik.UI;

namespace EndToEnd;

/// <summary>From the start-up to a running level through the home screen and the selection, by hand.</summary>
public sealed class RoadSelectionTests : IDisposable
{
    private readonly RoadHost _road = new(seed: 21);

    public void Dispose() => _road.Dispose();

    [Fact]
    public void Start_up_home_and_the_human_selection_start_the_first_level_with_a_free_long_range_weapon()
    {
        _road.ToHome();
        var home = _road.Popup<PopupUpgrade>();
        Assert.Equal("map1", _road.ActiveScene);
        Assert.Equal("Level 1", home.levelText!.text);
        Assert.Equal(GamesState.prepare, _road.Level!.gamesState);

        var selection = _road.PlayToSelection();
        Assert.False(home.IsShowing);
        Assert.True(RoadSteps.IsActive(selection.selectTeam));
        Assert.Contains("Human", selection.teamName!.text);
        Assert.Contains("no thanks!", selection.playText!.text);

        _road.TakeOfferedTeam();
        Assert.True(RoadSteps.IsActive(selection.selectWeapon));
        Assert.False(RoadSteps.IsActive(selection.selectVandrik));
        // The player and the bots exist as soon as the team is taken, before a weapon is chosen,
        // so both can be checked here.
        var level = _road.Level!;
        Assert.Equal(Team.human, level.player!.Team());
        Assert.NotEmpty(level.bots);
        var free = selection.weaponItems.Where(t => !t.IsLocked).ToList();
        // Exactly one tile may be free. Its weaponId is kept to compare with the weapon the player
        // holds once the fight has begun.
        var only = Assert.Single(free);
        Assert.True(_road.Manager.assetCollection!.GetWeaponData(only.weaponId)!.attackRange >= PopupSelectWeapon.LongRange);

        _road.PickFreeItem();
        Assert.False(selection.IsShowing);
        Assert.Equal(GamesState.inGame, level.gamesState);
        Assert.Equal(only.weaponId, level.player.currentWeaponId);
        Assert.False(level.player.isMelee);
        Assert.Equal(RoadScreen.Fight, _road.Screen);
    }

    [Fact]
    public void A_level_of_the_vandrik_faction_offers_the_vandrik_team_and_a_free_creature()
    {
        // Stored level 3 is the fourth level, whose faction is the creatures'.
        Prefs.SetInt(PlayerProfile.KeyLevel, 3);
        // The level has to be stored before this, since the start-up reads it to choose the level.
        // Stored levels count from 0 and the label from 1, so 3 shows as "Level 4".
        _road.ToHome();
        Assert.Equal(1, _road.Manager.currentLevelData!.faction);
        Assert.Equal("Level 4", _road.Popup<PopupUpgrade>().levelText!.text);

        var selection = _road.PlayToSelection();
        Assert.Contains("Vandrik", selection.teamName!.text);
        _road.TakeOfferedTeam();
        Assert.True(RoadSteps.IsActive(selection.selectVandrik));
        var free = Assert.Single(selection.vandrikItems, t => !t.IsLocked);

        _road.PickFreeItem();
        var player = _road.Level!.player!;
        Assert.Equal(Team.vandrik, player.Team());
        Assert.True(player.isMelee);
        Assert.Equal(free.vandrikId, player.currentVandrikId);
        Assert.Equal(GamesState.inGame, _road.Level.gamesState);
    }

    [Fact]
    public void Changing_team_or_taking_a_locked_weapon_without_an_ad_opens_the_no_video_popup_and_changes_nothing()
    {
        var selection = _road.PlayToSelection();

        // Changing the team costs a rewarded ad. When there is none, closing the notice must lead
        // back to the selection with the human team still on offer.
        _road.Press("OnClick_ChangeRole");
        _road.RefuseRewardedAd();
        _road.Press("OnClick_CLose");
        Assert.Equal(RoadScreen.Selection, _road.Screen);
        Assert.Contains("Human", selection.teamName!.text);
        Assert.Contains("no thanks!", selection.playText!.text);

        _road.TakeOfferedTeam();
        // The leftmost locked tile, on screen next to the free one.
        var locked = selection.weaponItems.Where(t => t.IsLocked).OrderBy(t => t.transform.GetSiblingIndex()).First();
        // The tile is pressed by the name of its scene object, as tiles are not told apart by a
        // handler name.
        _road.Press(locked.sceneObject.name);
        _road.RefuseRewardedAd();
        _road.Press("OnClick_CLose");
        Assert.Equal(RoadScreen.Selection, _road.Screen);
        Assert.True(locked.IsLocked);
        // A refused weapon must neither unlock its tile nor start the fight, so the level is still
        // being prepared.
        Assert.Equal(GamesState.prepare, _road.Level!.gamesState);
    }
}
