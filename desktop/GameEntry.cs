using Engine;

namespace Desktop;

/// <summary>What the program opens: it registers its scenes and names the one to open first.</summary>
public interface IGameEntry
{
    /// <summary>The scene opened when no --scene is given.</summary>
    string StartScene { get; }

    /// <summary>Registers every scene of this entry. Runs once, after the world has started.</summary>
    void RegisterScenes(SceneSystem scenes);
}

/// <summary>The entry used until the game's start-up sequence exists: the first scene alone.</summary>
public sealed class FirstSceneEntry : IGameEntry
{
    public string StartScene => FirstScene.Name;
    public void RegisterScenes(SceneSystem scenes) => FirstScene.Register(scenes);
}
