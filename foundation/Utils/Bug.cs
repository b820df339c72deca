namespace Vandrik.Foundation;

/// <summary>The game's diagnostics facade. Both calls are silent in this build.</summary>
public static class Bug
{
    public static void Log(object? message, string colour = "") { }

    public static void Report(object? reporter, object? message) { }
}
