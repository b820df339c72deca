/*
 * Checks that ad screens follow the windows that open, and that the ad components stay quiet when
 * there is nothing to show. AdsController.Instance holds the current screen type as shared state,
 * so tests first set it to a different screen and then see whether opening a window changes it.
 * Window code reacts over frames, which is why the host is stepped between an action and its
 * check. The second class opens the shipped windows by reflection and compares each with a table
 * of expected screens.
 */
using System.Numerics;
using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

public sealed class AdComponentsTests
{
    [Fact]
    public void A_window_with_an_ad_screen_lays_it_out_when_shown_and_when_it_comes_back_on_top()
    {
        using var w = new WindowHost();
        // The template in the library is edited before the popup is shown, so that the window
        // opened from it carries these ad settings.
        var template = w.Manager.Library.GetPopup<PopupC>()!;
        template.adsType = AdsType.AdsScreen;
        template.adScreenType = AdScreenType.Home;
        GameService.ShowPopup<PopupC>();
        w.Host.Step();
        Assert.Equal(AdScreenType.Home, AdsController.Instance!.currentAdScreenType);

        // Moves the controller away from Home; without this the second check would pass even if
        // showing the popup again did nothing.
        AdsController.Instance.ShowAdScreen(AdScreenType.Endlevel);
        GameService.ShowPopup<PopupC>();
        w.Host.Step();
        Assert.Equal(AdScreenType.Home, AdsController.Instance.currentAdScreenType);
    }

    [Theory]
    [InlineData(AdsType.None)]
    [InlineData(AdsType.Inter)]
    [InlineData(AdsType.Reward)]
    [InlineData(AdsType.NativeCollapse)]
    public void Other_invoker_kinds_lay_nothing_out(AdsType type)
    {
        using var w = new WindowHost();
        AdsController.Instance!.ShowAdScreen(AdScreenType.Endlevel);
        var invoker = new SceneObject("Window").AddComponent<AdsInvoker>();
        invoker.type = type;
        invoker.adScreenType = AdScreenType.Home;
        invoker.ShowAds();
        invoker.ShowAds(3);
        // The callbacks throw, so a kind that invoked them would fail the test, and a null
        // callback must be tolerated as well.
        invoker.ShowInter(() => throw new InvalidOperationException("not called"), "Home");
        invoker.ShowReward(null, () => throw new InvalidOperationException("not called"), "Home");
        w.Host.Step();
        // Still the screen set at the top, although the invoker asks for Home.
        Assert.Equal(AdScreenType.Endlevel, AdsController.Instance.currentAdScreenType);
    }

    [Fact]
    public void The_native_panel_hides_off_screen_and_without_a_ready_sdk_never_slides_in()
    {
        using var w = new WindowHost();
        var panel = new SceneObject("NativePanel");
        panel.transform.position = new Vector3(0, 40, 0);
        var container = new SceneObject("NativeCustomContainer").AddComponent<NativeCustomContainer>();
        container.nativeContainer = panel.transform;
        // Gives the panel time to reach its hidden X; its Y of 40 must not move.
        w.Host.RunSeconds(0.3);
        Assert.Equal(NativeCustomContainer.HiddenX, panel.transform.position.X, 0.01f);
        Assert.Equal(40f, panel.transform.position.Y, 0.01f);
        Assert.False(container.canShowNativeGameplay);
        // A long run with no ready SDK, to catch a panel that slides in on a timer.
        w.Host.RunSeconds(20);
        Assert.Equal(NativeCustomContainer.HiddenX, panel.transform.position.X, 0.01f);

        // The flag is raised by hand because nothing raised it during the run; stopping must lower
        // it again.
        container.canShowNativeGameplay = true;
        container.StopNativeGameplay();
        Assert.False(container.canShowNativeGameplay);
    }

    [Fact]
    public void The_ad_log_keeps_its_texts_and_removes_its_own_object()
    {
        using var w = new WindowHost();
        var go = new SceneObject("AdLog");
        // Kept inactive while the label is assigned, so that the component's start-up code finds
        // statusText already set when the object is activated.
        go.SetActive(false);
        var log = go.AddComponent<AdLog>();
        var status = Ui.NewLabel(w.Manager.transform, "Status", "");
        log.statusText = status;
        go.SetActive(true);
        Assert.True(AdLog.initializeDone);
        Assert.True(Log.Contains("Init ADLog Done"));
        Assert.False(status.sceneObject.activeSelf);
        w.Host.Step();
        // Engine objects compare equal to null once destroyed. The reference itself is still held,
        // so Assert.Null would not serve here.
        Assert.True(go == null);

        // The static call still reaches the label although the log's own object is gone, so the
        // label must not be a child of that object.
        AdLog.DisplayToast("loaded");
        Assert.True(AdLog.toastShowing);
        Assert.Equal("loaded", status.text);
    }
}

/// <summary>The shipped windows and the ad screen each lays out when it opens.</summary>
public sealed class WindowAdScreenTests
{
    /// <summary>Home and the upgrade popup: Home; the win and lose popups: Endlevel; the in-match view: Default; other popups: Popup.</summary>
    private static AdScreenType? Expected(Type type) => type.Name switch
    {
        "DemoView" or "DemoPopup" => null,
        "HomeView" or "PopupUpgrade" => AdScreenType.Home,
        "PopupWinLevel" or "PopupLose" => AdScreenType.Endlevel,
        "GamePlayView" => AdScreenType.Default,
        _ => AdScreenType.Popup,
    };

    /// <summary>
    /// Arguments for windows opened with data: an amount for the win popup and a booster type for
    /// the booster popup. The rest get null.
    /// </summary>
    private static object? ParamOf(Type type) => type.Name switch
    {
        "PopupWinLevel" => 150,
        "PopupBooster" => EBoosterType.speed,
        _ => null,
    };

    [Fact]
    public void Opening_each_window_lays_out_its_ad_screen()
    {
        using var t = new MatchPopupHost();
        var ads = AdsController.Instance!;
        // Limited to windows in the assembly that declares Window, which leaves out window types
        // the test project defines itself.
        var templates = WindowBuilders.All.Where(x => x.type.Assembly == typeof(Window).Assembly).ToList();
        Assert.Contains(templates, x => x.type == typeof(PopupWinLevel));
        foreach (var template in templates)
        {
            var expected = Expected(template.type);
            Assert.True(expected is null ? template.adsType == AdsType.None : template.adsType == AdsType.AdsScreen, template.name);
            // Windows with no expected screen are checked for AdsType.None alone and are not
            // opened.
            if (expected is not { } screen) continue;
            Assert.Equal(screen, template.adScreenType);

            // Another screen first, so the opening is what lays this one out.
            ads.ShowAdScreen(screen == AdScreenType.Loading ? AdScreenType.Home : AdScreenType.Loading);
            string method = template.kind == WindowKind.View ? nameof(GameService.ShowView) : nameof(GameService.ShowPopup);
            // The window type is known only at run time, so the generic method is closed over it
            // by reflection. It is static, hence the null target, and Invoke needs both arguments
            // spelled out.
            var show = typeof(GameService).GetMethod(method)!.MakeGenericMethod(template.type);
            var window = show.Invoke(null, new[] { null, ParamOf(template.type) });
            Assert.True(window != null, template.name + " did not open");
            t.Host.RunFrames(2);
            Assert.True(screen == ads.currentAdScreenType, $"{template.name}: {ads.currentAdScreenType} instead of {screen}");
            // Closes popups before the next template, so that a leftover one does not affect the
            // next opening.
            GameService.CloseAllPopup(false);
            t.Host.RunFrames(2);
        }
    }
}
