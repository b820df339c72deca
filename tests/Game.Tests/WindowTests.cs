using System.Reflection;
using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

public class WindowTests
{
    // Script, then: popup history (bottom first), view history, windows showing, reveals over the whole script.
    [Theory]
    [InlineData("A A", "A", "", "A", "A")]                          // show the top again: history unchanged, revealed
    [InlineData("A -A A A", "A", "", "A", "A")]                     // a hidden popup shown twice is pushed once
    [InlineData("A B C A", "B C A", "", "A B C", "A")]              // re-show one below: it moves to the top
    [InlineData("A B C A -", "B C", "", "B C", "A C")]              // ... closing it reveals the popup that was on top
    [InlineData("A B -A", "B", "", "B", "B")]                       // close one under another: the upper one stays, revealed
    [InlineData("A B C -B -", "A", "", "A", "C A")]                 // ... the others keep their order
    [InlineData("A B -B", "A", "", "A", "A")]                       // close the top by type: the one under it is revealed
    [InlineData("V A -", "", "", "V", "V")]                         // close the last: the current view is revealed
    [InlineData("V A -A", "", "", "V", "V")]
    [InlineData("A -", "", "", "", "")]                             // close the last without a view: nothing revealed
    [InlineData("- -A A -A -A", "", "", "", "")]                    // closes with an empty history do nothing
    [InlineData("A N -N", "A", "", "A", "")]                        // a popup without history never enters it
    [InlineData("A N -", "", "", "N", "")]
    [InlineData("A B N *", "", "", "N", "")]                        // close all of the history: one without history stays
    [InlineData("A B N **", "", "", "", "")]                        // close every popup
    [InlineData("V A V", "", "", "V", "V")]                         // show the current view again: popups closed, view revealed
    [InlineData("V A W", "", "V", "W", "")]                         // a view replaces another, which goes on the view history
    [InlineData("V W <", "", "", "V", "")]                          // going back shows it again, without pushing the other
    public void Window_stacks_follow_the_calls(string script, string popups, string views, string showing, string reveals)
    {
        using var w = new WindowHost();
        w.Run(script);
        Assert.Equal(popups, WindowHost.Names(w.Manager.PopupHistory));
        Assert.Equal(views, WindowHost.Names(w.Manager.ViewHistory));
        Assert.Equal(showing, w.Showing());
        Assert.Equal(reveals, string.Join(" ", TestWindow.Events.Select(e => e[7..])));
    }

    [Fact]
    public void Completions_run_where_the_windows_really_change()
    {
        using var w = new WindowHost();
        var log = new List<string>();
        w.Show("A", () => log.Add("first show"));
        Assert.Empty(log); // a first show keeps its completion without running it
        w.Show("A", () => log.Add("again"));
        Assert.Equal(["again"], log); // on top already: revealed, completion at once

        w.Show("B");
        TestWindow.Events.Clear();
        GameService.ClosePopup<PopupA>(() => log.Add("closed A, " + string.Join(",", TestWindow.Events)));
        Assert.Equal("closed A, reveal B", log[^1]); // runs after revealing the popup above

        GameService.ClosePopup(() => log.Add("closed top"));
        Assert.Equal("closed top", log[^1]);
        int n = log.Count;
        GameService.ClosePopup(() => log.Add("empty"));
        GameService.ClosePopup<PopupA>(() => log.Add("empty by type"));
        Assert.Equal(n, log.Count); // empty history: no completion

        // A popup hidden behind the manager's back is popped without completion or reveal.
        w.Show("C");
        w.Get("C")!.HideImmediate();
        TestWindow.Events.Clear();
        GameService.ClosePopup(() => log.Add("hidden"));
        Assert.Equal(n, log.Count);
        Assert.Empty(TestWindow.Events);
        Assert.Empty(w.Manager.PopupHistory);
    }

    [Fact]
    public void Close_all_runs_its_completion_first_so_a_popup_it_opens_closes_with_the_rest()
    {
        using var w = new WindowHost();
        w.Run("A B");
        bool aShowingInside = false;
        GameService.CloseAllPopup(true, () =>
        {
            aShowingInside = w.Get("A")!.IsShowing;
            w.Show("C");
        });
        Assert.True(aShowingInside);
        Assert.Equal("", w.Showing());
        Assert.Empty(w.Manager.PopupHistory);
        Assert.Empty(TestWindow.Events);
    }

    [Fact]
    public void A_window_is_built_once_under_its_layer_and_a_missing_one_is_never_built()
    {
        using var w = new WindowHost();
        var a = w.Show("A")!;
        w.Run("-A A");
        Assert.Same(a, w.Get("A"));
        Assert.Same(w.Manager.PopupLayer!.transform, a.transform.parent);
        Assert.Equal("PopupA", a.name);
        Assert.True(w.Manager.IsPopupShowing<PopupA>());
        Assert.True(GameService.IsAnyPopupShowing());
        var v = w.Show("V")!; // closes the popups of the history
        Assert.Same(w.Manager.MenuLayer!.transform, v.transform.parent);
        Assert.Same(v, w.Manager.CurrentView);
        Assert.Null(w.Manager.GetPopup<ViewV>());

        Assert.Null(GameService.ShowPopup<PopupMissing>());
        Assert.Null(GameService.ShowView<PopupMissing>());
        Assert.Null(w.Manager.GetWindow<PopupMissing>());
        Assert.False(w.Manager.IsPopupShowing<PopupMissing>());
        Assert.False(GameService.IsAnyPopupShowing());
    }

    [Fact]
    public void A_window_shown_by_activation_hides_only_with_an_enabled_canvas()
    {
        using var w = new WindowHost();
        var p = GameService.ShowPopup<PopupObj>()!;
        Assert.True(p.IsShowing);
        p.m_canvas!.enabled = false;
        GameService.ClosePopup<PopupObj>();
        Assert.True(p.sceneObject.activeSelf); // not hidden: no enabled canvas
        p.m_canvas.enabled = true;
        GameService.ShowPopup<PopupObj>(); // already showing and on top
        GameService.ClosePopup<PopupObj>();
        Assert.False(p.sceneObject.activeSelf);
        Assert.False(p.IsShowing);
    }

    [Fact]
    public void The_fade_in_runs_on_unscaled_time()
    {
        using var w = new WindowHost();
        Time.timeScale = 0;
        var p = GameService.ShowPopup<PopupFade>()!;
        var g = p.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, g.alpha);
        Assert.False(g.interactable);
        w.RunSeconds(0.5);
        Assert.InRange(g.alpha, 0.4f, 0.6f);
        w.RunSeconds(0.6);
        Assert.Equal(1f, g.alpha);
        Assert.True(g.interactable);
    }

    [Fact]
    public void Buttons_pressed_by_name_open_and_close_a_popup_which_blocks_the_view()
    {
        using var w = new WindowHost();
        GameService.ShowView<DemoView>();
        w.Step();
        Assert.True(UiInput.Click("OnClick_OpenPopup"));
        var popup = w.Manager.GetPopup<DemoPopup>()!;
        Assert.True(popup.IsShowing);
        w.RunSeconds(0.5);

        // A tap on the view's button lands on the popup's backdrop.
        Assert.Null(UiInput.Tap("OnClick_OpenPopup"));
        Assert.Single(w.Manager.PopupHistory);

        Assert.True(UiInput.Click("OnClick_Close"));
        Assert.False(popup.IsShowing);
        Assert.Empty(w.Manager.PopupHistory);
        Assert.False(UiInput.IsVisible("OnClick_Close"));
        Assert.NotNull(UiInput.Tap("OnClick_OpenPopup"));
        Assert.True(popup.IsShowing);
    }

    [Fact]
    public void A_parameter_reaches_the_window_and_buttons_can_be_locked()
    {
        using var w = new WindowHost();
        GameService.ShowPopup<DemoPopup>(null, "Hello there");
        w.RunSeconds(0.5); // the panel lets input in once it has popped in
        Assert.Equal("Hello there", UiInput.TextOf("Message"));
        var close = UiInput.Find<ButtonBase>("OnClick_Close")!;
        close.SetInteract(false);
        Assert.False(UiInput.Click("OnClick_Close"));
        close.SetInteract(true);
        Assert.True(UiInput.Click("OnClick_Close"));
    }

    [Fact]
    public void Every_window_type_of_the_game_has_a_builder_and_builds()
    {
        using var w = new WindowHost();
        var types = typeof(Window).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t != typeof(Window) && typeof(Window).IsAssignableFrom(t)).ToList();
        Assert.NotEmpty(types);
        var library = UILibrary.FromRegistry();
        foreach (var t in types)
        {
            var attr = t.GetCustomAttribute<WindowTemplateAttribute>();
            Assert.True(attr != null, t.Name + " is not listed in the window library ([WindowTemplate])");
            var list = attr!.Kind == WindowKind.View ? library.ListView : library.ListPopup;
            var entry = Assert.Single(list, d => d.view?.type == t);
            Assert.Equal(t.Name, entry.name);

            var window = entry.view!.Instantiate(w.Manager.fxLayer!.transform);
            Assert.True(window != null, t.Name + " did not build");
            Assert.IsType(t, window);
            Assert.NotNull(window!.m_canvas);
            Assert.NotNull(window.adsInvoker);
        }
    }

    [Fact]
    public void The_library_lists_by_kind_and_drops_entries_without_a_template()
    {
        using var w = new WindowHost();
        var lib = w.Manager.Library;
        Assert.Equal(typeof(PopupA), lib.GetPopup<PopupA>()!.type);
        Assert.Null(lib.GetView<PopupA>());
        Assert.Equal(typeof(ViewV), lib.GetView<TestWindow>()!.type); // first view entry that is a TestWindow

        var json = EngineJson.ToJson(lib);
        var back = EngineJson.FromJson<UILibrary>(json.Replace("Game.Tests.PopupB", "Game.Tests.Gone"))!;
        Assert.Contains(back.ListPopup, d => d.name == "PopupB" && d.view == null);
        back.ScanForMissing();
        Assert.DoesNotContain(back.ListPopup, d => d.view == null);
        Assert.Contains(back.ListPopup, d => d.view?.type == typeof(PopupA));
    }

    [Fact]
    public void The_manager_survives_a_scene_change_with_its_windows()
    {
        using var w = new WindowHost();
        w.Host.World.Scenes.Register("empty", _ => { });
        var v = w.Show("V")!;
        w.Show("A");
        w.Host.World.Scenes.Load("empty");
        w.Step();
        Assert.True(v != null && v.IsShowing);
        Assert.Same(w.Manager, UIManager.Instance);
        Assert.Equal("A", WindowHost.Names(w.Manager.PopupHistory));
    }
}
