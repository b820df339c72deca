using System.Globalization;
using Engine;
using Vandrik.Game;

namespace Vandrik.UI;

/// <summary>
/// The coin counter: while active it follows the profile's coin changes and, after its delay, counts
/// the shown value up or down to the new total over 1.2 s of game time.
/// </summary>
public class GoldResource : Component
{
    public const float CountDuration = 1.2f;

    public float customDelayTime;
    public Label? goldText;
    public int currentGold;

    private Tween? _count;

    protected override void Init() => goldText ??= GetComponent<Label>() ?? GetComponentInChildren<Label>(true);

    protected override void Enabled()
    {
        PlayerProfile.OnPlayerCoinChanged += UpdateGoldText;
        currentGold = GamePlayManager.instance?.playerProfile?.GetCoin() ?? currentGold;
        Write(currentGold);
    }

    protected override void Disabled()
    {
        PlayerProfile.OnPlayerCoinChanged -= UpdateGoldText;
        _count?.Kill();
        _count = null;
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
