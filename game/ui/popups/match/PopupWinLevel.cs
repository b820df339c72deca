using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// The win popup: the level's coin reward collected as it is, or multiplied by the section of the bar
/// the sliding marker is in when a rewarded ad pays. Either way the next level's map loads 2 s later.
/// The reward itself was paid and stored with the win: the counter shows the coins before it until
/// Collect, and a paid ad adds what the multiplier gives beyond it.
/// </summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Endlevel)]
public class PopupWinLevel : Window
{
    public const float NextLevelDelay = 2f;
    /// <summary>Seconds the marker takes from one end of the bar to the other.</summary>
    public const float MarkerSweep = 1.1f;
    public const float BarWidth = 1000f;

    public Button? watchAds;
    public Button? nextLevel;
    public RectTransform? iconCoin;
    public Label? collectText;
    public Label? bonusText;
    public Transform? target;
    public List<int> rewardPos = new() { -500, -300, -100, 100, 300, 500 };
    public List<int> multiReward = new() { 2, 3, 5, 3, 2 };
    public Tween? tweenAnimation;
    public int reward;
    public PlayerProfile? playerProfile;

    /// <summary>A rewarded ad asked for by this popup is under way: the buttons wait for its answer.</summary>
    public bool isWatchingAd { get; private set; }
    /// <summary>The next-level routine has started: nothing more happens here.</summary>
    public bool isLeaving { get; private set; }

    protected internal override void BuildTemplate()
    {
        var panel = PopupParts.Panel(transform, 1240, 860, 0.6f);
        PopupParts.Title(panel.transform, "VICTORY!", -34, 92, ItemArt.Gold);
        var sub = Ui.NewLabel(panel.transform, "Subtitle", "Every enemy is down.", 34, ItemArt.TextDim);
        sub.rectTransform.Place(Anchor.Top, 0, -150, 900, 50);

        // The coin counter (top right of the panel): where the flying coins go.
        var counter = Ui.NewImage(panel.transform, "CoinCounter", new Color(0f, 0f, 0f, 0.45f), "pill");
        counter.rectTransform.Place(Anchor.TopRight, -36, -36, 280, 84);
        counter.raycastTarget = false;
        var coin = ItemArt.Coin(counter.transform, "IconCoin", 64);
        coin.rectTransform.Place(Anchor.Left, 12, 0, 64, 64);
        iconCoin = coin.rectTransform;
        var amount = Ui.NewLabel(counter.transform, "GoldText", "0", 44, Color.white, TextAnchor.MiddleLeft);
        amount.rectTransform.Stretch(92, 4, 16, 4);
        var gold = counter.sceneObject.AddComponent<GoldResource>();
        gold.goldText = amount;
        gold.customDelayTime = 0.9f;

        BuildBar(panel.transform);
        var hint = Ui.NewLabel(panel.transform, "Hint", "Watch a video to multiply your reward by the marked section!", 32, ItemArt.TextDim);
        hint.rectTransform.Place(Anchor.Center, 0, -120, 1100, 50);

        var watch = PopupParts.Button(panel.transform, "OnClick_MultiReward", "", Anchor.Bottom, -250, 70, 440, 130, ItemArt.Green, 50).button;
        watch.AddListener(OnClick_MultiReward);
        PopupParts.AdBadge(watch);
        watchAds = watch.GetComponent<Button>();
        bonusText = watch.GetComponentInChildren<Label>(true);
        if (bonusText != null) bonusText.rectTransform.Stretch(80, 4, 20, 4);
        var watchCoin = ItemArt.Coin(watch.transform, "Coin", 58);
        watchCoin.rectTransform.Place(Anchor.Left, 26, 0, 58, 58);

        var next = PopupParts.Button(panel.transform, "OnClick_ButtonNextLevel", "Collect", Anchor.Bottom, 250, 70, 440, 130, Ui.ButtonColor, 46).button;
        next.AddListener(OnClick_ButtonNextLevel);
        nextLevel = next.GetComponent<Button>();
        collectText = next.GetComponentInChildren<Label>(true);
    }

    /// <summary>The multiplier bar: one coloured section per multiplier between the borders, and the marker above it.</summary>
    private void BuildBar(Transform panel)
    {
        var bar = Ui.NewRect(panel, "MultiplierBar");
        bar.Place(Anchor.Center, 0, 10, BarWidth, 110);
        int sections = Math.Min(multiReward.Count, rewardPos.Count - 1);
        for (int i = 0; i < sections; i++)
        {
            float x0 = rewardPos[i], x1 = rewardPos[i + 1];
            var part = Ui.NewImage(bar.transform, "Section" + i, SectionColor(multiReward[i]), "rounded");
            part.rectTransform.Place(Anchor.Center, (x0 + x1) / 2f, 0, x1 - x0 - 6, 96);
            part.raycastTarget = false;
            var label = Ui.NewLabel(part.transform, "Text", "<b>x" + multiReward[i].ToString(CultureInfo.InvariantCulture) + "</b>", 46);
            label.rectTransform.Stretch();
        }
        var marker = Ui.NewRect(bar.transform, "Marker");
        marker.Place(Anchor.Center, rewardPos.Count > 0 ? rewardPos[0] : 0, 0, 40, 150);
        var stem = Ui.NewImage(marker.transform, "Stem", Color.white, "rounded");
        stem.rectTransform.Place(Anchor.Center, 0, 0, 12, 150);
        stem.raycastTarget = false;
        var head = Ui.NewImage(marker.transform, "Head", Color.white, "circle");
        head.rectTransform.Place(Anchor.Top, 0, 22, 40, 40);
        head.raycastTarget = false;
        target = marker.transform;
    }

    private static Color SectionColor(int multiplier) => multiplier switch
    {
        <= 2 => new Color(0.25f, 0.55f, 0.85f),
        3 => new Color(0.3f, 0.7f, 0.35f),
        4 => new Color(0.85f, 0.6f, 0.2f),
        _ => new Color(0.88f, 0.3f, 0.28f),
    };

    public override void Initialize() => playerProfile ??= GamePlayManager.instance?.playerProfile;

    public override void Show(Action? onComplete, object? param)
    {
        base.Show(onComplete, param);
        playerProfile = GamePlayManager.instance?.playerProfile ?? playerProfile;
        if (param is int r)
        {
            reward = r;
            if (collectText != null) collectText.text = "<b>Collect " + r.ToString(CultureInfo.InvariantCulture) + "</b>";
        }
        isWatchingAd = false;
        isLeaving = false;
        ShowCoinsBeforeReward();
        PlayMarker();
        SetButtons(true);
        GameService.PlaySound(SoundID.Win);
    }

    /// <summary>Back on top (the no-video popup closed): an ad that did not pay leaves the popup as it was.</summary>
    public override void OnReveal(Action? onComplete, object? param)
    {
        base.OnReveal(onComplete, param);
        if (!isWatchingAd || isLeaving) return;
        isWatchingAd = false;
        tweenAnimation?.Play();
        SetButtons(true);
    }

    /// <summary>The marker sweeps from the first border to the last and back, from the start each time the popup shows.</summary>
    private void PlayMarker()
    {
        tweenAnimation?.Kill();
        if (target == null || rewardPos.Count == 0) return;
        var marker = target;
        float from = rewardPos[0], to = rewardPos[^1];
        SetMarkerX(from);
        tweenAnimation = Tweens.Value(from, to, MarkerSweep, SetMarkerX)
            .WithEase(Ease.Linear)
            .Loop(-1, LoopKind.Yoyo)
            .LinkTo(marker.sceneObject);
    }

    private void SetMarkerX(float x)
    {
        if (target == null) return;
        var p = target.localPosition;
        target.localPosition = new Vector3(x, p.Y, p.Z);
    }

    protected override void Frame()
    {
        if (bonusText != null) bonusText.text = "<b>+" + (GetCurrentMultipleReward() * reward).ToString(CultureInfo.InvariantCulture) + "</b>";
    }

    /// <summary>The multiplier of the section the marker is in (the first one when it is on a border or outside).</summary>
    public int GetCurrentMultipleReward() => GetMultipleRewardAt(target != null ? target.localPosition.X : float.NaN);

    /// <summary>The multiplier at a marker position: the last section i with rewardPos[i] &lt; x &lt; rewardPos[i + 1], else the first.</summary>
    public int GetMultipleRewardAt(float x)
    {
        int index = 0;
        for (int i = 0; i < rewardPos.Count - 1; i++)
            if (rewardPos[i] < x && x < rewardPos[i + 1]) index = i;
        if (multiReward.Count == 0) return 1;
        return multiReward[Math.Min(index, multiReward.Count - 1)];
    }

    /// <summary>The coin counter starts from the coins before the win's reward, which the win already stored.</summary>
    private void ShowCoinsBeforeReward()
    {
        if (playerProfile == null || iconCoin == null) return;
        var counter = iconCoin.GetComponentInParent<GoldResource>();
        if (counter == null) return;
        counter.ShowNow(Math.Max(0, playerProfile.GetCoin() - reward));
    }

    /// <summary>Collect: the coins fly to the counter, which counts up to the total the win stored.</summary>
    public void OnClick_ButtonNextLevel()
    {
        if (isWatchingAd || isLeaving) return;
        if (nextLevel != null && iconCoin != null) UIManager.Instance?.PlayCoinEffect(nextLevel.GetComponent<RectTransform>()!, 5, iconCoin);
        if (playerProfile != null && iconCoin?.GetComponentInParent<GoldResource>() is { } counter && counter != null)
            counter.UpdateGoldText(playerProfile.GetCoin());
        StartRoutine(IENextLevel());
        AdsController.Instance?.ShowInters2(null, MatchAds.Endlevel);
    }

    /// <summary>A rewarded ad; when it paid, the reward times the multiplier of that moment is paid and the next level loads.</summary>
    public void OnClick_MultiReward()
    {
        if (isWatchingAd || isLeaving) return;
        var manager = GamePlayManager.instance;
        if (manager == null) return;
        isWatchingAd = true;
        tweenAnimation?.Pause();
        SetButtons(false);
        manager.OnWatchAds(() =>
        {
            if (isLeaving) return;
            int multiplier = GetCurrentMultipleReward();
            // The reward itself came with the win: the ad pays the rest of reward x multiplier.
            int extra = (int)Math.Clamp((multiplier - 1L) * reward, 0, int.MaxValue);
            if (extra > 0) playerProfile?.AddCoin(extra, ResourceChangePos.bonus_gold);
            if (watchAds != null && iconCoin != null) UIManager.Instance?.PlayCoinEffect(watchAds.GetComponent<RectTransform>()!, 10, iconCoin);
            StartRoutine(IENextLevel());
        }, RewardedPositionType.Xcoin);
    }

    /// <summary>Locks the popup, waits 2 s of game time, closes it and loads the next level's map.</summary>
    public IEnumerator IENextLevel()
    {
        isLeaving = true;
        tweenAnimation?.Pause();
        SetButtons(false);
        yield return new WaitSeconds(NextLevelDelay);
        GamePlayView.Current?.SetHidden(true);
        GameService.ClosePopup<PopupWinLevel>();
        var manager = GamePlayManager.instance;
        var assets = manager?.assetCollection;
        if (manager == null || assets == null) yield break;
        var level = manager.nextLevelData ?? assets.GetCurrentPlayerLevel();
        manager.nextLevelData = null;
        manager.currentLevelData = level;
        var scene = level.mapType.ToString();
        if (!Scenes.Exists(scene))
        {
            Log.Error($"Next level's map '{scene}' is not registered.");
            yield break;
        }
        var load = Scenes.LoadAsync(scene);
        load.allowSceneActivation = true;
    }

    private void SetButtons(bool interactable)
    {
        if (watchAds != null) watchAds.interactable = interactable;
        if (nextLevel != null) nextLevel.interactable = interactable;
    }
}
