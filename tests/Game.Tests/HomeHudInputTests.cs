using Engine;
using Vandrik.Game;
using Vandrik;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>The HUD hidden behind the home screen takes no pointer input until the fight starts.</summary>
public class HomeHudInputTests
{
    private static bool Under(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    [Theory]
    [InlineData("ButtonPause")]
    [InlineData("ButtonSetting")]
    [InlineData("ShowEnemyBtn")]
    [InlineData("SpeedUpBtn")]
    [InlineData("InviBtn")]
    [InlineData("ButtonJump")]
    public void A_tap_on_a_hidden_hud_button_does_nothing_until_the_fight_starts(string button)
    {
        using var t = new MatchPopupHost();
        t.Step();
        var at = t.Hud.sceneObject.GetComponentsInChildren<RectTransform>(includeInactive: false).First(r => r.name == button).screenCenter;
        t.Open<PopupUpgrade>();
        Assert.True(t.Hud.IsHidden);

        var hit = UiInput.TapAt(at);
        t.Step();
        // Nothing of the HUD is reached (a home control drawn there may take it).
        Assert.True(hit == null || !Under(hit.transform, t.Hud.transform), "reached " + hit?.name);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(t.Showing<PopupPause>() || t.Showing<PopupBooster>());

        // The fight starts: the HUD is back and takes the tap.
        GameService.CloseAllPopup(false, null);
        t.Open<PopupSelectWeapon>().ClosePopup();
        t.Step();
        Assert.False(t.Hud.IsHidden);
        Assert.Equal(button, UiInput.TapAt(at)?.name);
    }
}
