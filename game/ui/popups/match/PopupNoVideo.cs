/*
 * Shows a fixed message with one OK button, whose handler closes the popup; it overrides no Show,
 * so a parameter passed on opening changes nothing in the text.
 */
using Engine;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>Reports a rewarded advertisement that did not pay; nothing else changes.</summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupNoVideo : Window
{
    protected internal override void BuildTemplate()
    {
        var panel = PopupParts.Panel(transform, 860, 460, 0.6f);
        PopupParts.Title(panel.transform, "NO VIDEO", -44, 60, new Color(1f, 0.75f, 0.3f));
        var text = Ui.NewLabel(panel.transform, "Message", "No video is available right now.\nPlease try again later.", 36, ItemArt.TextDim);
        text.rectTransform.Place(Anchor.Center, 0, 10, 760, 130);
        PopupParts.Button(panel.transform, "OnClick_CLose", "OK", Anchor.Bottom, 0, 46, 340, 104, Ui.ButtonColor).button.AddListener(OnClick_CLose);
    }

    /// <summary>
    /// Leaves Time.timeScale alone, unlike the handlers of PopupBooster, so a caller that paused
    /// the game must resume it itself.
    /// </summary>
    public void OnClick_CLose() => GameService.ClosePopup<PopupNoVideo>();
}
