using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Stamina;

namespace Vandrik.Game;

/// <summary>
/// Developer keys, read every frame: post a win (F5; the fight goes on), step the race event (F6), spend stamina (F7)
/// and make it unlimited (F8), keys no play control uses. Placed only in developer mode (the program's --dev).
/// </summary>
public class Cheat : Component
{
    /// <summary>The race key as placed (the built-in player uses it in developer mode).</summary>
    public const Key RaceKey = Key.F6;

    public Key win = Key.F5;
    public Key race = RaceKey;
    public Key SpendStamina = Key.F7;
    public Key UnlimitStamina = Key.F8;

    /// <summary>Puts the developer keys on a kept object when the program runs in developer mode; else nothing.</summary>
    public static Cheat? PlaceIfDevMode()
    {
        if (!Runtime.Options.DevMode) return null;
        var go = new SceneObject("Cheat");
        var cheat = go.AddComponent<Cheat>();
        DontDestroyOnLoad(go);
        return cheat;
    }

    protected override void Frame()
    {
        if (Input.GetKeyDown(win)) Win();
        if (Input.GetKeyDown(race)) Race();
        if (Input.GetKeyDown(SpendStamina)) OnSpendStamina();
        if (Input.GetKeyDown(UnlimitStamina)) OnUnlimitStamina();
    }

    /// <summary>Posts a win and raises the user's level.</summary>
    public void Win()
    {
        if (VandrikEventManager.instance != null) VandrikEventManager.WinEvent.Post(this, 0);
        if (UserManager.Instance?.User != null) UserManager.LevelUp();
    }

    /// <summary>Moves the race event one step on: activate, join, complete, then claim the reward.</summary>
    public void Race()
    {
        switch (RaceManager.EventState)
        {
            case EventState.Deactivated: RaceManager.EventActivate(); break;
            case EventState.Preparing: RaceManager.EventJoin(); break;
            case EventState.Processing: RaceManager.EventComplete(); break;
            case EventState.Completed: RaceManager.ClaimReward(); break;
        }
    }

    public void OnSpendStamina() => StaminaManager.SpendStamina(1);

    public void OnUnlimitStamina() => StaminaManager.UnlimitStamina();
}
