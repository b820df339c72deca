using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Spin;

/// <summary>The stored record of the feature spin: the turns left.</summary>
[Serializable]
public struct SpinPlayerData
{
    public int AmountTurnSpin;
}

/// <summary>
/// The feature spin wheel: while turns are left, a spin uses one, turns the wheel to a random sector, pays
/// it and shows the reward. Each new day brings one free turn (they do not pile up); without a turn the
/// wheel says when the next one comes, and a rewarded ad gives a spin. A live feature, so its turns are
/// loaded with the others at start-up.
/// </summary>
public class PopupSpin : FeatureBase
{
    public const float PayoutDelay = 0.5f;
    public const float ShowDelay = 0.5f;
    /// <summary>The free turns a new day tops the wheel up to.</summary>
    public const int FreeTurnsPerDay = 1;

    public DataSpin dataSpin = DataAsset.CreateInstance<DataSpin>();
    /// <summary>Object template of one sector (an object with an <see cref="InitItemSpin"/>).</summary>
    public ObjectTemplate? itemTemplate;
    public List<Transform> lstPosItem = new();
    public List<InitItemSpin> lstItem = new();
    public SceneObject? circle;
    public Button? btnClose;
    public Button? btnSpin;
    public Button? btnSpinWatchAds;
    public PopupRewardSpin? popupReward;
    /// <summary>Says how many turns are left, or that an ad gives one.</summary>
    public Label? turnsText;
    /// <summary>The purse counter's coin (where a payout's coins land) and the layer they fly in.</summary>
    public RectTransform? purseIcon;
    public Transform? coinLayer;
    /// <summary>Flying coins of a payout.</summary>
    public const int PayoutCoins = 10;
    /// <summary>Time left until local midnight, refreshed every frame.</summary>
    public int hours, minutes, seconds;
    /// <summary>Index of the sector drawn by the last spin.</summary>
    public int idReward;
    public SpinPlayerData playerDataSpin;

    private Routine? _displayRoutine;
    public WaitSeconds wait = new(2f);
    private Routine? _payoutRoutine;
    private Tween? _turn;
    /// <summary>The local day the turns were last looked at; a later day brings the free turn.</summary>
    private DateTime _day;
    private bool _spinning;

    /// <summary>The wheel's running turn, if any.</summary>
    public Tween? Turn => _turn;

    protected override void Init()
    {
        btnSpin?.onClick.AddListener(EventButtonSpin);
        btnSpinWatchAds?.onClick.AddListener(WatchAdsToSpin);
    }

    /// <summary>The watch-ads button: a rewarded ad, and a spin once it has paid.</summary>
    public void WatchAdsToSpin()
    {
        var game = GamePlayManager.instance;
        if (game == null)
        {
            Log.Warning("Spin: no game manager to show the rewarded ad.");
            return;
        }
        game.OnWatchAds(Spin, RewardedPositionType.Spin);
    }

    protected override void Begin()
    {
        InitReward();
        if (circle != null) circle.transform.localRotation = Quaternion.Identity;
    }

    protected override void Frame()
    {
        // The no-video popup lies under this screen: the wheel steps aside so it can be read.
        if (IsOpen && FindFirst<UIManager>()?.GetPopup<PopupNoVideo>() is { IsShowing: true }) Close();
        var left = TimeCountdown();
        hours = (int)Math.Floor(left.TotalHours);
        minutes = (int)Math.Floor(left.TotalMinutes) % 60;
        seconds = (int)Math.Floor(left.TotalSeconds) % 60;
        // Midnight while the game runs: the new day's free turn.
        if (_day != default && FeatureClock.Today > _day) GrantDailyTurn();
        ShowTurns();
    }

    /// <summary>Tops the turns up to the day's free turn (stored), and the buttons follow unless a spin is under way.</summary>
    public void GrantDailyTurn()
    {
        _day = FeatureClock.Today;
        if (playerDataSpin.AmountTurnSpin >= FreeTurnsPerDay) return;
        playerDataSpin.AmountTurnSpin = FreeTurnsPerDay;
        SaveData();
        Log.Info($"Spin: a new day's free turn ({playerDataSpin.AmountTurnSpin} left).");
        if (!_spinning) ActiveButton(true);
    }

    /// <summary>The turns left, or when the next free one comes.</summary>
    private void ShowTurns()
    {
        if (turnsText == null) return;
        turnsText.text = playerDataSpin.AmountTurnSpin > 0
            ? string.Format(CultureInfo.InvariantCulture, "Free turns: {0}", playerDataSpin.AmountTurnSpin)
            : string.Format(CultureInfo.InvariantCulture, "Next free turn in {0:D2}:{1:D2}:{2:D2}, or watch an ad for a spin", hours, minutes, seconds);
    }

    public override void SaveData() => Prefs.SetString(PlayerPrefsKey.SPIN, EngineJson.ToJson(playerDataSpin));

    public override IEnumerator LoadData()
    {
        yield return null;
        var text = Prefs.GetString(PlayerPrefsKey.SPIN, "{}");
        try
        {
            playerDataSpin = EngineJson.FromJson<SpinPlayerData>(string.IsNullOrEmpty(text) ? "{}" : text);
        }
        catch (JsonException e)
        {
            Log.Warning($"Stored spin record could not be read ({e.Message}); no turns.");
            playerDataSpin = default;
        }
        _day = FeatureClock.Today;
        ActiveButton(true);
    }

    /// <summary>One frame; the first start of a day brings its free turn.</summary>
    public override IEnumerator CheckNewDays(bool isNewDay)
    {
        yield return null;
        if (isNewDay) GrantDailyTurn();
    }

    /// <summary>No start behaviour: one frame.</summary>
    public override IEnumerator StartFeature()
    {
        yield return null;
    }

    /// <summary>Shows the wheel screen (its canvas).</summary>
    public void Open()
    {
        if (GetComponent<Canvas>() is { } c) c.enabled = true;
    }

    /// <summary>Whether the wheel screen is shown.</summary>
    public bool IsOpen => GetComponent<Canvas>() is { enabled: true };

    /// <summary>Hides the wheel screen.</summary>
    public void Close()
    {
        if (GetComponent<Canvas>() is { } c) c.enabled = false;
    }

    /// <summary>Spins when a turn is left, using it (stored); otherwise nothing.</summary>
    public void EventButtonSpin()
    {
        if (playerDataSpin.AmountTurnSpin <= 0 || _spinning) return;
        ActiveButton(false);
        playerDataSpin.AmountTurnSpin--;
        SaveData();
        RotateCircle();
    }

    /// <summary>Spins without looking at the turns.</summary>
    public void Spin()
    {
        ActiveButton(false);
        RotateCircle();
    }

    /// <summary>
    /// The close button, and the spin button (or with no turn left the watch-ads button), usable and shown or
    /// not; the other of the two is hidden when one is shown, so they never lie on top of each other.
    /// </summary>
    public void ActiveButton(bool active)
    {
        _spinning = !active;
        if (btnClose != null) btnClose.interactable = active;
        ShowTurns();
        bool free = playerDataSpin.AmountTurnSpin > 0;
        var b = free ? btnSpin : btnSpinWatchAds;
        var other = free ? btnSpinWatchAds : btnSpin;
        if (active && other != null) other.sceneObject.SetActive(false);
        if (b == null) return;
        b.interactable = active;
        b.sceneObject.SetActive(active);
    }

    /// <summary>Builds one sector per record of the wheel under its position.</summary>
    public void InitReward()
    {
        if (itemTemplate == null) return;
        var items = dataSpin.ListItemSpins;
        for (int i = 0; i < items.Count && i < lstPosItem.Count; i++)
        {
            var go = itemTemplate.build();
            go.transform.SetParent(lstPosItem[i], false);
            var sector = go.GetComponent<InitItemSpin>();
            if (sector == null) continue;
            sector.Setup(items[i]);
            lstItem.Add(sector);
        }
    }

    /// <summary>The angle the wheel ends at, in degrees about z: the sector's place less whole turns.</summary>
    public static float TargetAngle(int sectors, int sector, int turns) => -(360f / sectors) * sector - turns * 360f;

    /// <summary>Draws the sector, turns and duration, and turns the wheel there; the payout follows half a second after.</summary>
    public void RotateCircle()
    {
        int n = dataSpin.amountItem;
        if (n <= 0 || circle == null)
        {
            Log.Warning("Spin: the wheel has no sectors to draw from.");
            ActiveButton(true);
            return;
        }
        idReward = EngineRandom.Range(0, n);
        int turns = EngineRandom.Range(5, 8);
        int duration = EngineRandom.Range(3, 5);
        _turn?.Kill();
        _turn = Tweens.RotateLocal(circle.transform, new Vector3(0, 0, TargetAngle(n, idReward, turns)), duration, TurnMode.Full)
            .WithEase(Ease.InOutQuart)
            .LinkTo(circle)
            .OnDone(() =>
            {
                StopRoutine(_payoutRoutine);
                _payoutRoutine = StartRoutine(Payout());
            });
    }

    private IEnumerator Payout()
    {
        wait = new WaitSeconds(PayoutDelay);
        yield return wait;
        ReciveItem(idReward);
    }

    /// <summary>
    /// Pays the sector: coins go to the user's resources (the live features' purse). The game has no diamonds,
    /// bombs or skins to give, so such a sector pays nothing and says so. Either way the reward popup says
    /// what the spin paid, and the wheel is usable again.
    /// </summary>
    public void ReciveItem(int index)
    {
        var item = index >= 0 && index < lstItem.Count ? lstItem[index].itemInfo : null;
        int paid = 0;
        if (item == null) Log.Warning($"Spin: no sector {index} on the wheel.");
        else if (item.type == RewardSpin.Coin)
        {
            UserManager.ClaimResource(ResourceType.Coin, item.total, null);
            paid = item.total;
            Log.Info($"Spin: sector {index} paid {paid} coins ({UserManager.Coin} in the live features' purse).");
        }
        else Log.Warning($"Spin: sector {index} holds a {item.type}, which this game does not have; it pays nothing.");
        StopRoutine(_displayRoutine);
        _displayRoutine = StartRoutine(Display(item, paid));
    }

    /// <summary>The reward popup's caption for a spin that paid this many coins.</summary>
    public static string PaidCaption(int coins) =>
        coins > 0 ? string.Format(CultureInfo.InvariantCulture, "+{0} coins", coins) : "Nothing this time";

    /// <summary>Half a second, then the wheel usable and back at rest, and what the spin paid shown.</summary>
    private IEnumerator Display(ItemSpin? item, int paid)
    {
        yield return new WaitSeconds(ShowDelay);
        ActiveButton(true);
        if (circle != null) circle.transform.localRotation = Quaternion.Identity;
        popupReward?.ShowPaid(paid > 0 ? item?.img : null, paid, PaidCaption(paid));
        // The reward popup comes to the front as it shows: the purse and the coins' layer go above it again.
        purseIcon?.transform.parent?.SetAsLastSibling();
        coinLayer?.SetAsLastSibling();
        var from = popupReward?.imgItem?.rectTransform;
        if (paid > 0 && from != null && purseIcon != null) UIManager.Instance?.PlayCoinEffect(from, PayoutCoins, purseIcon, coinLayer);
    }

    /// <summary>The time from now to the next local midnight.</summary>
    public TimeSpan TimeCountdown() => FeatureClock.UntilMidnight();

    /// <summary>Waits on <see cref="wait"/>, then builds the sectors again.</summary>
    public IEnumerator ShowInitAgain()
    {
        yield return wait;
        InitReward();
    }
}
