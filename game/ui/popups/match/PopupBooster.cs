/*
 * Builds a popup with two ways out and fills it for one booster. BuildTemplate creates the widgets
 * and wires both buttons; Show then stores the booster type and refreshes the icon and title. The
 * watch handler later reads that stored type to pick the HUD call, so Show must have received a
 * type first. Both handlers set the time scale to 1 and close the popup.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// The booster offer opened from a HUD booster button (with the game paused): watching the ad hands the
/// booster's own request to the HUD; either way the game goes on.
/// </summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupBooster : Window
{
    public EBoosterType boosterType;
    public Label? title;
    public Image? icon;

    protected internal override void BuildTemplate()
    {
        var panel = PopupParts.Panel(transform, 900, 760);
        title = PopupParts.Title(panel.transform, "Booster", -40, 64);
        var disc = Ui.NewImage(panel.transform, "IconDisc", new Color(0.22f, 0.27f, 0.38f), "circle");
        disc.rectTransform.Place(Anchor.Top, 0, -130, 230, 230);
        disc.raycastTarget = false;
        icon = Ui.NewImage(disc.transform, "Icon", Color.white);
        icon.rectTransform.Stretch(28, 28, 28, 28);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var hint = Ui.NewLabel(panel.transform, "Message", "Watch a video to use this booster.", 34, ItemArt.TextDim);
        hint.rectTransform.Place(Anchor.Top, 0, -384, 800, 56);
        var watch = PopupParts.Button(panel.transform, "OnClick_WatchAds", "Watch ad", Anchor.Bottom, 0, 150, 460, 110, ItemArt.Green, 46).button;
        watch.AddListener(OnClick_WatchAds);
        PopupParts.AdBadge(watch);
        PopupParts.Button(panel.transform, "OnClick_Nothanks", "No thanks", Anchor.Bottom, 0, 40, 340, 84, ItemArt.Grey, 34).button.AddListener(OnClick_Nothanks);
    }

    /// <summary>Shown with the booster type: its name and picture. A parameter of another type keeps what was shown.</summary>
    public override void Show(Action? onComplete, object? param)
    {
        base.Show(onComplete, param);
        if (param is not EBoosterType type) return;
        // Stored before the lookup, so the watch button asks for the right booster even when no
        // info is found and the old icon and title stay.
        boosterType = type;
        var info = GamePlayManager.instance?.assetCollection?.GetBoosterInfo(type);
        if (info == null) return;
        if (icon != null) icon.sprite = info.icon;
        if (title != null) title.text = "<b>" + info.name + "</b>";
    }

    public void OnClick_WatchAds()
    {
        var view = UIManager.Instance?.GetWindow<GamePlayView>();
        if (view != null)
        {
            // With speed stored, only OnClick_SpeedUp runs; a type without a case sends no
            // request, yet the popup still closes.
            switch (boosterType)
            {
                case EBoosterType.invisible: view.OnClick_Invi(15); break;
                case EBoosterType.speed: view.OnClick_SpeedUp(); break;
                case EBoosterType.show: view.OnClick_ShowEnemy(); break;
            }
        }
        // Kept outside the HUD check, so time runs at normal speed again even when no GamePlayView
        // exists.
        Time.timeScale = 1f;
        GameService.ClosePopup<PopupBooster>();
    }

    public void OnClick_Nothanks()
    {
        // Time is restored and the popup closed before the interstitial is requested; the null
        // callback means no step here depends on the ad.
        Time.timeScale = 1f;
        GameService.ClosePopup<PopupBooster>();
        AdsController.Instance?.ShowInters2(null, MatchAds.Nothanks);
    }
}
