/*
 * Drives the in-game HUD through a PlayerWorld built with a HUD, and reads back the texts,
 * colours, fill amounts and active flags of its view. The tests call a view method, a player
 * action or a UiInput click, let simulated time run with RunSeconds or Step where an effect needs
 * it, and then compare the widgets. Time.timeScale, UIManager.Instance and UiInput are reached
 * statically, so every test disposes its world. Two tests also count the bytes allocated on the
 * thread, which makes the calls before the measurement part of the test.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>The HUD's displays: HP, ammunition, reload, counts, crosshair, attacker arrow, minimap and boosters.</summary>
public sealed class HudViewTests
{
    /// <summary>
    /// 80.9 of 200 fills 80.9 / 200 = 0.4045 while the text drops the fraction and reads 80. HP of
    /// -12 is held at 0 in fill and text. A maximum of 0 must give a fill of 0 instead of a
    /// division result, though the text still reads 10 and the rise from 0 still flashes. A flash
    /// needs both a rise and the flag: row two lacks the flag, row three lacks the rise.
    /// </summary>
    [Theory]
    // HP shown before, then current and maximum HP and the effect flag → fill, text, flash
    [InlineData(50f, 80f, 100f, true, 0.8f, "80", true)]
    [InlineData(50f, 80f, 100f, false, 0.8f, "80", false)]
    [InlineData(90f, 40f, 100f, true, 0.4f, "40", false)]
    [InlineData(50f, -12f, 100f, true, 0f, "0", false)]
    [InlineData(50f, 80.9f, 200f, true, 0.4045f, "80", true)]
    [InlineData(0f, 10f, 0f, true, 0f, "10", true)]
    public void TheHpBarShowsTheHpAndFlashesOnlyOnARise(float before, float cur, float max, bool fx, float fill, string text, bool flash)
    {
        using var w = new PlayerWorld(withHud: true);
        var v = w.View!;
        // The first call sets the HP that the second is compared with. The flash object is then
        // hidden by hand, so its state afterwards comes from the second call alone.
        v.UpdateHp(before, 100f, false);
        v.hpChangeImg!.sceneObject.SetActive(false);

        v.UpdateHp(cur, max, fx);

        Assert.Equal(fill, v.hpImage!.fillAmount, 3);
        Assert.Equal(text, v.hpText!.text);
        Assert.Equal(flash, v.hpChangeImg.sceneObject.activeSelf);
        // The stored HP is held at zero but keeps its fraction: it stays 80.9 where the text reads
        // 80.
        Assert.Equal(MathF.Max(cur, 0f), v.curHpValue);
        if (flash) Assert.Equal((0f, 1f, 0f), (v.hpChangeImg.color.r, v.hpChangeImg.color.g, v.hpChangeImg.color.b));
    }

    [Fact]
    public void AmmunitionNeverShowsBelowZeroAndMeleeHidesIt()
    {
        using var w = new PlayerWorld(withHud: true);
        var v = w.View!;
        Assert.False(v.reloadPanel!.activeSelf);
        // Choosing weapon2 brings up the panel and writes maxCap into the text, without an
        // UpdateBullet call from the test.
        w.Player.SelectWeapon(WeaponId.weapon2);
        Assert.True(v.reloadPanel.activeSelf);
        Assert.Equal(w.Player.maxCap.ToString(CultureInfo.InvariantCulture), v.bulletText!.text);
        v.UpdateBullet(-4, 30);
        Assert.Equal("0", v.bulletText.text);
        v.HideButtonReload();
        Assert.False(v.reloadPanel.activeSelf);
        Assert.False(UiInput.IsVisible("ButtonReload"));
    }

    [Fact]
    public void TheReloadFillCountsTheTimeLeft()
    {
        // The countdown text follows the current culture, so the expected "2.0" needs the
        // invariant one. The finally block puts the old culture back even when an assertion
        // throws.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var w = new PlayerWorld(withHud: true);
            var v = w.View!;
            v.UpdateBullet(3, 30);
            v.ShowReloading(2f);
            Assert.Equal("2.0", v.reloadText!.text);
            Assert.False(v.buttonReload!.interactable);
            Assert.Equal(0f, v.reloadImage!.fillAmount);
            Assert.Equal(GamePlayView.ReloadGrey, v.reloadImage.color);

            w.RunSeconds(1.0);
            // One of two seconds has passed, so the fill is near 1.0 / 2 = 0.5. The band and the
            // three accepted texts leave room for the frame on which the second ends.
            Assert.InRange(v.reloadImage.fillAmount, 0.45f, 0.55f);
            Assert.Contains(v.reloadText.text, new[] { "0.9", "1.0", "1.1" });

            // 1.0 + 1.1 = 2.1 s is past the 2 s reload. The finished text is a single space, not
            // an empty string.
            w.RunSeconds(1.1);
            Assert.Equal(" ", v.reloadText.text);
            Assert.Equal(1f, v.reloadImage.fillAmount);
            Assert.Equal(Color.white, v.reloadImage.color);
            Assert.True(v.buttonReload.interactable);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void AReloadCutShortStartsOverAndRepeatedReloadsAllocateNothingOnceWarm()
    {
        var culture = CultureInfo.CurrentCulture;
        // German number format writes a comma, so "1,0" below shows that the text follows the
        // current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var w = new PlayerWorld(withHud: true);
            var v = w.View!;
            v.ShowReloading(2f);
            w.RunSeconds(1.0);
            v.ShowReloading(1f);
            Assert.Equal(0f, v.reloadImage!.fillAmount);
            Assert.Equal("1,0", v.reloadText!.text);
            // Half of the new 1 s reload gives 0.5. Had the first reload gone on writing, its 1.5
            // of 2 s would have shown 0.75.
            w.RunSeconds(0.5);
            Assert.InRange(v.reloadImage.fillAmount, 0.45f, 0.55f);
            w.RunSeconds(0.6);
            Assert.Equal(" ", v.reloadText.text);
            Assert.True(v.buttonReload!.interactable);

            // The reloads above have done any one-time work, so three more must not allocate a
            // single byte. The counter covers the whole thread, so the frames stepped by
            // RunSeconds count as well, and nothing that allocates may be added inside the loop.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3; i++)
            {
                v.ShowReloading(1f);
                w.RunSeconds(1.1);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(1f, v.reloadImage.fillAmount);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Hp_past_999_shows_its_number_and_showing_it_again_allocates_nothing()
    {
        using var w = new PlayerWorld(withHud: true);
        var v = w.View!;
        v.UpdateHp(1500f, 2000f, showFx: false);
        Assert.Equal("1500", v.hpText!.text);
        // The first showing may create the text "1500"; only the two repeats are measured, and
        // they must reuse it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        v.UpdateHp(1500f, 2000f, showFx: false);
        v.UpdateHp(1500f, 2000f, showFx: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1500", v.hpText.text);
    }

    /// <summary>
    /// The angle is negative for an enemy on the right: (10, 0) gives -90, and (5, 5), halfway
    /// between ahead and right, gives -45. The enemy stands 3 higher in each row, which must not
    /// change the angle. In the last row it is straight above the player, where no horizontal
    /// direction exists, and the result must still be 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 0f, -90f)]
    [InlineData(-10f, 0f, 90f)]
    [InlineData(5f, 5f, -45f)]
    [InlineData(0f, 0f, 0f)]
    public void TheAttackerArrowTurnsTowardTheEnemy(float x, float z, float angle)
    {
        // The player faces +z: an enemy ahead gives 0, right and left opposite signs.
        Assert.Equal(angle, GamePlayView.AttackerAngle(Vector3.Zero, Vector3.UnitZ, new Vector3(x, 3, z)), 2);
    }

    [Fact]
    public void AHitShowsTheArrowThatHidesAgain()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon0);
        var bot = w.AddBot(Team.vandrik, new Vector3(10, 0, 0));
        Assert.False(w.View!.detectAttacker!.sceneObject.activeSelf);
        w.Player.TakeDamage(5, bot, Vector3.Zero);
        Assert.True(w.View.detectAttacker.sceneObject.activeSelf);
        // The bot at x = 10 is to the right, so the arrow turns by -90. ToEuler reports this as
        // about 270, and taking off 360 gives the value expected here.
        Assert.Equal(-90f, MathUtil.ToEuler(w.View.detectAttacker.transform.localRotation).Z - 360f, 1);
        w.RunSeconds(2.0);
        Assert.False(w.View.detectAttacker.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(Team.human)]
    [InlineData(Team.vandrik)]
    public void The_counts_colour_the_players_side_as_the_head_markers_do(Team playerTeam)
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.team = playerTeam;
        var friend = w.AddBot(playerTeam, new Vector3(5, 0, 0));
        var foe = w.AddBot(playerTeam == Team.human ? Team.vandrik : Team.human, new Vector3(0, 0, 20));
        w.Level.StartGame();
        var v = w.View!;
        var own = playerTeam == Team.human ? v.textHumanRemain! : v.textVandrikRemain!;
        var other = playerTeam == Team.human ? v.textVandrikRemain! : v.textHumanRemain!;
        // The expected colours come from the bots' own icons, so a new palette does not break the
        // test but a mismatch does. The NotEqual below matters too: if both sides shared one
        // colour, swapped counters would pass.
        Assert.Equal(friend.teamIcon!.color, own.color);
        Assert.Equal(foe.teamIcon!.color, other.color);
        Assert.NotEqual(own.color, other.color);
        Assert.Equal(own.color, (playerTeam == Team.human ? v.humanIcon : v.vandrikIcon)!.color);
    }

    [Fact]
    public void CountsCrosshairAndMissionText()
    {
        using var w = new PlayerWorld(withHud: true);
        var v = w.View!;
        // The first argument is the vandrik count and the second the human count; different
        // numbers expose a swap.
        v.UpdatePlayerRemain(3, 7);
        Assert.Equal("3", v.textVandrikRemain!.text);
        Assert.Equal("7", v.textHumanRemain!.text);
        v.ShowCrosshairEffect(true);
        Assert.Equal(new Color(0, 1, 0, 1), v.crossHair!.color);
        Assert.Equal(new Color(0, 1, 0, 1), v.insideCrosshair!.color);
        v.ShowCrosshairEffect(false);
        Assert.Equal(new Color(1, 0, 0, 1), v.crossHair.color);
        Assert.Equal(new Color(1, 0, 0, 1), v.insideCrosshair.color);
        v.ShowMissionText("Kill all enemies");
        Assert.Equal("Kill all enemies", UiInput.TextOf("MissionText"));
        foreach (var name in new[] { "Joystick", "ButtonJump", "ButtonPause", "ButtonSetting", "ShowEnemyBtn", "SpeedUpBtn", "InviBtn", "Minimap", "HpBar", "Remain" })
            Assert.True(UiInput.IsVisible(name), name + " is on the HUD");
    }

    [Fact]
    public void TheMinimapFollowsThePlayerAndShowsTheMapOfTheScene()
    {
        using var w = new PlayerWorld(withHud: true);
        var mm = w.View!.minimap!;
        Assert.True(UiInput.IsVisible("Minimap"));
        mm.multiple = 2f;
        w.Player.SelectWeapon(WeaponId.weapon0);
        w.Player.transform.position = new Vector3(10, 0, 5);
        w.Step();
        // The background moves against the player, scaled by multiple, with world z as the
        // vertical axis: (10, 5) times 2 gives (-20, -10).
        Assert.Equal(new Vector2(-20, -10), mm.minimapBg!.anchoredPosition);

        // In a map scene (map N has build index N) the HUD shows that map's picture and scale.
        Scenes.Register("hud-map", _ => { }, (int)MapType.map3 + 1);
        Scenes.Load("hud-map");
        w.Step();
        // The active scene now decides the picture and the scale, so the multiple set by hand
        // above no longer counts.
        w.View.UpdateMinimap();
        var data = w.Assets.GetMapData(MapType.map3)!;
        Assert.Same(data.mapIcon, mm.map!.sprite);
        Assert.Equal(data.scaleMapmultuple, mm.multiple);
    }

    [Fact]
    public void InvisibilityCountsDownInTenthsAndResetEndsIt()
    {
        using var w = new PlayerWorld(withHud: true);
        var v = w.View!;
        w.Player.SelectWeapon(WeaponId.weapon0);
        // The routine is started directly, so no ad has to pay first. No time runs before the next
        // checks, so invisibility, the locked button and the hidden ad icon must come from its
        // first stretch, run inside StartRoutine.
        v.inviCountdown = v.StartRoutine(v.IePlayerInvi(15f));
        Assert.True(w.Player.isInvisable);
        Assert.False(v.inviBtn!.interactable);
        Assert.Equal(0f, v.inviWatchsAdsIcon!.color.a);

        w.RunSeconds(0.1 + 1e-3);
        // After one tenth, 14.9 s are left: the text cuts this to 14 and the fill is 14.9 / 15.
        // The extra 0.001 s above keeps rounding from leaving the tick just short.
        Assert.Equal("14", v.inviCD!.text);
        Assert.Equal(14.9f / 15f, v.inviFillImg!.fillAmount, 3);
        w.RunSeconds(14.4);
        // About 14.5 s have passed, so the text already reads 0 while half a second of
        // invisibility remains. The next 0.55 s bring the total to 15.05 and end it.
        Assert.Equal("0", v.inviCD.text);
        Assert.True(w.Player.isInvisable);
        w.RunSeconds(0.55);
        Assert.False(w.Player.isInvisable);
        Assert.True(v.inviBtn.interactable);
        Assert.Equal("", v.inviCD.text);
        Assert.Equal(0f, v.inviFillImg.fillAmount);
        Assert.Equal(1f, v.inviWatchsAdsIcon.color.a);

        // A new level during invisibility ends it at once and brings the boosters back.
        v.inviCountdown = v.StartRoutine(v.IePlayerInvi(15f));
        // Both buttons are hidden by hand so that ResetView has something to bring back.
        v.speedUpBtn!.sceneObject.SetActive(false);
        v.showEnemyBtn!.sceneObject.SetActive(false);
        w.RunSeconds(3);
        v.ResetView();
        Assert.False(w.Player.isInvisable);
        Assert.True(v.speedUpBtn.sceneObject.activeSelf);
        Assert.True(v.showEnemyBtn.sceneObject.activeSelf);
        Assert.False(v.reloadPanel!.activeSelf);
        Assert.Equal("", v.hpText!.text);
        // 3 + 13 = 16 s is past the 15 s countdown, and nothing in that span may make the player
        // invisible again.
        w.RunSeconds(13);
        Assert.False(w.Player.isInvisable);
    }

    [Theory]
    [InlineData("ShowEnemyBtn", EBoosterType.show)]
    [InlineData("SpeedUpBtn", EBoosterType.speed)]
    [InlineData("InviBtn", EBoosterType.invisible)]
    public void ABoosterButtonPausesAndOffersTheBooster(string button, EBoosterType type)
    {
        using var w = new PlayerWorld(withHud: true);
        Assert.True(UiInput.Click(button));
        // No frame is stepped after the click, so the pause and the popup must both be in place
        // when Click returns.
        Assert.Equal(0f, Time.timeScale);
        var popup = UIManager.Instance!.GetPopup<PopupBooster>();
        Assert.NotNull(popup);
        Assert.True(popup!.IsShowing);
        Assert.Equal(type, popup.boosterType);
        Assert.True(UiInput.Click("OnClick_Nothanks"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(popup.IsShowing);
    }

    [Fact]
    public void ABoosterWhoseAdDidNotPayChangesNothing()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon0);
        // The speed is read after the weapon is chosen, so a change that came with the weapon
        // would not be taken for the booster's.
        float speed = w.Player.playerMovement!.speed;
        w.View!.OnClick_SpeedUp();
        w.View.OnClick_ShowEnemy();
        w.View.OnClick_Invi(15f);
        // Half a second gives an ad result that arrives late the time to show an effect.
        w.RunSeconds(0.5);
        Assert.Equal(speed, w.Player.playerMovement.speed);
        Assert.True(w.View.speedUpBtn!.sceneObject.activeSelf);
        Assert.True(w.View.showEnemyBtn!.sceneObject.activeSelf);
        Assert.False(w.Player.isInvisable);
        Assert.Null(UIManager.Instance!.GetPopup<PopupBooster>());
    }
}
