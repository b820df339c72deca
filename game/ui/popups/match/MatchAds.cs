using Engine;

namespace Vandrik.UI;

/// <summary>The interstitial positions the match popups ask at, and the map reload they share.</summary>
internal static class MatchAds
{
    public const string Nothanks = "Nothanks";
    public const string Endlevel = "Endlevel";
    public const string Home = "Home";
    public const string Resume = "Resume";

    /// <summary>Loads the active scene again at once (a fresh level on the same map).</summary>
    public static void ReloadActiveScene()
    {
        var name = Scenes.ActiveScene.name;
        if (!Scenes.Exists(name))
        {
            Log.Error($"Scene '{name}' cannot be reloaded: it is not registered.");
            return;
        }
        Scenes.Load(name);
    }
}
