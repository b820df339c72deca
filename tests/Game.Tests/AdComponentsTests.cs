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
        var template = w.Manager.Library.GetPopup<PopupC>()!;
        template.adsType = AdsType.AdsScreen;
        template.adScreenType = AdScreenType.Home;
        GameService.ShowPopup<PopupC>();
        w.Host.Step();
        Assert.Equal(AdScreenType.Home, AdsController.Instance!.currentAdScreenType);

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
        invoker.ShowInter(() => throw new InvalidOperationException("not called"), "Home");
        invoker.ShowReward(null, () => throw new InvalidOperationException("not called"), "Home");
        w.Host.Step();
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
        w.Host.RunSeconds(0.3);
        Assert.Equal(NativeCustomContainer.HiddenX, panel.transform.position.X, 0.01f);
        Assert.Equal(40f, panel.transform.position.Y, 0.01f);
        Assert.False(container.canShowNativeGameplay);
        w.Host.RunSeconds(20);
        Assert.Equal(NativeCustomContainer.HiddenX, panel.transform.position.X, 0.01f);

        container.canShowNativeGameplay = true;
        container.StopNativeGameplay();
        Assert.False(container.canShowNativeGameplay);
    }

    [Fact]
    public void The_ad_log_keeps_its_texts_and_removes_its_own_object()
    {
        using var w = new WindowHost();
        var go = new SceneObject("AdLog");
        go.SetActive(false);
        var log = go.AddComponent<AdLog>();
        var status = Ui.NewLabel(w.Manager.transform, "Status", "");
        log.statusText = status;
        go.SetActive(true);
        Assert.True(AdLog.initializeDone);
        Assert.True(Log.Contains("Init ADLog Done"));
        Assert.False(status.sceneObject.activeSelf);
        w.Host.Step();
        Assert.True(go == null);

        AdLog.DisplayToast("loaded");
        Assert.True(AdLog.toastShowing);
        Assert.Equal("loaded", status.text);
    }
}
