namespace Vandrik.Game;

/// <summary>Names of the app's scenes.</summary>
public static class SceneName
{
    public const string SPLASH = "LoadingScene";
    public const string HOME = "HomeScene";
    public const string LEVEL = "Level ";
}
