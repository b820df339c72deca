/*
 * Opens each match popup in turn and taps one of its buttons through the pointer path, which
 * returns whatever took the tap. A graphic lying over the button would give another name or null,
 * and so fail the test. The first theory value picks the popup, the second names the button.
 */
using Vandrik.Game;
using Vandrik.UI;
using Engine;

namespace Game.Tests;

/// <summary>The match popups' buttons take a real pointer tap: nothing drawn over them swallows it.</summary>
public class PopupMatchPointerTests
{
    [Theory]
    [InlineData("select", "OnClick_ChangeRole")]
    [InlineData("select", "OnClick_NoThanks")]
    [InlineData("weapons", "OnClick_SelectWeapon_weapon5")]
    [InlineData("win", "OnClick_MultiReward")]
    [InlineData("win", "OnClick_ButtonNextLevel")]
    [InlineData("lose", "OnClick_ButtonRevive")]
    [InlineData("lose", "OnClick_ButtonNothanks")]
    [InlineData("pause", "OnClick_Resume")]
    [InlineData("pause", "OnClick_Home")]
    [InlineData("booster", "OnClick_WatchAds")]
    [InlineData("booster", "OnClick_Nothanks")]
    [InlineData("novideo", "OnClick_CLose")]
    [InlineData("internet", "OnClick_Close")]
    public void A_tap_on_a_button_reaches_it(string popup, string button)
    {
        using var t = new MatchPopupHost();
        switch (popup)
        {
            case "select": t.Open<PopupSelectWeapon>(); break;
            // The weapon tiles are on the popup's second page, so the team choice is called
            // directly to reach it.
            case "weapons": t.Open<PopupSelectWeapon>().OnClick_SelectHumanTeam(); break;
            case "win": t.Open<PopupWinLevel>(100); break;
            case "lose": t.Open<PopupLose>(); break;
            case "pause": t.Open<PopupPause>(); break;
            case "booster": t.Open<PopupBooster>(EBoosterType.show); break;
            case "novideo": t.Open<PopupNoVideo>(); break;
            default: t.Open<PopupCheckInternet>(); break;
        }
        t.Step();
        var hit = UiInput.Tap(button);
        Assert.NotNull(hit);
        Assert.Equal(button, hit!.name);
    }
}
