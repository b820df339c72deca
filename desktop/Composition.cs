using Desktop.Rendering;
using Engine;

namespace Desktop;

/// <summary>
/// Where the program's parts meet. Each layer plugs in here with one line:
/// the game's start-up replaces the entry, the world and UI layers add their draw passes.
/// </summary>
public static class Composition
{
    /// <summary>The game's entry: the start-up sequence.</summary>
    public static IGameEntry CreateEntry() => new StartupEntry();

    /// <summary>Scenes that --scene can open besides the entry's: the first scene and test scenes.</summary>
    public static void RegisterExtraScenes(SceneSystem scenes)
    {
        if (!scenes.Exists(FirstScene.Name)) FirstScene.Register(scenes);
        Interface.UiTestScene.Register(scenes);
        WorldView.WorldLayer.RegisterScenes(scenes);
        Vandrik.Game.WindowTestScene.Register(scenes);
        Vandrik.UI.HomeTestScene.Register(scenes);
        Vandrik.UI.HudFightScene.Register(scenes);
        Vandrik.UI.PopupTestScene.Register(scenes);
        Vandrik.Features.FeatureTestScene.Register(scenes);
    }

    /// <summary>With --autoplay: the built-in player of the road, started on the opened start scene; else null.</summary>
    public static Vandrik.Game.Autoplay.PlayThroughDriver? StartAutoplay(ProgramOptions options) =>
        options.AutoplayLevels is int levels ? Vandrik.Game.Autoplay.PlayThroughDriver.Start(levels, quitWhenDone: true) : null;

    /// <summary>Draw passes beyond the built-in shapes and overlays (desktop/World, desktop/Ui).</summary>
    public static void AddDrawPasses(DesktopRenderer renderer)
    {
        renderer.Add(new Interface.UiDrawPass());
        WorldView.WorldLayer.AddDrawPasses(renderer);
    }
}

/// <summary>The game: the loading scene with the start-up sequence first, then the map scenes.</summary>
public sealed class StartupEntry : IGameEntry
{
    public string StartScene => Vandrik.Game.SceneName.SPLASH;
    public void RegisterScenes(SceneSystem scenes) => Vandrik.Game.LoadingScene.RegisterScenes(scenes);
}
