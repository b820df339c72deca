using System.Numerics;
using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.Platform;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>
/// The captured mouse's look across the moments it is not looking: motion from a free cursor, an ad, a popup,
/// a minimise or the start of a fight never turns the view; once play resumes the mouse turns it again.
/// </summary>
public sealed class MouseLookTests
{
    /// <summary>What interrupts the look.</summary>
    public enum Break { TabFreeAndBack, PausePopup, Minimise, FocusLost, Ad, FightStart }

    /// <summary>The pointer's travel that piles up in each frame of a break (and the jump of a capture).</summary>
    private static readonly Vector2 PileUp = new(330, -210);

    private static float Yaw(PlayerWorld w) => w.Player.transform.eulerAngles.Y;

    private static void Press(PlayerWorld w, Key key)
    {
        Input.SetKey(key, true);
        w.Step();
        Input.SetKey(key, false);
        w.Step();
    }

    /// <summary>Frames with the pointer travelling; the view must not follow it.</summary>
    private static void Drift(PlayerWorld w, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.AddMouseDelta(PileUp);
            w.Step();
        }
    }

    private static void Interrupt(PlayerWorld w, Break b, DesktopAdMediation ads)
    {
        switch (b)
        {
            case Break.TabFreeAndBack:
                Press(w, Key.Tab);
                Assert.False(Input.cursorLocked);
                Drift(w, 3);
                Press(w, Key.Tab);
                break;
            case Break.PausePopup:
                Press(w, Key.Escape);
                Assert.False(Input.cursorLocked);
                Drift(w, 3);
                Assert.True(UiInput.Click("OnClick_Resume"));
                break;
            case Break.Minimise:
                w.Host.World.SendFocus(false);
                w.Host.World.SendPause(true);
                Assert.False(Input.cursorLocked);
                Drift(w, 2);
                w.Host.World.SendPause(false);
                w.Host.World.SendFocus(true);
                break;
            case Break.FocusLost:
                w.Host.World.SendFocus(false);
                Drift(w, 2);
                w.Host.World.SendFocus(true);
                break;
            case Break.Ad:
                ads.LoadAd(AdFormat.Interstitial, "i1");
                w.Host.RunSeconds(DesktopAdSettings.MinLoadDelaySeconds + 0.1);
                Assert.True(ads.IsAdReady(AdFormat.Interstitial, "i1"));
                ads.ShowAd(AdFormat.Interstitial, "i1");
                Drift(w, 3);
                Assert.NotNull(ads.Overlay);
                Assert.False(Input.cursorLocked);
                ads.Overlay!.Close();
                break;
            case Break.FightStart:
                w.Level.gamesState = GamesState.lose;
                Drift(w, 2);
                Assert.False(Input.cursorLocked);
                w.Level.gamesState = GamesState.inGame;
                break;
        }
        // The frames until the mouse is captured again (that one included) bring only the piled-up travel.
        for (int i = 0; i < 10 && !Input.cursorLocked; i++) Drift(w, 1);
        Assert.True(Input.cursorLocked, $"the mouse is captured again after {b}");
    }

    public static TheoryData<Break[]> Breaks() => new()
    {
        new[] { Break.TabFreeAndBack },
        new[] { Break.PausePopup },
        new[] { Break.Minimise },
        new[] { Break.FocusLost },
        new[] { Break.Ad },
        new[] { Break.FightStart },
        // The road that once left the mouse dead: a minimise, the restore and an ad after it.
        new[] { Break.Minimise, Break.Ad, Break.TabFreeAndBack },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_break_moves_the_view_by_no_more_than_the_motion_after_it_and_the_mouse_looks_again(Break[] breaks)
    {
        using var w = new PlayerWorld(withHud: true);
        using var ads = new DesktopAdMediation(new DesktopAdSettings { LoadDelaySeconds = DesktopAdSettings.MinLoadDelaySeconds, InitDelaySeconds = 0 });
        w.Player.SelectWeapon(WeaponId.weapon0);
        w.Step();
        Assert.True(Input.cursorLocked);
        var rot = w.Player.playerRotationController!;

        foreach (var b in breaks)
        {
            float yaw = Yaw(w), pitch = rot.xRotation;
            Interrupt(w, b, ads);
            Assert.Equal(yaw, Yaw(w), 2);
            Assert.Equal(pitch, rot.xRotation, 2);

            // The motion after the break turns the view by itself alone: 40 px right, 20 down at 0.15°/px.
            Input.AddMouseDelta(new Vector2(40, 20));
            w.Step();
            Assert.Equal(MathUtil.Wrap(yaw + 6f), Yaw(w), 1);
            Assert.Equal(pitch + 3f, rot.xRotation, 2);
            Input.AddMouseDelta(new Vector2(-40, -20));
            w.Step();
        }
    }

    [Fact]
    public void The_views_roll_is_held_at_zero_while_it_keeps_looking_the_same_way()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon0);
        w.Step();
        var cam = w.Player.ownedCamera!.transform;
        cam.localRotation = MathUtil.FromEuler(new Vector3(-10f, 20f, 40f));
        var forward = cam.forward;
        w.Step();
        Assert.True(MathF.Abs(cam.right.Y) < 1e-3f, $"right {cam.right}");
        Assert.True(cam.up.Y > 0f);
        Assert.True(Vector3.Dot(forward, cam.forward) > 0.999f);
    }
}
