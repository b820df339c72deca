/*
 * Checks what a wheel sector and the reward popup put on screen for a given reward. The first test
 * wires an InitItemSpin by hand with its own icon and label before calling Setup; the second
 * builds a PopupRewardSpin under the popup layer of a live window manager. Both then read back
 * which scene objects are active and what their labels say.
 */
using Engine;
using Vandrik;
using Vandrik.Features;

namespace Game.Tests;

public class RewardSpinTests
{
    [Theory]
    [InlineData(RewardSpin.Coin, 50, true, "+50")]
    [InlineData(RewardSpin.Diamond, 3, true, "+3")]
    [InlineData(RewardSpin.Skin, 1, false, "")]
    public void Sector_shows_its_icon_and_amount_except_for_a_skin(RewardSpin type, int total, bool shown, string text)
    {
        using var h = FeatureHost.Live();
        var sector = h.Add<InitItemSpin>("Sector");
        sector.imgIcon = Ui.NewImage(sector.transform, "Icon", Color.white);
        sector.txtTotal = Ui.NewLabel(sector.transform, "Total", "");
        var sprite = Sprites.Get("circle");
        var item = new ItemSpin(type, total, sprite);
        sector.Setup(item);
        Assert.Same(item, sector.itemInfo);
        Assert.Same(sprite, sector.imgIcon.sprite);
        Assert.Equal(shown, sector.txtTotal.sceneObject.activeSelf);
        Assert.Equal(text, sector.txtTotal.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reward_popup_shows_itself_outside_the_popup_history(bool isSkin)
    {
        using var h = FeatureHost.Live(windows: true);
        var popup = Vandrik.UI.WindowBuilders.Build<PopupRewardSpin>(h.Manager!.PopupLayer!.transform)!;
        h.Step();
        popup.ShowUi(null, 120, isSkin);
        Assert.True(popup.IsShowing);
        // ShowUi opened the popup without entering it in PopupHistory, so it is closed below
        // through its own ClosePopup.
        Assert.Empty(h.Manager.PopupHistory);
        Assert.Equal(!isSkin, popup.textTotal!.sceneObject.activeSelf);
        if (!isSkin) Assert.Equal("120", popup.textTotal.text);
        popup.ClosePopup();
        Assert.False(popup.IsShowing);
    }
}
