using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>A headless host with a window size of its own and a root canvas at the reference resolution.</summary>
public sealed class UiHost : IDisposable
{
    private readonly TestHost _host;
    private readonly int _oldW = Screen.width, _oldH = Screen.height;

    public UiHost(int width = 1920, int height = 1080)
    {
        Screen.width = width;
        Screen.height = height;
        _host = new TestHost();
        Canvas = Ui.NewCanvas("Canvas");
    }

    public HeadlessHost Host => _host.Host;
    public Canvas Canvas { get; }
    public Transform Root => Canvas.transform;

    public void Step(double dt = 1.0 / 60) => Host.Step(dt);

    /// <summary>A full-canvas image (raycast target), like a popup's dimmed background.</summary>
    public Image Cover(Transform parent, string name)
    {
        var img = Ui.NewImage(parent, name, new Color(0, 0, 0, 0.5f));
        img.rectTransform.Stretch();
        return img;
    }

    public static Vector2 V(float x, float y) => new(x, y);

    public void Dispose()
    {
        _host.Dispose();
        Screen.width = _oldW;
        Screen.height = _oldH;
    }
}
