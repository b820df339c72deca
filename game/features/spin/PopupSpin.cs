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
/// The feature spin wheel: while turns are left, a spin turns the wheel to a random sector, pays it
/// and shows the reward. A live feature, so its turns are loaded with the others at start-up.
/// </summary>
public class PopupSpin : FeatureBase
{
    public const float PayoutDelay = 0.5f;
    public const float ShowDelay = 0.5f;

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
    /// <summary>Time left until local midnight, refreshed every frame.</summary>
    public int hours, minutes, seconds;
    /// <summary>Index of the sector drawn by the last spin.</summary>
    public int idReward;
    public SpinPlayerData playerDataSpin;

    private Routine? _displayRoutine;
    public WaitSeconds wait = new(2f);
    private Routine? _payoutRoutine;
    private Tween? _turn;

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
        ActiveButton(true);
    }

    /// <summary>No day behaviour: one frame.</summary>
    public override IEnumerator CheckNewDays(bool isNewDay)
    {
        _ = isNewDay;
        yield return null;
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

    /// <summary>Spins when a turn is left; otherwise nothing.</summary>
    public void EventButtonSpin()
    {
        if (playerDataSpin.AmountTurnSpin <= 0) return;
        ActiveButton(false);
        RotateCircle();
    }

    /// <summary>Spins without looking at the turns.</summary>
    public void Spin()
    {
        ActiveButton(false);
        RotateCircle();
    }

    /// <summary>The close button, and the spin button (or with no turn left the watch-ads button), usable and shown or not.</summary>
    public void ActiveButton(bool active)
    {
        if (btnClose != null) btnClose.interactable = active;
        if (turnsText != null)
            turnsText.text = playerDataSpin.AmountTurnSpin > 0
                ? string.Format(CultureInfo.InvariantCulture, "Turns left: {0}", playerDataSpin.AmountTurnSpin)
                : "No turns left: watch an ad for a spin";
        var b = playerDataSpin.AmountTurnSpin <= 0 ? btnSpinWatchAds : btnSpin;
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
    /// Pays the sector: coins go to the user's resources; a diamond is not paid yet. Coins and diamonds
    /// are shown in the reward popup; a bomb or a skin gives and shows nothing, and the wheel is usable again.
    /// </summary>
    public void ReciveItem(int index)
    {
        var item = index >= 0 && index < lstItem.Count ? lstItem[index].itemInfo : null;
        if (item == null)
        {
            Log.Warning($"Spin: no sector {index} on the wheel.");
            StopRoutine(_displayRoutine);
            _displayRoutine = StartRoutine(Display(null));
            return;
        }
        switch (item.type)
        {
            case RewardSpin.Coin:
                UserManager.ClaimResource(ResourceType.Coin, item.total, null);
                break;
            case RewardSpin.Diamond:
                Bug.Log("Claim not implement");
                break;
        }
        StopRoutine(_displayRoutine);
        _displayRoutine = StartRoutine(Display(item.type is RewardSpin.Coin or RewardSpin.Diamond ? item : null));
    }

    /// <summary>Half a second, then the wheel usable and back at rest, and the reward shown when there is one.</summary>
    private IEnumerator Display(ItemSpin? shown)
    {
        yield return new WaitSeconds(ShowDelay);
        ActiveButton(true);
        if (circle != null) circle.transform.localRotation = Quaternion.Identity;
        if (shown != null) popupReward?.ShowUi(shown.img, shown.total, false);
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
