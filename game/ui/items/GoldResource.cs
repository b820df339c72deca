using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;

namespace Vandrik.UI;

/// <summary>
/// The coin counter: while active it follows the profile's coin changes (or, as a purse counter, the live
/// features' purse) and, after its delay, counts the shown value up or down to the new total over 1.2 s
/// of game time.
/// </summary>
public class GoldResource : Component
{
    public const float CountDuration = 1.2f;

    public float customDelayTime;
    public Label? goldText;
    public int currentGold;
    /// <summary>Counts the live features' purse (the user's coins) instead of the profile's coins.</summary>
    public bool purse;

    private Tween? _count;

    protected override void Init() => goldText ??= GetComponent<Label>() ?? GetComponentInChildren<Label>(true);

    protected override void Enabled()
    {
        PlayerProfile.OnPlayerCoinChanged += OnProfileCoins;
        UserManager.OnResourceChanged += OnPurseChanged;
        ShowTotal();
    }

    protected override void Disabled()
    {
        PlayerProfile.OnPlayerCoinChanged -= OnProfileCoins;
        UserManager.OnResourceChanged -= OnPurseChanged;
        _count?.Kill();
        _count = null;
    }

    /// <summary>Makes this a purse counter and shows the purse's total at once.</summary>
    public void CountPurse()
    {
        purse = true;
        ShowTotal();
    }

    /// <summary>The balance this counter follows, or the shown value when there is none yet.</summary>
    public int Total => purse
        ? (UserManager.Instance?.User != null ? UserManager.Coin : currentGold)
        : GamePlayManager.instance?.playerProfile?.GetCoin() ?? currentGold;

    private void ShowTotal()
    {
        _count?.Kill();
        _count = null;
        currentGold = Total;
        Write(currentGold);
    }

    private void OnProfileCoins(int total)
    {
        if (!purse) UpdateGoldText(total);
    }

    private void OnPurseChanged(ResourceType type, int total)
    {
        if (purse && type == ResourceType.Coin) UpdateGoldText(total);
    }

    /// <summary>Counts the shown value to the new total.</summary>
    public void UpdateGoldText(int newTotal)
    {
        _count?.Kill();
        int from = currentGold;
        _count = Tweens.Value(from, newTotal, CountDuration, v =>
            {
                currentGold = (int)MathF.Round(v);
                Write(currentGold);
            })
            .WithDelay(customDelayTime)
            .LinkTo(sceneObject);
    }

    /// <summary>Shows the value at once, without counting (a count under way stops).</summary>
    public void ShowNow(int value)
    {
        _count?.Kill();
        _count = null;
        currentGold = value;
        Write(value);
    }

    private void Write(int value)
    {
        if (goldText != null) goldText.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
