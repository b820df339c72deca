using Engine;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// Tells the player the connection is lost. Closing it while still offline hands it back to the
/// internet watchdog, which opens it again 0.25 s later while the device stays offline.
/// </summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupCheckInternet : Window
{
    protected internal override void BuildTemplate()
    {
        var panel = PopupParts.Panel(transform, 860, 480, 0.75f);
        PopupParts.Title(panel.transform, "NO INTERNET", -44, 60, new Color(1f, 0.75f, 0.3f));
        var text = Ui.NewLabel(panel.transform, "Message", "The connection was lost.\nPlease check your network and try again.", 36, ItemArt.TextDim);
        text.rectTransform.Place(Anchor.Center, 0, 10, 760, 140);
        PopupParts.Button(panel.transform, "OnClick_Close", "OK", Anchor.Bottom, 0, 50, 340, 104, Ui.ButtonColor).button.AddListener(OnClick_Close);
    }

    /// <summary>Online: the popup closes and the watchdog stays stopped; offline: it closes and the watchdog starts again.</summary>
    public void OnClick_Close()
    {
        var watchdog = CheckInternet.Instance;
        if (watchdog == null || watchdog.IsInternetConnected) GameService.ClosePopup<PopupCheckInternet>(null);
        else watchdog.CloseCheck(true);
    }
}
