/*
 * Drives sliders, toggles, buttons and scroll views through simulated pointer input and checks the
 * values, events and positions that result. Each test owns a UiHost at the default 1920 by 1080,
 * so the screen centre (960, 540) is also the centre of widgets placed there. Some tests call
 * UiInput and read the result at once, while the scroll tests step frames because layout, velocity
 * and gliding depend on time. A separate class measures the memory allocated by a warmed-up
 * interface.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class UiWidgetTests
{
    [Fact]
    public void Slider_clamps_rounds_notifies_on_change_and_follows_the_pointer()
    {
        using var ui = new UiHost();
        var s = Ui.NewSlider(ui.Root, "Volume", 0, 100, 0);
        s.GetComponent<RectTransform>()!.Place(Anchor.Center, 0, 0, 440, 40);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.value = 150;
        s.value = 100;
        s.wholeNumbers = true;
        s.value = 42.6f;
        // 150 is clamped to 100 and reported. Setting 100 again changes nothing and stays silent,
        // and 42.6 is rounded to 43 before it is reported.
        Assert.Equal(new[] { 100f, 43f }, seen);
        Assert.Equal(0.43f, s.fillRect!.anchorMax.X, 3);
        Assert.Equal(0.43f, s.handleRect!.anchorMin.X, 3);

        // The handle slides over 400 of the 440 units (20 kept at each end): 3/4 of the way is 50 + 300.
        UiInput.Down(new Vector2(960 - 200 + 300, 540));
        Assert.Equal(75, s.value);
        // The pointer is now beyond the slider's right edge at 1180, but the press still holds the
        // handle, so the value follows and stops at the maximum.
        UiInput.Move(new Vector2(960 + 400, 540));
        Assert.Equal(100, s.value);
        UiInput.Up(new Vector2(960 + 400, 540));
        s.interactable = false;
        // This point is the left end of the handle's path and would give 0 if the slider still
        // took input.
        UiInput.TapAt(new Vector2(960 - 200, 540));
        Assert.Equal(100, s.value);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        using var ui = new UiHost();
        var group = ui.Root.sceneObject.AddComponent<ToggleGroup>();
        var a = Ui.NewToggle(ui.Root, "A", "A", isOn: true);
        var b = Ui.NewToggle(ui.Root, "B", "B");
        b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -200);
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("A" + v));
        b.onValueChanged.AddListener(v => changes.Add("B" + v));
        // The listeners are already attached here, so the exact list checked below also shows that
        // joining a group reports no change.
        a.group = group;
        b.group = group;

        Assert.True(UiInput.Click("B"));
        // The toggle that loses its place reports before the new one does.
        Assert.Equal(new[] { "AFalse", "BTrue" }, changes);
        Assert.False(a.graphic!.enabled);
        Assert.True(UiInput.Click("B")); // the one that is on stays on
        Assert.True(b.isOn);
        group.allowSwitchOff = true;
        UiInput.Click("B");
        Assert.False(b.isOn);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Button_transitions_show_pressed_and_disabled_states()
    {
        using var ui = new UiHost();
        var b = Ui.NewButton(ui.Root, "B", "B");
        var img = (Image)b.targetGraphic!;
        // With no fade time the tint has its final colour right after the press, without stepping
        // a frame.
        b.colors = ColorBlock.Default with { fadeDuration = 0 };
        UiInput.Down(new Vector2(960, 540));
        Assert.Equal(ColorBlock.Default.pressedColor, img.tint);
        UiInput.Up(new Vector2(960, 540));

        var pressed = Sprites.CreateShape("pressed-look", SpriteShape.Circle);
        b.transition = Transition.SpriteSwap;
        b.spriteState = new SpriteState { pressedSprite = pressed };
        UiInput.Down(new Vector2(960, 540));
        Assert.Same(pressed, img.activeSprite);
        UiInput.Up(new Vector2(960, 540));

        b.transition = Transition.Animation;
        var triggers = new List<string>();
        b.triggered += triggers.Add;
        // The button itself stays interactable; it is disabled through the canvas group on its
        // object, which the layout update below picks up.
        b.sceneObject.AddComponent<CanvasGroup>().interactable = false;
        UiSystem.UpdateLayout();
        Assert.Equal(SelectionState.Disabled, b.currentState);
        Assert.Equal("Disabled", b.lastTrigger);
        Assert.Equal(new[] { "Disabled" }, triggers);
    }

    /// <summary>
    /// Builds a horizontal list centred on the screen. Items are 200 wide with no spacing, so the
    /// content width is 200 times the item count; a frame must be stepped before that width is
    /// read.
    /// </summary>
    private static (ScrollView sv, RectTransform content) HorizontalList(UiHost ui, int items)
    {
        var sv = Ui.NewScrollView(ui.Root, "List", horizontal: true, vertical: false);
        sv.GetComponent<RectTransform>()!.Place(Anchor.Center, 0, 0, 600, 200);
        var content = sv.content!;
        content.GetComponent<HorizontalLayoutGroup>()!.spacing = 0;
        for (int i = 0; i < items; i++) Ui.NewImage(content.transform, "Item" + i, Color.white).rectTransform.Size(200, 200);
        return (sv, content);
    }

    [Fact]
    public void Scroll_view_drag_measures_velocity_then_glides_and_reports_the_normalized_position()
    {
        using var ui = new UiHost();
        var (sv, content) = HorizontalList(ui, 8); // 1600 wide in a 600 view: 1000 to scroll
        ui.Step();
        Assert.Equal(1600, content.rect.width, 1);
        Assert.Equal(0, sv.horizontalNormalizedPosition, 3);
        var reported = new List<Vector2>();
        sv.onValueChanged.AddListener(reported.Add);

        var p = new Vector2(1100, 540);
        // The pointer rests at the start point for one frame before the press, so the drag is
        // measured from there.
        Input.SetMousePosition(p);
        ui.Step();
        Input.SetMouseButton(MouseButton.Left, true);
        ui.Step();
        for (int i = 0; i < 20; i++)
        {
            p.X -= 10; // 10 px per frame to the left: 600 px/s
            Input.SetMousePosition(p);
            ui.Step();
        }
        Assert.True(sv.isDragging);
        // Twenty moves of 10 px shift the content by the full 200, so no distance is lost at the
        // start of the drag. Of 1000 scrollable units that is 0.2.
        Assert.Equal(-200, content.anchoredPosition.X, 1);
        // Velocity is negative towards the left; the range lets the measured speed lag a little
        // behind the pointer's 600.
        Assert.InRange(-sv.velocity.X, 550, 600);
        Assert.Equal(0.2f, sv.horizontalNormalizedPosition, 3);
        Assert.NotEmpty(reported);

        Input.SetMouseButton(MouseButton.Left, false);
        ui.Step();
        // Read after the release frame, so the glide is compared with its own starting speed and
        // not with that of the drag.
        float v0 = sv.velocity.X;
        ui.Host.RunSeconds(1);
        // After one second the glide keeps 0.135 of its speed and has moved on to the left.
        Assert.Equal(v0 * 0.135f, sv.velocity.X, 0);
        Assert.True(content.anchoredPosition.X < -400);
        ui.Host.RunSeconds(5);
        // The glide must come to a full stop, not just become very slow.
        Assert.Equal(Vector2.Zero, sv.velocity);

        // The normalized position can also be set: 1 is the far end, where the content has moved
        // by 1600 - 600 = 1000.
        sv.horizontalNormalizedPosition = 1;
        Assert.Equal(-1000, content.anchoredPosition.X, 1);
        sv.horizontalNormalizedPosition = 0.5f;
        Assert.Equal(-500, content.anchoredPosition.X, 1);
    }

    [Fact]
    public void Scroll_view_dragged_past_the_end_springs_back()
    {
        using var ui = new UiHost();
        var (sv, content) = HorizontalList(ui, 8);
        ui.Step();
        // The list is at its start, so a drag of 200 to the right pulls the content beyond its
        // limit.
        UiInput.Drag(new Vector2(800, 540), new Vector2(1000, 540));
        Assert.InRange(content.anchoredPosition.X, 1, 199); // rubber band: less than the pointer moved
        ui.Host.RunSeconds(1);
        Assert.Equal(0, content.anchoredPosition.X, 1);
        // In clamped mode the same drag leaves no overshoot, so one frame is enough and no spring
        // time is needed.
        sv.movementType = ScrollMovement.Clamped;
        UiInput.Drag(new Vector2(800, 540), new Vector2(1000, 540));
        ui.Step();
        Assert.Equal(0, content.anchoredPosition.X, 1);
    }
}

/// <summary>
/// Guards against garbage made per frame by building a mixed interface of layout groups, buttons, a
/// slider and a scroll view, then counting allocated bytes.
/// </summary>
public class UiSteadyStateTests
{
    [Fact]
    public void Layout_passes_and_pointer_routing_allocate_nothing_once_warm()
    {
        using var ui = new UiHost();
        var panel = Ui.NewImage(ui.Root, "Panel", Color.gray, "rounded");
        panel.rectTransform.Place(Anchor.Center, 0, 0, 800, 600);
        var g = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
        g.childControlWidth = true;
        panel.sceneObject.AddComponent<CanvasGroup>().alpha = 0.8f;
        for (int i = 0; i < 5; i++) Ui.NewButton(panel.transform, "B" + i, "Button " + i);
        Ui.NewSlider(panel.transform, "S", 0, 1, 0.5f);
        var list = Ui.NewScrollView(ui.Root, "L", horizontal: true, vertical: false);
        for (int i = 0; i < 10; i++) Ui.NewImage(list.content!.transform, "I" + i, Color.white).rectTransform.Size(100, 100);
        var es = EventSystem.Ensure();
        // Warm-up rounds let one-time work, such as filling caches and growing buffers, happen
        // before the count starts.
        for (int i = 0; i < 5; i++) { ui.Step(); es.Move(new Vector2(900 + i, 500)); }

        // The counter covers the current thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            UiSystem.UpdateLayout();
            // Alternating between 900 and 901 makes each round a real pointer move.
            es.Move(new Vector2(900 + (i % 2), 500));
            _ = UiSystem.Raycast(new Vector2(960, 540));
            ui.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
