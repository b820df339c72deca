using Engine;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Game.Autoplay;

/// <summary>
/// What the driver fights with: over a run it tries every weapon and every creature body the selection can
/// give, free tiles first (locked ones first on every second level) and locked ones through their rewarded
/// ads, and switches team by an ad when the other team has more left to try. It revives on some losses and declines the others.
/// </summary>
public sealed partial class PlayThroughDriver
{
    /// <summary>Revive on every this-many-th loss (the first, then every such one after it); 0 never revives.</summary>
    public int reviveEveryLosses = 2;
    /// <summary>On every this-many-th level a locked tile not fought with yet is wanted before a free one; 0 never.</summary>
    public int lockedEveryLevels = 2;
    /// <summary>Switches team by an ad when the other team has more left to try; false plays the team offered.</summary>
    public bool switchTeams = true;
    /// <summary>Seconds (real time) spent reaching a tile (pressing, scrolling) before the driver takes a free one.</summary>
    public float choicePatience = 5f;

    /// <summary>Weapons the player has started a fight with in this run.</summary>
    public HashSet<WeaponId> weaponsFought { get; } = new();
    /// <summary>Creature bodies the player has started a fight with in this run.</summary>
    public HashSet<VandrikId> bodiesFought { get; } = new();

    private int _lossesMet;
    /// <summary>The id of the locked tile last chosen ("weapon3", "vandrik5").</summary>
    private string _unlockId = "";
    private bool _lossDecided, _reviveThisLoss, _switchToHuman;
    private int _switchLevel, _choiceGivenUp;
    private bool _scrollNext;

    /// <summary>A loss: revive or decline, by the loss's number in the run (decided once per death).</summary>
    private bool ReviveThisLoss()
    {
        if (_lossDecided) return _reviveThisLoss;
        _lossDecided = true;
        _lossesMet++;
        _reviveThisLoss = reviveEveryLosses > 0 && (_lossesMet - 1) % reviveEveryLosses == 0;
        return _reviveThisLoss;
    }

    /// <summary>Notes the body the player fights with, once per fight.</summary>
    private void NoteFought(PlayerCombat player)
    {
        if (player.Team() == Team.vandrik && player.isMelee) bodiesFought.Add(player.currentVandrikId);
        else weaponsFought.Add(player.currentWeaponId);
    }

    private int WeaponsLeft(PopupSelectWeapon popup) =>
        popup.weaponItems.Count(t => t != null && !weaponsFought.Contains(t.weaponId));

    private int BodiesLeft(PopupSelectWeapon popup) =>
        popup.vandrikItems.Count(t => t != null && !bodiesFought.Contains(t.vandrikId));

    /// <summary>The team page: the other team by a rewarded ad (once per level) when it has more left to try; true while busy.</summary>
    private bool TeamErrand(PopupSelectWeapon popup)
    {
        if (!switchTeams || _switchLevel == IdOf(_level)) return false;
        int offered = popup.isHuman ? WeaponsLeft(popup) : BodiesLeft(popup);
        int other = popup.isHuman ? BodiesLeft(popup) : WeaponsLeft(popup);
        if (other <= offered) return false;
        if (!PressWhenReady("OnClick_ChangeRole", "selection-team"))
        {
            if (Now - _pageAt < choicePatience) return true;
            _switchLevel = IdOf(_level);
            Log.Info($"{LogPrefix}the team switch did not take the press; playing the team offered.");
            return false;
        }
        _switchLevel = IdOf(_level);
        _switchToHuman = !popup.isHuman;
        Log.Info($"{LogPrefix}switching to the {(popup.isHuman ? Team.vandrik : Team.human)} team by a rewarded ad.");
        AskReward(RewardedPositionType.C_Role);
        // The page is seen afresh once the ad is over, so the play press waits its reaction time.
        _pageAt = Now;
        return true;
    }

    /// <summary>
    /// A tile page: the first tile not fought with yet (a free one before a locked one), pressed when it takes the
    /// press and else scrolled toward; when every tile has been fought with, or the wanted one cannot be reached
    /// within <see cref="choicePatience"/>, the free tile.
    /// </summary>
    private void ChooseTile<T>(IReadOnlyList<T> tiles, Func<T, bool> fought, Func<T, bool> locked, Func<T, string> id, Func<T, string> what,
        string shot, string team, RewardedPositionType adAt) where T : Component
    {
        var shown = tiles.Where(t => t != null && t.sceneObject.activeInHierarchy).ToList();
        var free = shown.FirstOrDefault(t => !locked(t));
        // On every few levels a locked tile comes before a free one, so the ads' tiles are fought with early too.
        bool lockedFirst = lockedEveryLevels > 0 && RoadView.LevelNumber() % lockedEveryLevels == 0;
        var wanted = shown.Where(t => !fought(t)).OrderBy(t => locked(t) == lockedFirst ? 0 : 1).FirstOrDefault();
        if (wanted != null && _choiceGivenUp != IdOf(_level))
        {
            if (Now - _pageAt < choicePatience)
            {
                hands.ReleaseAll();
                if (Now - _pageAt >= reactionTime * 0.6 && Shot(shot)) return;   // the press waits for the frame after its shot
                if (!Ready(_pageAt) || Now - _pressedAt < pressInterval) return;
                _pressedAt = Now;
                var name = wanted.sceneObject.name;
                // A press that did not take (the tile half off the strip, an arrow over it) is followed by a scroll.
                if (!_scrollNext && UiInput.FindVisible(name) != null)
                {
                    if (RoadView.Press(name) != null) { Chosen(wanted, locked, id, what, team, adAt); return; }
                    _scrollNext = true;
                    return;
                }
                _scrollNext = false;
                RoadView.Press(ScrollToward(wanted));
                return;
            }
            _choiceGivenUp = IdOf(_level);
            Log.Info($"{LogPrefix}could not reach {what(wanted)} on the strip; taking a free tile.");
        }
        var tile = free ?? shown.FirstOrDefault();
        if (tile == null) { hands.ReleaseAll(); return; }
        if (free == null) WarnOnce($"no free tile for the {team} team; trying a locked one.");
        // A tile the strip has scrolled away from (toward a locked one) is scrolled back after a press that did not take.
        if (_scrollNext && Ready(_pageAt) && Now - _pressedAt >= pressInterval)
        {
            hands.ReleaseAll();
            _pressedAt = Now;
            _scrollNext = false;
            RoadView.Press(ScrollToward(tile));
            return;
        }
        if (PressWhenReady(tile.sceneObject.name, shot)) Chosen(tile, locked, id, what, team, adAt);
        else if (_pressedAt == Now) _scrollNext = true;
    }

    private void Chosen<T>(T tile, Func<T, bool> locked, Func<T, string> id, Func<T, string> what, string team, RewardedPositionType adAt)
    {
        _actedOnScreen = true;
        if (!locked(tile))
        {
            Log.Info($"{LogPrefix}chose {what(tile)} for the {team} team.");
            return;
        }
        Log.Info($"{LogPrefix}chose the locked {what(tile)} for the {team} team.");
        _unlockId = id(tile);
        // One locked try per level: an ad that does not pay leaves the free tile for this level.
        _choiceGivenUp = IdOf(_level);
        AskReward(adAt);
        // Back from the ad, the page is looked at afresh.
        _pageAt = Now;
    }

    /// <summary>The strip's arrow that brings the tile toward the middle of the screen.</summary>
    private static string ScrollToward(Component tile)
    {
        UiSystem.UpdateLayout();
        var rt = tile.GetComponent<RectTransform>();
        float x = rt != null ? rt.screenRect.x + rt.screenRect.width * 0.5f : float.MaxValue;
        return x < Screen.width * 0.5f ? "OnClick_ScrollPrev" : "OnClick_ScrollNext";
    }
}
