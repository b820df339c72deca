using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Stamina;

namespace Vandrik.Game;

/// <summary>
/// Developer keys, read every frame: win the level, step the race event, spend stamina and make it
/// unlimited. Placed only in developer mode (the program's --dev), since W also moves the player.
/// </summary>
public class Cheat : Component
{
    public Key win = Key.W;
    public Key race = Key.R;
    public Key SpendStamina = Key.S;
    public Key UnlimitStamina = Key.D;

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
