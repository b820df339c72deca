/*
 * Checks where the home screen and its popups land in windows of different shapes, and how a popup
 * animates in. The layout tests set Screen.width and Screen.height before showing anything, step
 * until the layout has settled, then compare screen rectangles with the window and, on the home
 * screen, with each other. The entrance test samples scale, opacity and clickability at chosen
 * moments instead.
 */
using Engine;
using Vandrik;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>The home screen's pieces in windows of several shapes: inside the window and clear of each other.</summary>
public class PopupHomeLayoutTests
{
    /// <summary>
    /// Names are looked up among the visible UI objects, so a renamed or hidden piece fails the
    /// test, and a new piece is checked only once it is listed here.
    /// </summary>
    private static readonly string[] Pieces =
    {
        "CoinCounter", "LevelPlate", "OnClick_Setting", "OnClick_Spin", "OnClick_Dailygift", "UpgradeTitle", "UpgradeRows",
        "OnClick_TapToPlay", PopupUpgrade.RaceButtonName, PopupUpgrade.DailyGiftButtonName, PopupUpgrade.RewardSpinButtonName,
    };

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(800, 700)]
    [InlineData(1280, 540)]
    [InlineData(1600, 640)]
    [InlineData(2560, 1080)]
    public void The_home_screen_pieces_stay_inside_the_window_and_clear_of_each_other(int width, int height)
    {
        using var h = new HomeHost();
        Screen.width = width;
        Screen.height = height;
        var popup = GameService.ShowPopup<PopupUpgrade>()!;
        h.Step();
        // Without a race the race button hides itself; its place is kept all the same.
        popup.raceButton!.sceneObject.SetActive(true);
        // Another frame lets the layout take in the reactivated button before the rectangles are
        // read.
        h.Step();

        var rects = Pieces.ToDictionary(n => n, n => (UiInput.FindVisible(n) ?? throw new Xunit.Sdk.XunitException(n + " not shown")).screenRect);
        foreach (var (name, r) in rects)
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{name} {r.x},{r.y} {r.width}x{r.height} leaves the window");
        // The ordinal comparison keeps each pair once and drops a piece paired with itself, which
        // would always overlap.
        var overlaps = from a in rects from b in rects
                       where string.CompareOrdinal(a.Key, b.Key) < 0 && a.Value.Overlaps(b.Value)
                       select a.Key + " / " + b.Key;
        Assert.Empty(overlaps);
        // Still readable: nothing shrinks below half its size.
        Assert.InRange(rects[PopupUpgrade.RaceButtonName].height, height / 1080f * 0.5f * PopupUpgrade.FeatureButtonSize * 0.5f, float.MaxValue);
    }

    [Fact]
    public void A_home_popup_fades_its_backdrop_and_pops_its_panel_in_on_every_showing_and_takes_input_after()
    {
        using var h = new HomeHost();
        // The second round proves that the entrance starts over on a reopened popup instead of
        // staying at its finished state.
        for (int showing = 0; showing < 2; showing++)
        {
            var popup = GameService.ShowPopup<PopupSetting>()!;
            h.Step();
            var backdrop = popup.transform.Children.Single(c => c.name == "Backdrop").sceneObject.GetComponent<CanvasGroup>()!;
            var panel = popup.transform.Children.Single(c => c.name == "Panel").sceneObject;
            Assert.InRange(backdrop.alpha, 0f, 0.1f);
            Assert.InRange(panel.transform.localScale.X, 0f, 0.3f);
            // Click returns false while the popup is still entering, so an early press does
            // nothing.
            Assert.False(UiInput.Click("OnClick_Sound"));
            h.RunSeconds(0.24);
            // The panel overshoots its full size on the way in: near 0.24 s it stands 5 to 10% too
            // large, and by 0.54 s it is back at 1.
            Assert.InRange(panel.transform.localScale.X, 1.05f, 1.1f);
            h.RunSeconds(0.3);
            Assert.Equal(1f, panel.transform.localScale.X, 3);
            Assert.Equal(1f, backdrop.alpha, 2);
            Assert.True(UiInput.Click("OnClick_Sound"));
            GameService.ClosePopup<PopupSetting>();
            // Gives the closing time to finish before the popup is shown again.
            h.RunSeconds(0.5);
        }
    }

    /// <summary>
    /// Pairs seven popups with four windows, 28 cases in all. Only 1280x720 is 16:9 (1280 × 9 = 720
    /// × 16 = 11520), so only there must the panel keep its full scale; the others may shrink it to
    /// fit.
    /// </summary>
    public static TheoryData<string, int, int> PopupsAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var popup in new[] { "setting", "lucky", "gift", "week", "prepare", "progress", "end" })
            foreach (var (w, h) in new[] { (1280, 720), (800, 700), (1280, 540), (640, 480) })
                data.Add(popup, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(PopupsAndWindows))]
    public void A_popup_panel_fits_inside_the_window_after_its_entrance(string popup, int width, int height)
    {
        using var h = new HomeHost();
        Screen.width = width;
        Screen.height = height;
        h.Step();
        // "gift" and "week" open two different classes that share the name PopupDailyGift, hence
        // the full namespace on one. "end" has no arm of its own and falls to the default, as
        // would a mistyped name.
        Window? w = popup switch
        {
            "setting" => GameService.ShowPopup<PopupSetting>(),
            "lucky" => GameService.ShowPopup<PopupLuckySpin>(),
            "gift" => GameService.ShowPopup<PopupDailyGift>(),
            "week" => GameService.ShowPopup<Vandrik.FEATURES.DailyGift.PopupDailyGift>(),
            "prepare" => GameService.ShowPopup<Vandrik.Features.PopupRacePrepare>(),
            "progress" => GameService.ShowPopup<Vandrik.Features.PopupRaceProcessing>(),
            _ => GameService.ShowPopup<Vandrik.Features.PopupRaceEnded>(),
        };
        // The panel must be measured after its entrance, since a smaller or overshooting scale
        // would give a false rectangle.
        h.RunSeconds(0.6);
        var panelObject = w!.transform.Children.Single(c => c.name == "Panel");
        var panel = RectTransform.Of(panelObject)!.screenRect;
        Assert.True(panel.xMin >= 0 && panel.yMin >= 0 && panel.xMax <= width && panel.yMax <= height,
            $"panel at {panel.x:0},{panel.y:0} {panel.width:0}x{panel.height:0} leaves the {width}x{height} window");
        // In a window of the usual shape nothing shrinks.
        if (width * 9 == height * 16) Assert.Equal(1f, panelObject.localScale.X, 3);
    }
}
