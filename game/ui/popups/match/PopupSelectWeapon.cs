using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// The selection popup that starts a level: first the team page (the team the level offers, a switch for
/// a rewarded ad, and the play button), then the weapon page for humans or the creature page for
/// vandriks. One tile of each page is free; in the first five levels the free weapon is a long-range one.
/// </summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupSelectWeapon : Window
{
    /// <summary>Attack range from which a weapon counts as long-range for the first levels' free pick.</summary>
    public const float LongRange = 50f;
    /// <summary>Stored levels (0-based) up to which the free weapon is a long-range one.</summary>
    public const int EarlyLevels = 4;
    /// <summary>Draws tried for a long-range weapon before the last draw is kept.</summary>
    public const int MaxRedraws = 200;

    public Image? icon;
    public Label? teamName;
    public Label? playText;
    public Button? changeTeamBtn;
    public Sprite? humanSprite;
    public Sprite? vandrikSprite;
    public SceneObject? selectTeam;
    public SceneObject? selectWeapon;
    public List<SelectWeaponItem> weaponItems = new();
    public ScrollView? scrollWeapon;
    public SelectWeaponItem? rpg;
    public SelectWeaponItem? sniper;
    public SceneObject? selectVandrik;
    public List<SelectVandrikItem> vandrikItems = new();
    public ScrollView? scrollVandrik;
    public bool isHuman;

    /// <summary>Names the free pick of the page the team leads to.</summary>
    public Label? offerText;

    private Image? _teamDisc;

    protected internal override void BuildTemplate()
    {
        WindowLayout.Backdrop(transform, new Color(0f, 0f, 0f, 0.55f));
        var assets = GamePlayManager.instance?.assetCollection;
        humanSprite = GameSprites.Get("icons/weapon2");
        vandrikSprite = GameSprites.Get("icons/vandrik1");
        BuildTeamPage();
        selectWeapon = BuildItemPage("SelectWeapon", "CHOOSE YOUR WEAPON", "Free pick, or unlock any other with a video.", out scrollWeapon);
        foreach (WeaponId id in Enum.GetValues<WeaponId>())
            weaponItems.Add(SelectWeaponItem.Create(scrollWeapon.content!.transform, id, assets?.GetWeaponData(id)));
        rpg = weaponItems.FirstOrDefault(w => w.weaponId == WeaponId.weapon5);
        sniper = weaponItems.FirstOrDefault(w => w.weaponId == WeaponId.weapon4);
        selectVandrik = BuildItemPage("SelectVandrik", "CHOOSE YOUR VANDRIK", "Free pick, or unlock any other with a video.", out scrollVandrik);
        foreach (VandrikId id in Enum.GetValues<VandrikId>())
            vandrikItems.Add(SelectVandrikItem.Create(scrollVandrik.content!.transform, id, assets?.GetVandrikData(id)));
    }

    private void BuildTeamPage()
    {
        var panel = WindowLayout.Panel(transform, "SelectTeam", 1000, 820, PopupParts.PanelColor);
        selectTeam = panel.sceneObject;
        PopupParts.Title(panel.transform, "YOUR TEAM", -36, 70);
        _teamDisc = Ui.NewImage(panel.transform, "TeamDisc", TeamColor(true), "circle");
        _teamDisc.rectTransform.Place(Anchor.Top, 0, -150, 300, 300);
        _teamDisc.raycastTarget = false;
        icon = Ui.NewImage(_teamDisc.transform, "Icon", Color.white);
        icon.rectTransform.Stretch(40, 40, 40, 40);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        teamName = Ui.NewLabel(panel.transform, "TeamName", "Human", 64);
        teamName.rectTransform.Place(Anchor.Top, 0, -460, 800, 90);
        offerText = Ui.NewLabel(panel.transform, "OfferText", "", 36, ItemArt.TextDim);
        offerText.rectTransform.Place(Anchor.Top, 0, -552, 900, 56);
        offerText.raycastTarget = false;

        var change = PopupParts.Button(panel.transform, "OnClick_ChangeRole", "Change team", Anchor.Bottom, -230, 70, 400, 116, ItemArt.AdOrange, 42).button;
        change.AddListener(OnClick_ChangeRole);
        PopupParts.AdBadge(change);
        changeTeamBtn = change.GetComponent<Button>();
        var play = PopupParts.Button(panel.transform, "OnClick_NoThanks", "no thanks!", Anchor.Bottom, 230, 70, 400, 116, ItemArt.Green, 46);
        play.button.AddListener(OnClick_NoThanks);
        playText = play.label;
    }

    private SceneObject BuildItemPage(string name, string title, string hint, out ScrollView scroll)
    {
        var panel = WindowLayout.Panel(transform, name, 1760, 620, PopupParts.PanelColor);
        PopupParts.Title(panel.transform, title, -28, 60);
        var sub = Ui.NewLabel(panel.transform, "Hint", hint, 32, ItemArt.TextDim);
        sub.rectTransform.Place(Anchor.Top, 0, -108, 1400, 48);
        scroll = Ui.NewScrollView(panel.transform, "Scroll", horizontal: true, vertical: false, new Color(0f, 0f, 0f, 0.25f));
        scroll.GetComponent<RectTransform>()!.Place(Anchor.Bottom, 0, 40, 1560, 330);
        // The list snaps to its tiles; the arrows at its ends move it one step.
        var snap = scroll.sceneObject.AddComponent<HorizontalScrollSnapController>();
        snap.scrollRect = scroll;
        PopupParts.Button(panel.transform, "OnClick_ScrollPrev", "<", Anchor.Bottom, -820, 135, 76, 140, ItemArt.Grey, 56).button.AddListener(snap.Prev);
        PopupParts.Button(panel.transform, "OnClick_ScrollNext", ">", Anchor.Bottom, 820, 135, 76, 140, ItemArt.Grey, 56).button.AddListener(snap.Next);
        var group = scroll.content!.GetComponent<HorizontalLayoutGroup>()!;
        group.spacing = 22;
        group.padding = new RectOffset(24, 24, 0, 0);
        var drag = Ui.NewLabel(panel.transform, "ScrollHint", "drag or scroll for more", 24, new Color(0.6f, 0.65f, 0.75f));
        drag.rectTransform.Place(Anchor.Bottom, 0, 6, 600, 34);
        return panel.sceneObject;
    }

    private static Color TeamColor(bool human) => human ? new Color(0.24f, 0.45f, 0.8f) : new Color(0.35f, 0.62f, 0.3f);

    public override void Show(Action? onComplete, object? param)
    {
        base.Show(onComplete, param);
        isHuman = true;
        UpdateTeamUi();
        selectVandrik?.SetActive(false);
        selectWeapon?.SetActive(false);
        selectTeam?.SetActive(true);
        if (scrollWeapon != null) scrollWeapon.horizontalNormalizedPosition = 0;
        if (scrollVandrik != null) scrollVandrik.horizontalNormalizedPosition = 0;
        if (playText != null) playText.text = "<b>no thanks!</b>";
        RandomWeapon();
    }

    /// <summary>
    /// The team page shows the team offered, with the picture and name of the free pick its page will offer
    /// (the team's own picture while no tile is free).
    /// </summary>
    public void UpdateTeamUi()
    {
        var (picture, name) = FreePick();
        if (icon != null) icon.sprite = picture ?? (isHuman ? humanSprite : vandrikSprite);
        if (teamName != null) teamName.text = isHuman ? "<b>Human</b>" : "<b>Vandrik</b>";
        if (offerText != null) offerText.text = name == null ? "" : (isHuman ? "Free weapon: " : "Free vandrik: ") + name;
        if (_teamDisc != null) _teamDisc.color = TeamColor(isHuman);
    }

    /// <summary>The picture and name of the free tile on the page of the team offered, or none.</summary>
    public (Sprite? picture, string? name) FreePick()
    {
        var assets = GamePlayManager.instance?.assetCollection;
        if (isHuman)
        {
            var w = weaponItems.FirstOrDefault(i => !i.IsLocked);
            var data = w == null ? null : assets?.GetWeaponData(w.weaponId);
            return w == null ? (null, null) : (data?.icon, data?.name ?? w.weaponId.ToString());
        }
        var v = vandrikItems.FirstOrDefault(i => !i.IsLocked);
        var vd = v == null ? null : assets?.GetVandrikData(v.vandrikId);
        return v == null ? (null, null) : (vd?.icon, vd?.name ?? v.vandrikId.ToString());
    }

    /// <summary>
    /// Decides the team offered (from the level's faction) and which tiles are free: one weapon and one
    /// creature at random; in the first five levels the free weapon is instead one with a long reach.
    /// The rocket launcher and the sniper rifle are then placed second and third.
    /// </summary>
    public void RandomWeapon()
    {
        var manager = GamePlayManager.instance;
        var assets = manager?.assetCollection;
        int storedLevel = manager?.playerProfile?.level ?? 0;
        int faction = manager?.currentLevelData?.faction ?? 0;
        if (weaponItems.Count == 0) return;

        var first = weaponItems[EngineRandom.Range(0, weaponItems.Count)];
        var firstData = assets?.GetWeaponData(first.weaponId);

        if (faction == 1 || (faction == 2 && EngineRandom.value > 0.5f))
        {
            isHuman = false;
            UpdateTeamUi();
        }

        foreach (var w in weaponItems) w.ShowAdsIcon(true);
        var second = weaponItems[EngineRandom.Range(0, weaponItems.Count)];
        second.ShowAdsIcon(false);

        if (vandrikItems.Count > 0)
        {
            foreach (var v in vandrikItems) v.ShowAdsIcon(true);
            vandrikItems[EngineRandom.Range(0, vandrikItems.Count)].ShowAdsIcon(false);
        }

        if (storedLevel <= EarlyLevels)
        {
            second.ShowAdsIcon(true);
            bool anyLongRange = assets != null && weaponItems.Any(w => RangeOf(assets, w) >= LongRange);
            for (int tries = 0; anyLongRange && RangeOf(assets!, first) < LongRange && tries < MaxRedraws; tries++)
                first = weaponItems[EngineRandom.Range(0, weaponItems.Count)];
            firstData = assets?.GetWeaponData(first.weaponId);
            first.ShowAdsIcon(false);
        }

        rpg?.transform.SetSiblingIndex(1);
        if (sniper != null && (firstData?.id ?? first.weaponId) != WeaponId.weapon4) sniper.transform.SetSiblingIndex(2);
        UpdateTeamUi();
    }

    private static float RangeOf(AssetCollection assets, SelectWeaponItem item) => assets.GetWeaponData(item.weaponId)?.attackRange ?? 0f;

    public void OnClick_SelectHumanTeam() => ChooseTeam(Team.human);

    public void OnClick_SelectVandrikTeam() => ChooseTeam(Team.vandrik);

    private void ChooseTeam(Team team)
    {
        bool human = team == Team.human;
        selectWeapon?.SetActive(human);
        selectVandrik?.SetActive(!human);
        selectTeam?.SetActive(false);
        var level = GamePlayManager.instance?.levelController;
        if (level != null)
        {
            if (level.player != null) level.player.team = team;
            level.SpawnBot();
        }
        Hud?.ShowMissionText(human ? "Kill all vandriks" : "Kill all humans");
    }

    /// <summary>The other team for a rewarded ad.</summary>
    public void OnClick_ChangeRole()
    {
        GamePlayManager.instance?.OnWatchAds(() =>
        {
            isHuman = !isHuman;
            UpdateTeamUi();
            if (playText != null) playText.text = "<b>play</b>";
        }, RewardedPositionType.C_Role);
    }

    /// <summary>The play button: offline it only opens the check-internet popup; online it takes the team shown.</summary>
    public void OnClick_NoThanks()
    {
        var watchdog = CheckInternet.Instance;
        bool online = watchdog != null ? watchdog.IsInternetConnected : Network.internetReachability != Reachability.NotReachable;
        if (!online)
        {
            GameService.ShowPopup<PopupCheckInternet>();
            return;
        }
        if (isHuman) OnClick_SelectHumanTeam();
        else OnClick_SelectVandrikTeam();
        AdsController.Instance?.ShowInters2(null, MatchAds.Nothanks);
        watchdog?.StartCheck();
    }

    /// <summary>A weapon tile chosen: the player takes it and the level starts.</summary>
    public void OnClick_SelectWeapon(WeaponId weaponId)
    {
        var level = GamePlayManager.instance?.levelController;
        if (level != null)
        {
            level.player?.SelectWeapon(weaponId);
            level.StartGame();
        }
        Hud?.StartGame();
        ClosePopup();
        var name = GamePlayManager.instance?.assetCollection?.GetWeaponData(weaponId)?.name ?? weaponId.ToString();
        TrackingEvent.LogUserAction_select_role(name, "");
    }

    /// <summary>A creature tile chosen: the player takes its body and the level starts.</summary>
    public void OnClick_SelectVandrik(VandrikId vandrikId)
    {
        var level = GamePlayManager.instance?.levelController;
        if (level != null)
        {
            level.player?.SelectVandrik(vandrikId);
            level.StartGame();
        }
        Hud?.StartGame();
        ClosePopup();
        var name = GamePlayManager.instance?.assetCollection?.GetVandrikData(vandrikId)?.name ?? vandrikId.ToString();
        TrackingEvent.LogUserAction_select_role("", name);
    }

    /// <summary>Closes the popup, shows the HUD again and switches to the fight music.</summary>
    public void ClosePopup()
    {
        GameService.ClosePopup<PopupSelectWeapon>();
        Hud?.SetHidden(false);
        GameService.StopMusic();
        GameService.PlayMusic(SoundID.BG_Gameplay, true);
    }

    private static GamePlayView? Hud => UIManager.Instance?.GetWindow<GamePlayView>();
}
