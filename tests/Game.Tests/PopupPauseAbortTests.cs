/*
 * Leaves a running level through the pause popup's home button and checks that the analytics event
 * for the stage's end still describes the player who left.
 */
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.Platform;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

public class PopupPauseAbortTests
{
    [Fact]
    public void Leaving_through_the_pause_popup_reports_the_level_being_left()
    {
        using var w = new PlayerWorld(withHud: true);
        var analytics = ScriptedPlatform.Install().Analytics;
        GameAnalytics.isFirebaseInitialized = true;
        new SceneObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        w.Player.SelectWeapon(WeaponId.weapon0);
        // A recognisable health value: the reported user info must begin with it, followed by the
        // name of the selected weapon.
        w.Player.curHp = 42;
        w.Step();
        w.View!.OnClick_ButtonPause();
        w.Step();
        var pause = UIManager.Instance!.GetPopup<PopupPause>()!;
        pause.OnClick_Home();
        w.Step();
        w.Step();

        var end = analytics.EventsNamed("stage_end").Last();
        Assert.Equal("abort", end.Single(p => p.Name == "result").TextValue);
        Assert.StartsWith("42,Pistol,", end.Single(p => p.Name == "user_info").TextValue);
    }
}
