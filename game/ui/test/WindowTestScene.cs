using System.Collections;
using Engine;
using Vandrik.UI;

namespace Vandrik.Game;

/// <summary>
/// "window-test": the window framework on screen. The demo view is shown, and one second later its
/// popup opens over it with a toast, so a screenshot shows both.
/// </summary>
public static class WindowTestScene
{
    public const string Name = "window-test";

    public static void Register(SceneSystem scenes)
    {
        if (!scenes.Exists(Name)) scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.1f, 0.1f, 0.12f);
        new SceneObject("Window Test").AddComponent<Driver>();
    }

    private sealed class Driver : Component
    {
        protected override void Begin()
        {
            GameService.ShowView<DemoView>();
            StartRoutine(OpenLater());
        }

        private static IEnumerator OpenLater()
        {
            yield return new WaitSeconds(1f);
            GameService.ShowPopup<DemoPopup>();
            GameService.PushNotify("Popup opened");
        }
    }
}
