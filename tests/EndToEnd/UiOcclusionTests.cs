/*
 * Lays out small canvases in a headless 1280 by 720 window and checks which graphics the occlusion
 * pass leaves to be drawn. Each test builds its canvases and panels with the helpers, then calls
 * Drawn, which runs layout, culls the resulting draw list and returns the surviving names from
 * bottom to top. Canvas order and creation order decide what lies above what, so the order of the
 * helper calls is part of each test.
 */
using Desktop.Interface;
using Engine;

namespace EndToEnd;

/// <summary>What the window leaves undrawn under popups, ads and opaque panels, on a real layout pass.</summary>
public sealed class UiOcclusionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "occlusion-tests-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public UiOcclusionTests()
    {
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost(new RuntimeOptions { DataDir = _dir });
        // Set after the host exists and before any layout, because Cull is given these sizes to
        // judge what covers the whole window.
        Screen.width = 1280; Screen.height = 720;
    }

    public void Dispose()
    {
        _host.Dispose();
        if (Runtime.HasWorld) Runtime.Reset();
        Log.ConsoleEnabled = true;
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    private static Canvas NewCanvas(string name, int order)
    {
        var c = Ui.NewCanvas(name, order);
        // With a constant pixel size, the numbers passed to Panel are window pixels, so overlaps
        // can be worked out by hand.
        c.sceneObject.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        return c;
    }

    /// <summary>
    /// Stretches the image over its canvas, so alpha alone decides whether it counts as a backdrop.
    /// </summary>
    private static Image Full(Canvas c, string name, float alpha)
    {
        var img = Ui.NewImage(c.transform, name, new Color(0, 0, 0, alpha));
        img.rectTransform.Stretch();
        return img;
    }

    private static Image Panel(Transform parent, string name, float x, float y, float w, float h, float alpha = 1f)
    {
        var img = Ui.NewImage(parent, name, new Color(0.2f, 0.3f, 0.4f, alpha));
        img.rectTransform.Place(Anchor.Center, x, y, w, h);
        return img;
    }

    /// <summary>The names of the graphics drawn, bottom first.</summary>
    private static List<string> Drawn()
    {
        // The draw list is built from laid-out rectangles, so layout must run after the last panel
        // is added and before DrawItems is read.
        UiSystem.UpdateLayout();
        var items = UiSystem.DrawItems;
        var occlusion = new UiOcclusion();
        // Cull answers in two ways: items before the returned index are dropped as a block, and
        // later ones are asked about singly through Hidden.
        int start = occlusion.Cull(items, Screen.width, Screen.height);
        var names = new List<string>();
        for (int i = start; i < items.Length; i++)
            if (!occlusion.Hidden(i)) names.Add(items[i].graphic.name);
        return names;
    }

    [Theory]
    [InlineData(0.6f, true)]    // a popup's backdrop
    [InlineData(1f, true)]      // an opaque screen (the loading screen, an ad)
    [InlineData(0.3f, false)]   // a light tint is no backdrop
    public void A_full_window_backdrop_hides_the_hud_below_it(float alpha, bool hides)
    {
        var hud = NewCanvas("Hud", 0);
        Panel(hud.transform, "Joystick", -400, -200, 200, 200);
        var popup = NewCanvas("Popup", 10);
        Full(popup, "Backdrop", alpha);
        Panel(popup.transform, "Window", 0, 0, 600, 400);

        var drawn = Drawn();
        Assert.Equal(!hides, drawn.Contains("Joystick"));
        // The backdrop and its window come last in either case; only the joystick below them
        // depends on alpha.
        Assert.Equal(new[] { "Backdrop", "Window" }, drawn.Skip(drawn.Count - 2));
    }

    [Fact]
    public void Of_two_popups_only_the_top_backdrop_is_drawn()
    {
        var first = NewCanvas("First", 10);
        Full(first, "Backdrop1", 0.6f);
        Panel(first.transform, "Window1", 0, 0, 600, 400);
        var second = NewCanvas("Second", 20);
        Full(second, "Backdrop2", 0.6f);
        Panel(second.transform, "Window2", 0, 0, 300, 200);

        Assert.Equal(new[] { "Backdrop2", "Window2" }, Drawn());
    }

    /// <summary>
    /// Across the window's middle, Cover spans -250 to 250. Inside (-50 to 50) is wholly under it,
    /// while Overlapping (180 to 380) sticks out by 130 pixels. UnderGlass (-500 to -400) lies
    /// wholly under Glass (-600 to -300), but with an alpha of 0.8 it shows through.
    /// </summary>
    [Fact]
    public void A_panel_wholly_behind_an_opaque_one_is_skipped_and_one_that_shows_is_kept()
    {
        var c = NewCanvas("Ui", 0);
        Panel(c.transform, "Inside", 0, 0, 100, 100);
        Panel(c.transform, "Overlapping", 280, 0, 200, 100);
        Panel(c.transform, "UnderGlass", -450, 0, 100, 100);
        Panel(c.transform, "Cover", 0, 0, 500, 300);
        Panel(c.transform, "Glass", -450, 0, 300, 300, alpha: 0.8f);

        var drawn = Drawn();
        Assert.DoesNotContain("Inside", drawn);
        Assert.Contains("Overlapping", drawn);
        Assert.Contains("UnderGlass", drawn);
        Assert.Equal(new[] { "Overlapping", "UnderGlass", "Cover", "Glass" }, drawn);
    }

    [Fact]
    public void A_rounded_or_textured_cover_hides_nothing()
    {
        var c = NewCanvas("Ui", 0);
        Panel(c.transform, "Below", 0, 0, 100, 100);
        var round = Panel(c.transform, "Round", 0, 0, 500, 300);
        // Same size and place as a plain panel that would hide Below; only the sprite differs,
        // since its corners may be see-through.
        round.sprite = Sprites.rounded;
        Assert.Equal(new[] { "Below", "Round" }, Drawn());
    }
}
