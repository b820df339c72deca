/*
 * Opens real screens at several window sizes and compares the rectangles of the ads with those of
 * the named UI elements. The theory sets the size, opens one screen, lets it settle for a second
 * and then reads both sets of rectangles. The last test checks the calculation of the ad-free area
 * on its own, with fixed numbers.
 */
using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.Spin;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

/// <summary>The shipped ad layouts against the screens they sit on: banners and medium rectangles leave panels, the minimap and wheels clear.</summary>
public class AdLayoutTests
{
    /// <summary>
    /// Four screens times four sizes give 16 cases; the sizes include a flat window, 1280x540, and
    /// a small one, 640x480.
    /// </summary>
    public static TheoryData<string, int, int> ScreensAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "win", "lose", "lucky", "wheel" })
            foreach (var (w, h) in new[] { (1280, 720), (800, 700), (1280, 540), (640, 480) })
                data.Add(screen, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndWindows))]
    public void Banners_and_medium_rectangles_leave_the_panel_the_minimap_and_the_wheel_clear(string screen, int width, int height)
    {
        using var m = new MatchPopupHost();
        // The size is set and stepped before anything opens, so the layout is computed for this
        // window and not for the previous one.
        Screen.width = width;
        Screen.height = height;
        m.Step();
        var keep = new List<string>();
        switch (screen)
        {
            case "win": m.Open<PopupWinLevel>(150); keep.AddRange(new[] { "Panel", "MinimapArea" }); break;
            case "lose": m.Open<PopupLose>(); keep.AddRange(new[] { "Panel", "MinimapArea" }); break;
            case "lucky": m.Open<PopupLuckySpin>(); keep.AddRange(new[] { "Panel", "Wheel" }); break;
            default:
                // The bonus wheel opens over the home screen, whose layout stays on.
                m.Open<PopupUpgrade>();
                var spin = SpinScreen.Build(SpinScreen.LoadData());
                m.Step();
                spin.Open();
                keep.Add("Circle");
                break;
        }
        m.RunSeconds(1);

        var ads = AdFootprint.Current();
        // Without ads on screen the overlap loop would pass without checking anything.
        Assert.NotEmpty(ads);
        foreach (var name in keep)
        {
            // A missing element is a failure, since skipping it would hide a renamed or closed
            // panel.
            var r = (UiInput.FindVisible(name) ?? throw new Xunit.Sdk.XunitException(name + " not shown")).screenRect;
            // Half a pixel of slack absorbs rounding in the layout.
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f,
                $"{name} at {r.x:0},{r.y:0} {r.width:0}x{r.height:0} leaves the {width}x{height} window");
            foreach (var a in ads)
                Assert.False(a.Overlaps(r), $"the ad at {a.x:0},{a.y:0} {a.width:0}x{a.height:0} covers {name} at {r.x:0},{r.y:0} {r.width:0}x{r.height:0}");
        }
    }

    [Fact]
    public void The_free_area_gives_up_the_cheapest_band_along_each_edge_an_ad_touches()
    {
        var banner = new Rect(960, 670, 320, 50);     // bottom right corner: the bottom band is the cheaper
        var mrec = new Rect(980, 235, 300, 250);      // centre right: the right band
        var free = AdClearance.FreeArea(1280, 720, new[] { banner, mrec });
        // Y grows downwards. The banner touches two edges: a bottom band costs 50 x 1280 = 64000,
        // a right band 320 x 720 = 230400, so the bottom goes. The rectangle touches just the
        // right edge, so the area ends at 980 and 670, less the gap.
        Assert.Equal(Rect.MinMax(0, 0, 980 - AdClearance.Gap, 670 - AdClearance.Gap), free);
        // This ad spans 490 to 790 and 235 to 485, touching no edge, so it takes nothing from the
        // free area.
        Assert.Equal(new Rect(0, 0, 1280, 720), AdClearance.FreeArea(1280, 720, new[] { new Rect(490, 235, 300, 250) }));
    }
}
