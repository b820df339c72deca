using Engine;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// The settings: sound effects and music switches, and the privacy-policy and terms-of-use links.
/// Closing it sets the time scale back to 1 (the HUD pauses the game when it opens it).
/// </summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupSetting : Window
{
    public const string OnText = "On";
    public const string OffText = "Off";

    public Image? soundImg;
    public Image? musicImg;
    public Sprite? musicOn;
    public Sprite? musicOff;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public Label? soundText;
    public Label? musicText;
    /// <summary>The two switches' knob, track and state text.</summary>
    public ToggleAnimation? soundSwitch, musicSwitch;
    /// <summary>Says that a document's link could not be opened, and where the document is.</summary>
    public Label? linkNote;
    public const string PolicyName = "Privacy Policy", TermsName = "Terms of Use";

    private Image? _soundButton;
    private Image? _musicButton;

    protected internal override void BuildTemplate()
    {
        var backdrop = WindowLayout.Backdrop(transform);
        var panel = HomeWidgets.TitledPanel(transform, "SETTINGS", 1000, 760);
        PopupEntrance.Add(backdrop, panel);
        musicOn = HomeArt.Music(true);
        musicOff = HomeArt.Music(false);
        soundOn = HomeArt.Sound(true);
        soundOff = HomeArt.Sound(false);

        (_soundButton, soundImg, soundText, soundSwitch) = SwitchRow(panel.transform, "OnClick_Sound", "Sound", 150, OnClick_Sound);
        (_musicButton, musicImg, musicText, musicSwitch) = SwitchRow(panel.transform, "OnClick_Music", "Music", -10, OnClick_Music);

        var policy = WindowLayout.Button(panel.transform, "OnClickPolicy", "Privacy Policy", OnClickPolicy, new Color(0.3f, 0.35f, 0.46f));
        policy.GetComponent<RectTransform>()!.Place(Anchor.Bottom, -220, 70, 400, 110);
        if (HomeWidgets.Caption(policy) is { } p) p.fontSize = p.maxSize = 40;
        var terms = WindowLayout.Button(panel.transform, "OnClickTern", "Terms of Use", OnClickTern, new Color(0.3f, 0.35f, 0.46f));
        terms.GetComponent<RectTransform>()!.Place(Anchor.Bottom, 220, 70, 400, 110);
        if (HomeWidgets.Caption(terms) is { } t) t.fontSize = t.maxSize = 40;

        linkNote = Ui.NewLabel(panel.transform, "LinkNote", "", 28, HomeWidgets.TextDim);
        linkNote.rectTransform.Place(Anchor.Bottom, 0, 190, 940, 90);
        linkNote.raycastTarget = false;

        HomeWidgets.CloseButton(panel.transform, OnClick_Close);
    }

    /// <summary>One switch: a wide button with the picture, the name and "On" or "Off".</summary>
    private static (Image button, Image picture, Label state, ToggleAnimation toggle) SwitchRow(Transform panel, string name, string title, float y, Action onClick)
    {
        var b = WindowLayout.Button(panel, name, "", onClick, HomeWidgets.Green);
        var img = b.GetComponent<Image>()!;
        b.GetComponent<RectTransform>()!.Place(Anchor.Center, 0, y, 760, 130);
        var icon = Ui.NewImage(b.transform, "Icon", Color.white);
        icon.rectTransform.Place(Anchor.Left, 30, 0, 96, 96);
        icon.raycastTarget = false;
        var label = Ui.NewLabel(b.transform, "Title", title, 56, Color.white, TextAnchor.MiddleLeft);
        label.fontStyle = FontStyle.Bold;
        label.rectTransform.Stretch(160, 4, 340, 4);
        var state = Ui.NewLabel(b.transform, "State", OnText, 50, Color.white, TextAnchor.MiddleRight);
        state.fontStyle = FontStyle.Bold;
        state.rectTransform.Place(Anchor.Right, -220, 0, 110, 84);
        // The switch: a track with a knob that slides to the side of the state.
        var track = Ui.NewImage(b.transform, "Switch", Color.white);
        track.sprite = HomeArt.SwitchTrack(true);
        track.rectTransform.Place(Anchor.Right, -30, 0, 170, 84);
        track.raycastTarget = false;
        var knobArea = Ui.NewRect(track.transform, "KnobArea").Stretch(24, 6, 24, 6);
        var knob = Ui.NewImage(knobArea.transform, "Knob", Color.white, "circle");
        knob.rectTransform.Place(Anchor.Right, 18, 0, 72, 72);
        knob.raycastTarget = false;
        var sw = track.sceneObject.AddComponent<ToggleAnimation>();
        sw.toggleBG = track;
        sw.bgOn = HomeArt.SwitchTrack(true);
        sw.bgOff = HomeArt.SwitchTrack(false);
        sw.handle = knob.rectTransform;
        sw.text = state;
        return (img, icon, state, sw);
    }

    public override void Show(Action? onComplete, object? param)
    {
        base.Show(onComplete, param);
        PopupEntrance.Replay(transform);
        if (linkNote != null) linkNote.text = "";
        UpdateConfig();
    }

    /// <summary>Shows the two switches as they stand.</summary>
    public void UpdateConfig()
    {
        bool music = GameService.EnableMusic, sfx = GameService.EnableSfx;
        if (musicImg != null) musicImg.sprite = music ? musicOn : musicOff;
        if (musicText != null) musicText.text = music ? OnText : OffText;
        musicSwitch?.OnToggleChanged(music);
        if (soundImg != null) soundImg.sprite = sfx ? soundOn : soundOff;
        if (soundText != null) soundText.text = sfx ? OnText : OffText;
        soundSwitch?.OnToggleChanged(sfx);
        if (_musicButton != null) _musicButton.color = music ? HomeWidgets.Green : HomeWidgets.Red;
        if (_soundButton != null) _soundButton.color = sfx ? HomeWidgets.Green : HomeWidgets.Red;
    }

    public void OnClick_Sound()
    {
        GameService.EnableSfx = !GameService.EnableSfx;
        UpdateConfig();
    }

    public void OnClick_Music()
    {
        GameService.EnableMusic = !GameService.EnableMusic;
        UpdateConfig();
    }

    /// <summary>Opens the privacy policy (a document shipped under Resources, or a web link).</summary>
    public void OnClickPolicy() => OpenDocument(PolicyName, SDKDataAssets.Instance?.policyUrl ?? GameSDKSettings.policyUrl);

    /// <summary>Opens the terms of use (a document shipped under Resources, or a web link).</summary>
    public void OnClickTern() => OpenDocument(TermsName, SDKDataAssets.Instance?.termOfUseUrl ?? GameSDKSettings.termOfUseUrl);

    /// <summary>Opens the document's link; when it cannot be opened the popup says so, and where the document is.</summary>
    private void OpenDocument(string name, string url)
    {
        if (linkNote != null) linkNote.text = "";
        Application.OpenURL(url, reason =>
        {
            if (linkNote != null) linkNote.text = LinkFailedText(name, reason, DocumentPlace(url));
        });
    }

    /// <summary>What the popup says when a document's link cannot be opened.</summary>
    public static string LinkFailedText(string name, string reason, string place) =>
        $"The {name} could not be opened ({reason}).\nIt is at {place}";

    /// <summary>Where the document is: the shipped file's full path, or the link itself.</summary>
    public static string DocumentPlace(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out _) ? url
        : Application.ShippedDocument(url) ?? Path.Combine(Assets.ResourcesDir, url);

    public void OnClick_Close()
    {
        GameService.ClosePopup<PopupSetting>();
        Time.timeScale = 1;
    }
}
