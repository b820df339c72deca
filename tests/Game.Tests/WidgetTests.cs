/*
 * Exercises the smaller UI widgets one by one: countdown text, snapping scroll list, toasts,
 * pop-in and fade effects, resource tile and switch. Each test opens its own WindowHost, wires a
 * widget by hand or takes the manager's toasts, then advances frames with Step or RunSeconds and
 * reads the resulting state. Animated results therefore depend on how much simulated time has been
 * run, not on the wall clock. ScrollList builds the list shared by the scroll tests, and its
 * numbers decide the positions they expect.
 */
using Vandrik.UI;
using System.Numerics;
using Engine;
using Vandrik;
using Vandrik.Foundation;
using Vandrik.Game;

namespace Game.Tests;

public class WidgetTests
{
    /// <summary>
    /// Zero and negative times count as finished. Below a day the text is hours, minutes and
    /// seconds: 3725 = 3600 + 2 * 60 + 5. The 90000 case is 86400 + 3600, one day and one hour, and
    /// switches to the day format.
    /// </summary>
    [Theory]
    [InlineData(0, "Finished")]
    [InlineData(-5, "Finished")]
    [InlineData(59, "00:00:59")]
    [InlineData(3725, "01:02:05")]
    [InlineData(90000, "1D: 01H")]
    public void Time_area_shows_the_remaining_time(int seconds, string text)
    {
        using var w = new WindowHost();
        var area = new SceneObject("Time").AddComponent<TimeArea>();
        area.timeText = Ui.NewLabel(w.Manager.fxLayer!.transform, "TimeText", "");
        area.SetTime(seconds);
        Assert.Equal(text, area.timeText.text);
    }

    /// <summary>A 600-wide horizontal scroll view whose content is 1000 wider, with children at x = 0, 200, 400.</summary>
    private static HorizontalScrollSnapController ScrollList(WindowHost w, out ScrollView sv)
    {
        var bg = Ui.NewImage(w.Manager.fxLayer!.transform, "List", new Color(0, 0, 0, 0.3f));
        bg.rectTransform.Place(Anchor.Center, 0, 0, 600, 300);
        var viewport = Ui.NewRect(bg.transform, "Viewport").Stretch();
        var content = Ui.NewRect(viewport.transform, "Content");
        // Anchored to the viewport's left edge and stretched over its height, the content gets its
        // width from sizeDelta alone, and its left end shows first.
        content.Anchors(new Vector2(0, 0), new Vector2(0, 1)).Pivot(new Vector2(0, 0.5f));
        content.sizeDelta = new Vector2(1600, 0);
        for (int i = 0; i < 3; i++)
        {
            var item = Ui.NewImage(content.transform, "Item" + i, Color.white);
            item.rectTransform.Place(Anchor.Left, 200 * i, 0, 180, 280);
        }
        sv = bg.sceneObject.AddComponent<ScrollView>();
        sv.viewport = viewport;
        sv.content = content;
        sv.horizontal = true;
        sv.vertical = false;
        // The controller goes on the same object as the scroll view, after that is set up, and a
        // frame is run before it is handed out. The first scroll test checks that it has found
        // this scroll view.
        var snap = bg.sceneObject.AddComponent<HorizontalScrollSnapController>();
        w.Step();
        return snap;
    }

    [Fact]
    public void Scroll_steps_are_computed_once_and_arrows_glide_one_step_on_unscaled_time()
    {
        using var w = new WindowHost();
        var snap = ScrollList(w, out var sv);
        Assert.Same(sv, snap.scrollRect);
        // With game time stopped, the glide can only finish if it runs on unscaled time.
        Time.timeScale = 0;

        // The first button move also computes the steps. The content can travel 1600 - 600 = 1000
        // px and one advance is 400 px, although the children sit 200 px apart. That gives 2
        // steps, each 1 / 2 of the normalized range.
        snap.Next();
        Assert.True(snap.isCalculateStep);
        Assert.Equal(1000f, snap.scrollable, 3);
        Assert.Equal(400f, snap.itemAdvancePx, 3);
        Assert.Equal(2, snap.stepsMax); // 2.5 rounds to even
        Assert.Equal(0.5f, snap.stepNormalized);

        // Part way through, the position must lie strictly between the steps, which tells a glide
        // from a jump. After 0.24 s in total it has arrived.
        w.RunSeconds(0.09);
        Assert.InRange(sv.horizontalNormalizedPosition, 0.05f, 0.45f);
        w.RunSeconds(0.15);
        Assert.Equal(0.5f, sv.horizontalNormalizedPosition, 4);

        snap.Next();
        w.RunSeconds(0.25);
        snap.Next(); // already at the last step
        w.RunSeconds(0.25);
        Assert.Equal(1f, sv.horizontalNormalizedPosition, 4);
        snap.Prev();
        w.RunSeconds(0.25);
        Assert.Equal(0.5f, sv.horizontalNormalizedPosition, 4);
    }

    // Position when the drag ends, the content's velocity (negative: moving left, towards the list's end), the step it settles on.
    [Theory]
    [InlineData(0.2f, 0f, 0f)]        // nearest step
    [InlineData(0.6f, -500f, 0.5f)]   // slower than the fling speed: nearest
    [InlineData(0.2f, -1000f, 0.5f)]  // flung towards the end: one step further
    [InlineData(0.6f, 900f, 0f)]      // flung back: one step back
    [InlineData(0.2f, 1000f, 0f)]     // never before the first step
    [InlineData(0.9f, -1000f, 1f)]    // never past the last
    public void A_drag_that_ends_snaps_to_a_step(float start, float velocity, float settles)
    {
        using var w = new WindowHost();
        var snap = ScrollList(w, out var sv);
        // The steps must exist before the drag ends, or nothing snaps. Position and velocity are
        // then set directly, so they alone decide the result. For 0.2 and -1000: 0.2 / 0.5 = 0.4
        // rounds to step 0, the fling adds one, and step 1 is at 0.5. For 0.9 the nearest step is
        // already the last, so the extra one is cut off.
        snap.RecalcStep();
        sv.horizontalNormalizedPosition = start;
        sv.velocity = new Vector2(velocity, 0);
        snap.OnEndDrag(new PointerEventData());
        w.RunSeconds(0.3);
        Assert.Equal(settles, sv.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_fast_drag_through_the_pointer_moves_one_step_further_but_not_before_the_steps_exist()
    {
        using var w = new WindowHost();
        var snap = ScrollList(w, out var sv);
        var centre = UiInput.FindVisible("List")!.screenCenter;

        // Drags 320 px to the left in eight moves with a frame after each, so the scroll view sees
        // a steady movement, and releases where the last move ended.
        void Fling()
        {
            UiInput.Down(centre);
            for (int i = 1; i <= 8; i++) { UiInput.Move(centre - new Vector2(40 * i, 0)); w.Step(); }
            UiInput.Up(centre - new Vector2(320, 0));
        }

        // Without inertia the list cannot coast on after the release, so it must rest at 320 /
        // 1000 = 0.32.
        sv.inertia = false;
        Fling(); // no button move yet: no steps, so the list stays where the drag left it
        w.RunSeconds(0.3);
        Assert.False(snap.isCalculateStep);
        Assert.Equal(0.32f, sv.horizontalNormalizedPosition, 2);

        sv.inertia = true;
        sv.horizontalNormalizedPosition = 0;
        snap.RecalcStep();
        Fling(); // 320 px is 0.32 of the way: the nearest step is 1, the fling adds one
        w.RunSeconds(0.3);
        Assert.Equal(1f, sv.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Toasts_are_reused_in_turn_and_hide_after_their_visible_time()
    {
        using var w = new WindowHost();
        var m = w.Manager.pushNotification!;
        // The array fixes which toast each index means, whatever the manager does with its own
        // collection as it hands them out. The fourth message below wraps round to the first
        // toast.
        var toasts = m.pushNotifications.ToArray();
        Assert.Equal(3, toasts.Length);
        w.RunSeconds(0.3);
        Assert.All(toasts, t => Assert.False(t.sceneObject.activeSelf));

        foreach (var s in new[] { "1", "2", "3", "4" }) GameService.PushNotify(s);
        Assert.Equal(["4", "2", "3"], toasts.Select(t => t.text!.text));
        w.RunSeconds(0.2);
        Assert.All(toasts, t => Assert.Equal(100f, t.currentHeight, 3));

        w.RunSeconds(2.3);
        w.Manager.PushNoti("5"); // the second toast restarts with a fresh visible time
        Assert.Equal("5", toasts[1].text!.text);
        // The first batch is now 3.3 s old and gone, while the restarted toast has run for only
        // 0.8 s. It reaches the same 3.3 s after the next wait.
        w.RunSeconds(0.8);
        Assert.False(toasts[0].sceneObject.activeSelf);
        Assert.False(toasts[2].sceneObject.activeSelf);
        Assert.True(toasts[1].sceneObject.activeSelf);
        w.RunSeconds(2.5);
        Assert.False(toasts[1].sceneObject.activeSelf);
    }

    /// <summary>
    /// The scale passes its end value by 0.1 in the direction of travel: growing from 0 to 1 peaks
    /// at 1.1, shrinking from 1.2 to 1 dips to 0.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1.1f)]
    [InlineData(1.2f, 1f, 0.9f)]
    public void Pop_in_overshoots_then_settles_and_only_then_lets_input_in(float from, float to, float extreme)
    {
        using var w = new WindowHost();
        Time.timeScale = 0;
        var go = new SceneObject("Panel", w.Manager.fxLayer!.transform);
        // The object stays inactive until both scales are set, because activation applies the
        // start scale and blocks input at once.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        var scale = go.AddComponent<UIScale>();
        scale.startScale = from;
        scale.endScale = to;
        go.SetActive(true);
        Assert.Equal(from, go.transform.localScale.X);
        Assert.False(group.interactable);

        var seen = new List<float>();
        // Every frame is sampled, since the extreme is passed only briefly and would not show in
        // the final value.
        for (int i = 0; i < 30; i++) { w.Step(); seen.Add(go.transform.localScale.X); }
        Assert.Contains(seen, s => MathF.Abs(s - extreme) < 0.01f);
        Assert.Equal(to, go.transform.localScale.X, 4);
        Assert.True(group.interactable);
    }

    [Fact]
    public void Background_fades_in_when_active_and_clears_when_inactive()
    {
        using var w = new WindowHost();
        var go = new SceneObject("Backdrop", w.Manager.fxLayer!.transform);
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        go.AddComponent<BackgroundFadeUI>();
        go.SetActive(true);
        Assert.Equal(0f, group.alpha);
        w.RunSeconds(0.6);
        Assert.Equal(1f, group.alpha);
        // Deactivating resets the alpha at once, with no fade and no further frame, so the next
        // activation starts from clear.
        go.SetActive(false);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Resource_tile_takes_its_icon_from_the_library()
    {
        using var w = new WindowHost();
        var coin = Sprites.CreateShape("coin", SpriteShape.Circle);
        var lib = DataAsset.CreateInstance<SpriteLibrary>();
        lib.ResourceSpriteHolders.Add(new ResourceSpriteHolder { ID = 3, Type = ResourceType.Coin, Sprite = coin });
        // Validate builds the name from the ID and the sprite's name, "3 : coin". The comparison
        // with a fresh holder shows that the other fields are unchanged.
        lib.Validate();
        Assert.Equal("3 : coin", lib.ResourceSpriteHolders[0].Name);
        Assert.Equal(new ResourceSpriteHolder { Name = "3 : coin", ID = 3, Type = ResourceType.Coin, Sprite = coin }, lib.ResourceSpriteHolders[0]);

        var go = new SceneObject("Tile", w.Manager.fxLayer!.transform);
        go.AddComponent<RectTransform>();
        var tile = go.AddComponent<ResourceHolder>();
        tile.library = lib;
        tile.ResourceIcon = Ui.NewImage(go.transform, "Icon", Color.white);
        tile.AmountText = Ui.NewLabel(go.transform, "Amount", "");
        tile.SetResource(new ResourceData(ResourceType.Coin, 250));
        Assert.Same(coin, tile.ResourceIcon.sprite);
        Assert.Equal("250", tile.AmountText.text);
        tile.SetResource(ResourceType.Diamond, 7); // no holder: the icon is cleared
        Assert.Null(tile.ResourceIcon.sprite);
        tile.SetSize(40, 50);
        Assert.Equal(new Vector2(40, 50), go.GetComponent<RectTransform>()!.sizeDelta);
        tile.SetDefaultSize();
        Assert.Equal(new Vector2(100, 100), go.GetComponent<RectTransform>()!.sizeDelta);
    }

    [Fact]
    public void Switch_moves_its_knob_and_changes_its_look()
    {
        using var w = new WindowHost();
        var go = new SceneObject("Switch", w.Manager.fxLayer!.transform);
        var sw = go.AddComponent<ToggleAnimation>();
        // The parts are assigned before the first toggle because the handler writes to them. On
        // puts the knob at x = 18, off mirrors it to -18, and two different sprites show that the
        // background really changes.
        sw.toggleBG = Ui.NewImage(go.transform, "Bg", Color.white);
        sw.handle = Ui.NewRect(go.transform, "Knob");
        sw.text = Ui.NewLabel(go.transform, "Text", "");
        sw.bgOn = Sprites.Get("rounded");
        sw.bgOff = Sprites.Get("pill");
        sw.OnToggleChanged(true);
        Assert.Equal((new Vector2(1, 0.5f), new Vector2(18, 0), "On"), (sw.handle.pivot, sw.handle.anchoredPosition, sw.text.text));
        Assert.Same(sw.bgOn, sw.toggleBG.sprite);
        sw.OnToggleChanged(false);
        Assert.Equal((new Vector2(0, 0.5f), new Vector2(-18, 0), "Off"), (sw.handle.anchorMax, sw.handle.anchoredPosition, sw.text.text));
        Assert.Same(sw.bgOff, sw.toggleBG.sprite);
    }
}
