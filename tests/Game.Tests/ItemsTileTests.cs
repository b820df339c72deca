/*
 * Opens the weapon popup in a MatchPopupHost and compares its weapon and vandrik tiles with the
 * game data, then locks and frees one weapon tile to follow its lock state, background and place
 * among its siblings.
 */
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>The selection tiles: their names and icons from the game data, and the lock switch.</summary>
public class ItemsTileTests
{
    [Fact]
    public void Tiles_show_their_item_and_freeing_one_moves_it_first_with_the_bright_background()
    {
        using var t = new MatchPopupHost();
        var p = t.Open<PopupSelectWeapon>();
        var assets = t.Game.assetCollection!;
        foreach (var w in p.weaponItems)
        {
            Assert.Equal(assets.GetWeaponData(w.weaponId)!.name, w.weaponNameText!.text);
            Assert.Same(assets.GetWeaponData(w.weaponId)!.icon, w.weaponIcon!.sprite);
        }
        foreach (var v in p.vandrikItems) Assert.Equal(assets.GetVandrikData(v.vandrikId)!.name, v.vandrikNameText!.text);

        // The last tile is used because the first would already be at index 0, and its move would
        // prove nothing.
        var tile = p.weaponItems.Last();
        tile.ShowAdsIcon(true);
        Assert.True(tile.IsLocked);
        Assert.Same(tile.unSelectSprite, tile.bgImage!.sprite);
        tile.ShowAdsIcon(false);
        Assert.False(tile.IsLocked);
        Assert.Equal(0, tile.transform.GetSiblingIndex());
        Assert.Same(tile.selectSprite, tile.bgImage.sprite);
    }
}
