using Desktop.Rendering;
using Engine;

namespace Desktop.WorldView;

/// <summary>How the 3D world plugs into the program: its draw passes, its test scene and its sound device.</summary>
public static class WorldLayer
{
    /// <summary>Adds the static-geometry and effects passes; the shape pass then leaves static shapes to the merge.</summary>
    public static void AddDrawPasses(DesktopRenderer renderer)
    {
        var statics = new StaticGeometryPass();
        renderer.Add(statics);
        renderer.Add(new WorldEffectsPass(statics));
        renderer.Add(new AudioPass());
        if (renderer.Find<ShapePass>() is { } shapes) shapes.SkipStatic = true;
    }

    public static void RegisterScenes(SceneSystem scenes) => WorldTestScene.Register(scenes);

    /// <summary>Opens the audio device with the window and closes it with the window; silent without a device.</summary>
    private sealed class AudioPass : IDrawPass
    {
        private RaylibAudio? _audio;
        public int Order => DrawOrder.Overlays + 50;

        public void Load()
        {
            _audio = RaylibAudio.TryOpen();
            if (_audio != null) Audio.backend = _audio;
        }

        public void Unload()
        {
            if (_audio == null) return;
            if (ReferenceEquals(Audio.backend, _audio)) Audio.backend = new SilentAudio();
            _audio.Shutdown();
            _audio = null;
        }
    }
}
