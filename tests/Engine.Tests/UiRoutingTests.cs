/*
 * Checks which UI element a pointer position or a name lookup reaches, on canvases built in code
 * under a UiHost. UiInput methods such as Tap, Down and Drag act on the UI straight away, while
 * the Input.Set calls take effect when the next ui.Step routes them. Buttons from MakeButton add
 * their name to a click list owned by the test, so the list shows which buttons fired, in what
 * order and how often. The last class compares name lookups with the elements a layout pass
 * visits.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class UiRoutingTests
{
    /// <summary>
    /// Centres a 300 x 100 button on the parent, shifted by x and y; it therefore covers 150 units
    /// to either side, which the pointer positions in the tests rely on.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, List<string> clicks, float x = 0, float y = 0)
    {
        var b = Ui.NewButton(parent, name, name, () => clicks.Add(name));
        b.GetComponent<RectTransform>()!.Place(Anchor.Center, x, y, 300, 100);
        return b;
    }

    /// <summary>
    /// The two flags differ on purpose: reached means the tap's hit object was the button, clicked
    /// means its handler ran. A button that is not interactable still takes the tap without a
    /// click, while one whose component is disabled is not the hit object.
    /// </summary>
    [Theory]
    [InlineData("none", true, true)]
    [InlineData("popup", false, false)]
    [InlineData("popup-canvas-off", true, true)]
    [InlineData("popup-group-passes", true, true)]
    [InlineData("popup-inactive", true, true)]
    [InlineData("button-not-interactable", true, false)]
    [InlineData("group-not-interactable", true, false)]
    [InlineData("button-disabled-component", false, false)]
    public void A_tap_reaches_the_button_only_when_nothing_above_takes_it(string setup, bool reached, bool clicked)
    {
        using var ui = new UiHost();
        var clicks = new List<string>();
        var view = Ui.NewRect(ui.Root, "View").Stretch();
        var button = MakeButton(view.transform, "Play", clicks);
        // Made after the view, so it lies above the button when shown. It starts inactive; "none"
        // and "popup-inactive" match no case below and leave it so.
        var popupCanvas = Ui.NewSubCanvas(ui.Root, "Popup");
        var cover = ui.Cover(popupCanvas.transform, "Dim");
        popupCanvas.sceneObject.SetActive(false);
        switch (setup)
        {
            case "popup": popupCanvas.sceneObject.SetActive(true); break;
            case "popup-canvas-off": popupCanvas.sceneObject.SetActive(true); popupCanvas.enabled = false; break;
            case "popup-group-passes":
                popupCanvas.sceneObject.SetActive(true);
                // The cover stays visible here, but its group lets the pointer through to the
                // button.
                popupCanvas.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "button-not-interactable": button.interactable = false; break;
            case "group-not-interactable": view.sceneObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "button-disabled-component": button.enabled = false; break;
        }
        var hit = UiInput.Tap("Play");
        Assert.Equal(clicked, clicks.Count == 1);
        Assert.Equal(reached, hit == button.sceneObject);
        // A disabled canvas keeps its objects active: the cover is still in the hierarchy.
        if (setup == "popup-canvas-off") Assert.True(cover.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void Click_by_name_presses_the_visible_interactable_one()
    {
        using var ui = new UiHost();
        var clicks = new List<string>();
        var hiddenWindow = Ui.NewSubCanvas(ui.Root, "Hidden");
        // The extra listener tells the two buttons of the same name apart: a click on the hidden
        // one would add "hidden" after "Close".
        MakeButton(hiddenWindow.transform, "Close", clicks).onClick.AddListener(() => clicks.Add("hidden"));
        hiddenWindow.enabled = false;
        var shown = Ui.NewSubCanvas(ui.Root, "Shown");
        var close = MakeButton(shown.transform, "Close", clicks);

        Assert.True(UiInput.Click("Close"));
        Assert.Equal(new[] { "Close" }, clicks);
        close.interactable = false;
        // Click reports false both for a button that is not interactable and for a name that does
        // not exist, and the list must not grow.
        Assert.False(UiInput.Click("Close"));
        Assert.False(UiInput.Click("Nothing"));
        Assert.Single(clicks);
    }

    [Fact]
    public void Sibling_order_and_canvas_sort_order_decide_the_topmost()
    {
        using var ui = new UiHost();
        var clicks = new List<string>();
        var a = MakeButton(ui.Root, "A", clicks);
        MakeButton(ui.Root, "B", clicks); // drawn after A, so above it
        UiInput.TapAt(new Vector2(960, 540));
        // Moving A to the end of its siblings puts it above B, so the same point now hits A.
        a.transform.SetAsLastSibling();
        UiInput.TapAt(new Vector2(960, 540));
        // Sort order outranks creation order: Top at 5 covers the host's canvas, and Under at -1
        // stays below it although it is made last.
        var top = Ui.NewCanvas("Top", sortingOrder: 5);
        MakeButton(top.transform, "C", clicks);
        var under = Ui.NewCanvas("Under", sortingOrder: -1);
        MakeButton(under.transform, "D", clicks);
        UiInput.TapAt(new Vector2(960, 540));
        Assert.Equal(new[] { "B", "A", "C" }, clicks);
        // Draw items run from back to front, the reverse of who gets the tap. The filter on
        // one-letter names keeps the four buttons and drops graphics with longer names.
        var draw = UiSystem.DrawItems.ToArray().Select(d => d.graphic.name).Where(n => n.Length == 1).ToArray();
        Assert.Equal(new[] { "D", "B", "A", "C" }, draw);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button()
    {
        using var ui = new UiHost();
        var clicks = new List<string>();
        MakeButton(ui.Root, "Left", clicks, -400);
        MakeButton(ui.Root, "Right", clicks, 400);
        var left = new Vector2(960 - 400, 540);
        var right = new Vector2(960 + 400, 540);

        // Left spans x 410 to 710 and Right 1210 to 1510, so this release lands on another button
        // and neither may fire.
        UiInput.Down(left); UiInput.Up(right);
        Assert.Empty(clicks);
        // Moving 30 pixels stays inside the button's half width of 150, so the press still counts
        // as a click.
        UiInput.Down(left); UiInput.Move(left + new Vector2(30, 0)); UiInput.Up(left + new Vector2(30, 0));
        Assert.Equal(new[] { "Left" }, clicks);
    }

    [Fact]
    public void Dragging_a_scroll_view_from_a_button_cancels_the_click()
    {
        using var ui = new UiHost();
        var clicks = new List<string>();
        var sv = Ui.NewScrollView(ui.Root, "List", horizontal: false, vertical: true);
        for (int i = 0; i < 8; i++) MakeButton(sv.content!.transform, "Item" + i, clicks);
        var item = UiInput.FindVisible("Item0")!;
        var p = item.screenCenter;
        // The drag starts on an item, so the button sees the press first and must give it up once
        // the scroll view takes over. Window y counts downwards, so minus 60 moves the pointer up,
        // and the content's y grows by 60.
        UiInput.Drag(p, p - new Vector2(0, 60));
        Assert.Empty(clicks);
        Assert.Equal(60, sv.content!.anchoredPosition.Y, 1); // the content followed the pointer up
    }

    [Fact]
    public void Input_pointer_is_routed_on_each_frame_and_keys_are_raised()
    {
        using var ui = new UiHost();
        var clicks = new List<string>();
        MakeButton(ui.Root, "Ok", clicks);
        var keys = new List<Key>();
        UiSystem.keyDown += keys.Add;
        ui.Step();
        Input.SetMousePosition(new Vector2(960, 540));
        Input.SetMouseButton(MouseButton.Left, true);
        ui.Step();
        // The press is seen after one step, but no click may come until the release is routed in
        // the next.
        Assert.Equal(SelectionState.Pressed, UiInput.Find<Button>("Ok")!.currentState);
        Input.SetMouseButton(MouseButton.Left, false);
        Input.SetKey(Key.Escape, true);
        ui.Step();
        Assert.Equal(new[] { "Ok" }, clicks);
        Assert.Equal(new[] { Key.Escape }, keys);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_one_click_and_a_key_struck_and_let_go_is_one_key_down()
    {
        using var ui = new UiHost();
        var clicks = new List<string>();
        MakeButton(ui.Root, "Ok", clicks);
        var keys = new List<Key>();
        UiSystem.keyDown += keys.Add;
        ui.Step();
        Input.SetMousePosition(new Vector2(960, 540));
        // Both changes fall between two steps, so the button state at the step is the same as
        // before. Comparing states alone would lose the tap; the press and the release each have
        // to be kept until the step.
        Input.SetMouseButton(MouseButton.Left, true);
        Input.SetMouseButton(MouseButton.Left, false);
        Input.SetKey(Key.Escape, true);
        Input.SetKey(Key.Escape, false);
        ui.Step();
        Assert.Equal(new[] { "Ok" }, clicks);
        Assert.Equal(new[] { Key.Escape }, keys);
        Assert.NotEqual(SelectionState.Pressed, UiInput.Find<Button>("Ok")!.currentState);

        // Three quick taps, one a frame: three clicks.
        for (int i = 0; i < 2; i++)
        {
            Input.SetMouseButton(MouseButton.Left, true);
            Input.SetMouseButton(MouseButton.Left, false);
            ui.Step();
        }
        Assert.Equal(3, clicks.Count);

        // Held, then released and pressed again within a frame: that click counts, the new press holds.
        Input.SetMouseButton(MouseButton.Left, true);
        // This press alone adds no click, so the count is still 3 when the next frame begins.
        ui.Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Input.SetMouseButton(MouseButton.Left, true);
        // The release completes the held press, giving click 4, and the press after it must leave
        // the button Pressed. Handling the two in the wrong order would lose one of these results.
        ui.Step();
        Assert.Equal(4, clicks.Count);
        Assert.Equal(SelectionState.Pressed, UiInput.Find<Button>("Ok")!.currentState);
        Input.SetMouseButton(MouseButton.Left, false);
        ui.Step();
        // Letting go of the second press completes it as click 5.
        Assert.Equal(5, clicks.Count);
    }
}

public class UiFindVisibleTests
{
    /// <summary>The walk that answers "is there one to find" without a pass agrees with what a pass visits.</summary>
    [Fact]
    public void FindVisible_skips_the_pass_only_when_a_pass_would_find_nothing()
    {
        // The scene holds one example for each way an element can drop out of a pass: an inactive
        // object, a disabled sub-canvas, a disabled root canvas, nested canvases, plain objects
        // without a rectangle, and a canvas under an inactive plain parent.
        using var ui = new UiHost();
        var shown = Ui.NewRect(ui.Root, "Shown");
        Ui.NewImage(shown.transform, "Deep", Color.white);
        var hidden = Ui.NewRect(ui.Root, "Hidden");
        Ui.NewImage(hidden.transform, "UnderHidden", Color.white);
        hidden.sceneObject.SetActive(false);
        var inner = Ui.NewSubCanvas(ui.Root, "Inner");
        Ui.NewImage(inner.transform, "UnderOffCanvas", Color.white);
        inner.enabled = false;
        var other = Ui.NewCanvas("Other", sortingOrder: 5);
        Ui.NewImage(other.transform, "OnOffRoot", Color.white);
        other.enabled = false;
        // These two exist in the scene but are not UI, so finding an object by name is not enough
        // to call it visible.
        new SceneObject("NotUi");
        new SceneObject("PlainUnder", shown.transform);
        var inInner = Ui.NewSubCanvas(inner.transform, "InInner");
        Ui.NewImage(inInner.transform, "UnderTwoCanvases", Color.white);
        var holder = new SceneObject("Holder");
        var held = Ui.NewCanvas("Held");
        // Held is created as a canvas of its own and then moved under a non-UI object, so its
        // visibility also depends on a parent outside the UI.
        held.transform.SetParent(holder.transform, false);
        Ui.NewImage(held.transform, "UnderHeld", Color.white);
        holder.SetActive(false);
        var names = new[] { "Canvas", "Shown", "Deep", "Hidden", "UnderHidden", "Inner", "UnderOffCanvas", "Other", "OnOffRoot", "NotUi", "Missing",
            "PlainUnder", "InInner", "UnderTwoCanvases", "Held", "UnderHeld" };

        // Takes the elements visited by a fresh layout pass as the reference and holds the three
        // lookups against it for every name, so wrong hits and wrong misses both fail.
        void Agree()
        {
            UiSystem.UpdateLayout();
            var visited = UiSystem.VisibleElements.Select(r => r.name).ToHashSet();
            foreach (var n in names)
            {
                Assert.Equal(visited.Contains(n), UiSystem.WouldVisit(n));
                Assert.Equal(visited.Contains(n), UiInput.FindVisible(n) != null);
                Assert.Equal(visited.Contains(n), UiInput.IsVisible(n));
            }
        }

        Agree();
        Assert.NotNull(UiInput.FindVisible("Deep"));
        Assert.Null(UiInput.FindVisible("UnderOffCanvas"));
        // Flips the switches: what was hidden is shown, Shown goes away, and InInner is turned off
        // inside the now enabled Inner, so its image stays hidden by its own canvas alone.
        hidden.sceneObject.SetActive(true);
        inner.enabled = true;
        other.enabled = true;
        shown.sceneObject.SetActive(false);
        inInner.enabled = false;
        holder.SetActive(true);
        Agree();
        Assert.True(UiInput.IsVisible("UnderHeld"));
        Assert.False(UiInput.IsVisible("UnderTwoCanvases"));
        Assert.NotNull(UiInput.FindVisible("UnderOffCanvas"));
        Assert.Null(UiInput.FindVisible("Deep"));
        EngineObject.Destroy(hidden.sceneObject);
        // The step gives the destroy a frame to take effect before the lookups are compared again.
        ui.Step();
        Agree();
        Assert.Null(UiInput.FindVisible("UnderHidden"));

        // Renamed objects are found by their new name only.
        shown.sceneObject.SetActive(true);
        // "Missing" had no object until now, and the next line gives the freed name "Shown" to a
        // new image. A lookup that remembered old names would fail on one of the two.
        shown.name = "Missing";
        Ui.NewImage(ui.Root, "Shown", Color.white);
        Agree();
        Assert.True(UiInput.IsVisible("Missing"));
        Assert.True(UiInput.IsVisible("Shown"));
    }
}
