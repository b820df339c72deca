using Engine;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>The pause popup: back to the level, or home (the map reloads and the level counts as left).</summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupPause : Window
{
    protected internal override void BuildTemplate()
    {
        var panel = PopupParts.Panel(transform, 820, 560);
        PopupParts.Title(panel.transform, "PAUSED", -48, 72);
        var hint = Ui.NewLabel(panel.transform, "Message", "Leaving now ends this level.", 34, ItemArt.TextDim);
        hint.rectTransform.Place(Anchor.Top, 0, -160, 720, 60);
        PopupParts.Button(panel.transform, "OnClick_Resume", "Resume", Anchor.Center, 0, -40, 440, 110, ItemArt.Green, 46).button.AddListener(OnClick_Resume);
        PopupParts.Button(panel.transform, "OnClick_Home", "Home", Anchor.Bottom, 0, 56, 440, 100, Ui.ButtonColor).button.AddListener(OnClick_Home);
    }

    public void OnClick_Resume()
    {
        Time.timeScale = 1f;
        GameService.ClosePopup<PopupPause>();
        AdsController.Instance?.ShowInters2(null, MatchAds.Resume);
    }

    public void OnClick_Home()
    {
        Time.timeScale = 1f;
        GameService.ClosePopup<PopupPause>();
        // Built before the reload, so it carries the HP, weapon and progress of the level being left.
        TrackingEvent.LogStageEnd(ResultState.abort, "");
        MatchAds.ReloadActiveScene();
        AdsController.Instance?.ShowInters2(null, MatchAds.Home);
        if (GamePlayManager.instance is { } manager) manager.isReplay = true;
    }
}
