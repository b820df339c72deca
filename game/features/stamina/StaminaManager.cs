using System.Collections;
using System.Text.Json;
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;

namespace Vandrik.Stamina;

/// <summary>The stamina cap, regeneration interval and unlimited time, in points and seconds.</summary>
public class StaminaConfig : DataAsset
{
    public const string ResourceName = "features/StaminaConfig";

    public int MaxStamina = 5;
    /// <summary>Seconds per regenerated point.</summary>
    public int RecoverTime = 600;
    /// <summary>Seconds of unlimited stamina.</summary>
    public int UnlimitTime = 300;
    public int StaminaPriceCoin = 200;
    public int StaminaPriceDiamond = 5;

    /// <summary>The configured values from the resources; none found gives the creation defaults.</summary>
    public static StaminaConfig LoadDefault() => Assets.Load<StaminaConfig>(ResourceName) ?? CreateInstance<StaminaConfig>();
}

/// <summary>The stored stamina record.</summary>
[Serializable]
public struct StaminaData
{
    /// <summary>Current points (may exceed the cap through a claim).</summary>
    public int CurrentStamina;
    /// <summary>Local date-time when the running regeneration interval began; empty before the first spend.</summary>
    public string RecoverStartTime;
    public int TimeUntilNextRecover;
    /// <summary>Local date-time when unlimited stamina began; empty when none runs.</summary>
    public string UnlimitStartTime;
    public int UnlimitTimeRemaining;
}

/// <summary>
/// A stamina counter with a cap: one point back per interval while below the cap, counted on the
/// clock's tick and caught up on loading; it can be spent, topped up and made unlimited for a while.
/// </summary>
public class StaminaManager : FeatureBase
{
    public static StaminaManager? Instance;

    public StaminaConfig config = DataAsset.CreateInstance<StaminaConfig>();
    public StaminaData data;

    static StaminaManager() => Runtime.OnReset(() => Instance = null);

    protected override void Init() => Instance = this;

    public static int CurrentStamina => Instance?.data.CurrentStamina ?? 0;
    public static int RecoverTimeRemaining => Instance?.data.TimeUntilNextRecover ?? 0;
    public static int UnlimitTimeRemaining => Instance?.data.UnlimitTimeRemaining ?? 0;

    public override void SaveData() => Prefs.SetString(PlayerPrefsKey.STAMINA, EngineJson.ToJson(data));

    /// <summary>One frame, then the stored record, with the regeneration and unlimited time caught up to now.</summary>
    public override IEnumerator LoadData()
    {
        yield return null;
        var text = Prefs.GetString(PlayerPrefsKey.STAMINA, "");
        if (string.IsNullOrEmpty(text))
        {
            data = Fresh();
            SaveData();
            yield break;
        }
        try
        {
            data = EngineJson.FromJson<StaminaData>(text);
        }
        catch (JsonException e)
        {
            Log.Warning($"Stored stamina record could not be read ({e.Message}); starting full.");
            data = Fresh();
            yield break;
        }
        data.RecoverStartTime ??= "";
        data.UnlimitStartTime ??= "";
        CatchUp();
    }

    private StaminaData Fresh() => new()
    {
        CurrentStamina = config.MaxStamina,
        RecoverStartTime = "",
        UnlimitStartTime = "",
    };

    private void CatchUp()
    {
        var now = FeatureClock.Now;
        if (!string.IsNullOrEmpty(data.UnlimitStartTime))
        {
            int elapsedUnlimited = SecondsSince(data.UnlimitStartTime, now);
            data.UnlimitTimeRemaining = Math.Max(0, config.UnlimitTime - elapsedUnlimited);
        }
        if (string.IsNullOrEmpty(data.RecoverStartTime)) return;

        int elapsed = SecondsSince(data.RecoverStartTime, now);
        bool regained = false;
        while (elapsed >= config.RecoverTime && data.CurrentStamina < config.MaxStamina)
        {
            data.CurrentStamina++;
            regained = true;
            data.RecoverStartTime = now.ToDetailedString();
            elapsed -= config.RecoverTime;
            if (data.CurrentStamina >= config.MaxStamina)
            {
                data.RecoverStartTime = now.ToDetailedString();
                data.TimeUntilNextRecover = 0;
                SaveData();
                return;
            }
        }
        // Whole intervals that used up the elapsed time exactly start a fresh one now (else the
        // countdown kept from before closing would run on, and the regained points go unsaved).
        if (elapsed > 0 || regained)
        {
            data.RecoverStartTime = now.AddSeconds(-elapsed).ToDetailedString();
            data.TimeUntilNextRecover = config.RecoverTime - elapsed;
            SaveData();
        }
    }

    /// <summary>Whole seconds from a stored date-time to now; a text that does not read counts as now.</summary>
    private static int SecondsSince(string stored, DateTime now)
    {
        if (!stored.TryGetDateTime(out var start))
        {
            Log.Warning($"Stamina: stored time '{stored}' could not be read; counting from now.");
            return 0;
        }
        double seconds = (now - start).TotalSeconds;
        if (seconds >= int.MaxValue) return int.MaxValue;
        if (seconds <= int.MinValue) return int.MinValue;
        return (int)seconds;
    }

    public override IEnumerator CheckNewDays(bool isNewDay)
    {
        _ = isNewDay;
        yield return null;
    }

    public override IEnumerator StartFeature()
    {
        yield return null;
        Clock.Tick += OnTick;
    }

    /// <summary>The one-second step: regeneration while below the cap, and the unlimited time.</summary>
    public void OnTick(object? sender, EventArgs e)
    {
        if (data.CurrentStamina < config.MaxStamina && data.TimeUntilNextRecover > 0)
        {
            data.TimeUntilNextRecover--;
            if (data.TimeUntilNextRecover == 0)
            {
                data.CurrentStamina++;
                if (data.CurrentStamina < config.MaxStamina)
                {
                    data.RecoverStartTime = FeatureClock.Now.ToDetailedString();
                    data.TimeUntilNextRecover = config.RecoverTime;
                }
                SaveData();
            }
        }
        if (data.UnlimitTimeRemaining > 0)
        {
            data.UnlimitTimeRemaining--;
            if (data.UnlimitTimeRemaining == 0)
            {
                data.UnlimitStartTime = "";
                SaveData();
            }
        }
    }

    /// <summary>
    /// Spends the points: free while unlimited stamina runs; too few points calls onFailed and changes
    /// nothing; otherwise the points go, the regeneration starts if it was idle, and onSuccess runs.
    /// </summary>
    public static void SpendStamina(int amount, Action? onSuccess = null, Action? onFailed = null)
    {
        var m = Instance;
        if (m == null)
        {
            onFailed?.Invoke();
            return;
        }
        if (m.data.UnlimitTimeRemaining > 0)
        {
            onSuccess?.Invoke();
            return;
        }
        if (m.data.CurrentStamina < amount)
        {
            onFailed?.Invoke();
            return;
        }
        m.data.CurrentStamina -= amount;
        if (m.data.TimeUntilNextRecover <= 0)
        {
            m.data.RecoverStartTime = FeatureClock.Now.ToDetailedString();
            m.data.TimeUntilNextRecover = m.config.RecoverTime;
        }
        m.SaveData();
        onSuccess?.Invoke();
    }

    /// <summary>Adds points beyond the cap if need be, saves, then runs onComplete.</summary>
    public static void ClaimStamina(int amount, Action? onComplete = null)
    {
        var m = Instance;
        if (m == null) return;
        m.data.CurrentStamina += amount;
        m.SaveData();
        onComplete?.Invoke();
    }

    /// <summary>Starts unlimited stamina for the configured time.</summary>
    public static void UnlimitStamina()
    {
        var m = Instance;
        if (m == null) return;
        m.data.UnlimitStartTime = FeatureClock.Now.ToDetailedString();
        m.data.UnlimitTimeRemaining = m.config.UnlimitTime;
        m.SaveData();
    }
}
