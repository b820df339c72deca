using Engine;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Game.Autoplay;

/// <summary>
/// What the driver fights with: over a run it tries every weapon and every creature body the selection can
/// give, free tiles first and locked ones through their rewarded ads, and switches team by an ad when the
/// other team has more left to try. It revives on some losses and declines the others.
/// </summary>
public sealed partial class PlayThroughDriver
{
    /// <summary>Revive on every this-many-th loss (the first, then every such one after it); 0 never revives.</summary>
    public int reviveEveryLosses = 2;
    /// <summary>Seconds (real time) spent scrolling to a tile before the driver takes what it sees.</summary>
    public float scrollPatience = 4f;

    /// <summary>Weapons the player has started a fight with in this run.</summary>
    public HashSet<WeaponId> weaponsFought { get; } = new();
    /// <summary>Creature bodies the player has started a fight with in this run.</summary>
    public HashSet<VandrikId> bodiesFought { get; } = new();

    private int _lossesMet;
    /// <summary>The id of the locked tile last chosen ("weapon3", "vandrik5").</summary>
    private string _unlockId = "";
    private bool _lossDecided, _reviveThisLoss, _switchToHuman;
    private LevelController? _switchLevel, _scrollGivenUp;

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
        if (ReferenceEquals(_switchLevel, _level)) return false;
        int offered = popup.isHuman ? WeaponsLeft(popup) : BodiesLeft(popup);
        int other = popup.isHuman ? BodiesLeft(popup) : WeaponsLeft(popup);
        if (other <= offered) return false;
        if (!PressWhenReady("OnClick_ChangeRole", "selection-team")) return true;
        _switchLevel = _level;
        _switchToHuman = !popup.isHuman;
        Log.Info($"{LogPrefix}switching to the {(popup.isHuman ? Team.vandrik : Team.human)} team by a rewarded ad.");
        AskReward(RewardedPositionType.C_Role);
        // The page is seen afresh once the ad is over, so the play press waits its reaction time.
        _pageAt = Now;
        return true;
    }

    /// <summary>
    /// A tile page: the first tile not fought with yet (a free one before a locked one), scrolled to when it is
    /// off the strip; when every tile has been fought with, or the scroll takes too long, the free tile.
    /// </summary>
    private void ChooseTile<T>(IReadOnlyList<T> tiles, Func<T, bool> fought, Func<T, bool> locked, Func<T, string> id, Func<T, string> what,
        string shot, string team, RewardedPositionType adAt) where T : Component
    {
        var shown = tiles.Where(t => t != null && t.sceneObject.activeInHierarchy).ToList();
        var free = shown.FirstOrDefault(t => !locked(t));
        var wanted = shown.Where(t => !fought(t)).OrderBy(t => locked(t) ? 1 : 0).FirstOrDefault();
        if (wanted != null && !ReferenceEquals(_scrollGivenUp, _level) && UiInput.FindVisible(wanted.sceneObject.name) == null)
        {
            if (Now - _pageAt < scrollPatience)
            {
                // The strip scrolls toward the wanted tile: forward unless it lies before the first visible one.
                int at = shown.IndexOf(wanted);
                int firstSeen = shown.FindIndex(t => UiInput.FindVisible(t.sceneObject.name) != null);
                if (Ready(_pageAt) && Now - _pressedAt >= pressInterval)
                {
                    _pressedAt = Now;
                    RoadView.Press(firstSeen >= 0 && at < firstSeen ? "OnClick_ScrollPrev" : "OnClick_ScrollNext");
                }
                hands.ReleaseAll();
                return;
            }
            _scrollGivenUp = _level;
            Log.Info($"{LogPrefix}could not scroll to {what(wanted)}; taking a tile in view.");
        }
        if (wanted != null && UiInput.FindVisible(wanted.sceneObject.name) == null) wanted = null;
        var tile = wanted ?? free ?? shown.FirstOrDefault();
        if (tile == null) { hands.ReleaseAll(); return; }
        if (free == null && wanted == null) WarnOnce($"no free tile for the {team} team; trying a locked one.");
        if (!PressWhenReady(tile.sceneObject.name, shot)) return;
        if (locked(tile))
        {
            Log.Info($"{LogPrefix}chose the locked {what(tile)} for the {team} team.");
            _unlockId = id(tile);
            AskReward(adAt);
        }
        else Log.Info($"{LogPrefix}chose {what(tile)} for the {team} team.");
    }
}
