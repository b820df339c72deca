using Engine;
using Vandrik.Foundation;

namespace Vandrik.Game;

/// <summary>
/// Tells the live features how a level ended: a win posts <c>WinEvent</c> with the level won, raises the
/// user's level and posts <c>LeveUpEvent</c> with the new level; a loss posts <c>LoseEvent</c> with the
/// level lost. A listener's fault is logged and never reaches the level flow.
/// </summary>
public static class LevelResults
{
    /// <summary>A won level (the profile's level before the win's raise).</summary>
    public static void PostWin(int levelWon)
    {
        if (VandrikEventManager.instance == null) return;
        Post("WinEvent", VandrikEventManager.WinEvent, levelWon);
        if (UserManager.Instance?.User == null) return;
        UserManager.LevelUp();
        Post("LeveUpEvent", VandrikEventManager.LeveUpEvent, UserManager.Level);
    }

    /// <summary>A lost level.</summary>
    public static void PostLose(int levelLost)
    {
        if (VandrikEventManager.instance == null) return;
        Post("LoseEvent", VandrikEventManager.LoseEvent, levelLost);
    }

    private static void Post(string channel, VandrikEvent<int> evt, int value)
    {
        try
        {
            evt.Post(null, value);
        }
        catch (Exception e)
        {
            Log.Error($"{channel} {value}: a listener failed ({e.GetType().Name}: {e.Message}); the level goes on.");
        }
    }
}
