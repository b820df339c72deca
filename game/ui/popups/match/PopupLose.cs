using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// The lose popup: a revive behind a rewarded ad, offered for 7 s of game time (the ring fills up and
/// the button locks), or "no thanks", which reloads the map.
/// </summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Endlevel)]
public class PopupLose : Window
{
    public const float ReviveSeconds = 7f;

    public Button? reviveBtn;
    public Image? fillImg;
    public Label? vandrikRemainText;
    public Label? humanRemainText;
    public Tween? moveTween;
    /// <summary>The line under the ring: the offer, or that it has run out.</summary>
    public Label? hintText;

    public const string OfferHint = "Watch a video to fight on where you fell.";
    public const string ExpiredHint = "The revive offer has run out.";

    protected internal override void BuildTemplate()
    {
        var panel = PopupParts.Panel(transform, 1040, 800, 0.7f);
        PopupParts.Title(panel.transform, "YOU DIED", -36, 80, new Color(1f, 0.4f, 0.35f));

        vandrikRemainText = Count(panel.transform, "VandrikRemain", "Vandriks left", -300, GamePlayView.Red);
        humanRemainText = Count(panel.transform, "HumanRemain", "Humans left", 300, GamePlayView.Green);

        var ring = Ui.NewImage(panel.transform, "ReviveRing", new Color(0.25f, 0.28f, 0.36f), "circle");
        ring.rectTransform.Place(Anchor.Center, 0, 64, 230, 230);
        ring.raycastTarget = false;
        fillImg = Ui.NewImage(ring.transform, "Fill", ItemArt.AdOrange, "circle");
        fillImg.rectTransform.Stretch();
        fillImg.type = ImageType.Filled;
        fillImg.fillMethod = FillMethod.Radial360;
        fillImg.fillOrigin = FillOrigin.RadialTop;
        fillImg.raycastTarget = false;
        var inner = Ui.NewImage(ring.transform, "Inner", new Color(0.12f, 0.14f, 0.2f), "circle");
        inner.rectTransform.Stretch(22, 22, 22, 22);
        inner.raycastTarget = false;
        var caption = Ui.NewLabel(inner.transform, "Caption", "<b>REVIVE?</b>", 40);
        caption.rectTransform.Stretch();
        hintText = Ui.NewLabel(panel.transform, "Hint", OfferHint, 30, ItemArt.TextDim);
        hintText.rectTransform.Place(Anchor.Center, 0, -80, 900, 44);

        var revive = PopupParts.Button(panel.transform, "OnClick_ButtonRevive", "Revive", Anchor.Bottom, 0, 150, 480, 116, ItemArt.Green, 50).button;
        revive.AddListener(OnClick_ButtonRevive);
        PopupParts.AdBadge(revive);
        reviveBtn = revive.GetComponent<Button>();
        PopupParts.Button(panel.transform, "OnClick_ButtonNothanks", "No thanks", Anchor.Bottom, 0, 42, 340, 84, ItemArt.Grey, 34).button.AddListener(OnClick_ButtonNothanks);
    }

    private static Label Count(Transform parent, string name, string caption, float x, Color color)
    {
        var box = Ui.NewImage(parent, name + "Box", new Color(0.18f, 0.21f, 0.29f), "rounded");
        box.rectTransform.Place(Anchor.Top, x, -150, 300, 130);
        box.raycastTarget = false;
        var label = Ui.NewLabel(box.transform, "Caption", caption, 28, ItemArt.TextDim);
        label.rectTransform.Place(Anchor.Top, 0, -8, 280, 40);
        var value = Ui.NewLabel(box.transform, name + "Text", "0", 60, color);
        value.rectTransform.Place(Anchor.Bottom, 0, 8, 280, 76);
        return value;
    }

    public override void Show(Action? onComplete, object? param)
    {
        base.Show(onComplete, param);
        _reviveAsked = _expired = false;
        if (reviveBtn != null) reviveBtn.interactable = true;
        if (hintText != null) hintText.text = OfferHint;
        moveTween?.Kill();
        if (fillImg != null)
        {
            var fill = fillImg;
            fill.fillAmount = 0f;
            moveTween = Tweens.To(() => fill.fillAmount, v => fill.fillAmount = v, 1f, ReviveSeconds)
                .WithEase(Ease.Linear)
                .LinkTo(sceneObject)
                .OnDone(ExpireOffer);
        }
        var level = GamePlayManager.instance?.levelController;
        if (vandrikRemainText != null) vandrikRemainText.text = (level?.vandrikRemain ?? 0).ToString(CultureInfo.InvariantCulture);
        if (humanRemainText != null) humanRemainText.text = (level?.humanRemain ?? 0).ToString(CultureInfo.InvariantCulture);
        // The HUD's colours: the player's side green, the other red.
        var playerTeam = level?.player?.Team() ?? Team.human;
        if (vandrikRemainText != null) vandrikRemainText.color = GamePlayView.TeamColor(Team.vandrik, playerTeam);
        if (humanRemainText != null) humanRemainText.color = GamePlayView.TeamColor(Team.human, playerTeam);
        GameService.StopMusic();
        GameService.PlayMusic(SoundID.ReviveCD, true);
    }

    /// <summary>A revive ad asked for and not yet answered: the offer running out meanwhile does not end the level.</summary>
    private bool _reviveAsked;
    private bool _expired;

    /// <summary>
    /// The 7 s are up: the button locks (and looks it), the line says so and the countdown loop stops; the
    /// level ends lost unless a revive ad asked for in time is still to answer.
    /// </summary>
    public void ExpireOffer()
    {
        _expired = true;
        if (reviveBtn != null) reviveBtn.interactable = false;
        if (hintText != null) hintText.text = ExpiredHint;
        GameService.StopMusic();
        if (!_reviveAsked) EndLost();
    }

    /// <summary>A rewarded ad; when it paid the player is revived and the popup closes (even if the ring filled meanwhile).</summary>
    public void OnClick_ButtonRevive()
    {
        _reviveAsked = true;
        GamePlayManager.instance?.OnWatchAds(() =>
        {
            _reviveAsked = false;
            GamePlayManager.instance?.levelController?.Revive();
            GameService.ClosePopup<PopupLose>();
        }, RewardedPositionType.Revive, () =>
        {
            _reviveAsked = false;
            if (_expired) EndLost();
        });
    }

    /// <summary>A closed popup's offer is over: its ring stops, so running out later neither stops the revived fight's music nor ends the level.</summary>
    public override void ResetData()
    {
        moveTween?.Kill();
        moveTween = null;
    }

    private static void EndLost() => GamePlayManager.instance?.levelController?.EndLost();

    public void OnClick_ButtonNothanks()
    {
        EndLost();
        MatchAds.ReloadActiveScene();
        GameService.ClosePopup<PopupLose>();
        AdsController.Instance?.ShowInters2(null, MatchAds.Endlevel);
    }
}
