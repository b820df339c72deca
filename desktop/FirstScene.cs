/*
 * Builds a small demonstration scene in code and animates it from the clock. Register hands Build
 * to the scene system under Name; Build makes the camera, the shapes by way of Shape, and one
 * status object whose StatusBar receives the two rectangles and the label it drives. Turner and
 * StatusBar then work out their state afresh in Frame from Time.time instead of adding up steps,
 * so the motion does not depend on the frame rate.
 */
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>The scene that shows the program runs: a camera, a ground, a turning box and a few shapes, a moving bar and a label.</summary>
public static class FirstScene
{
    public const string Name = "FirstScene";

    public static void Register(SceneSystem scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.backgroundColor = new Color(0.45f, 0.62f, 0.85f);
        // The position is set before LookAt, since the aim is worked out from where the camera
        // stands.
        cam.transform.position = new Vector3(0f, 3.2f, -7.5f);
        cam.transform.LookAt(new Vector3(0f, 0.9f, 0f));

        Shape("Ground", Primitive.Plane, new Vector3(0, 0, 0), new Vector3(160, 1, 160), new Color(0.36f, 0.55f, 0.32f));
        var box = Shape("Turning Box", Primitive.Box, new Vector3(0, 1.2f, 0), new Vector3(1.4f, 1.4f, 1.4f), new Color(0.93f, 0.45f, 0.18f));
        box.AddComponent<Turner>();
        Shape("Sphere", Primitive.Sphere, new Vector3(-2.8f, 0.6f, 1.2f), new Vector3(1.2f), new Color(0.25f, 0.55f, 0.95f));
        Shape("Capsule", Primitive.Capsule, new Vector3(2.8f, 1f, 1.2f), new Vector3(0.8f, 1f, 0.8f), new Color(0.85f, 0.25f, 0.55f));
        Shape("Cylinder", Primitive.Cylinder, new Vector3(-1.6f, 0.5f, 4.5f), new Vector3(1.6f, 0.5f, 1.6f), new Color(0.95f, 0.85f, 0.3f));

        var hud = new SceneObject("Status");
        var track = hud.AddComponent<OverlayRect>();
        track.color = new Color(0f, 0f, 0f, 0.45f);
        var bar = hud.AddComponent<OverlayRect>();
        bar.color = new Color(1f, 0.8f, 0.2f);
        var label = hud.AddComponent<OverlayLabel>();
        label.fontSize = 24;
        label.color = Color.white;
        var status = hud.AddComponent<StatusBar>();
        // Both rectangles are the same component type on one object, so they are handed over by
        // reference to keep track and bar apart.
        status.Track = track;
        status.Bar = bar;
        status.Label = label;
    }

    private static SceneObject Shape(string name, Primitive primitive, Vector3 position, Vector3 scale, Color color)
    {
        var go = new SceneObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = primitive;
        r.color = color;
        return go;
    }

    /// <summary>Turns its object about two axes.</summary>
    public sealed class Turner : Component
    {
        public float DegreesPerSecond = 50f;

        protected override void Frame()
        {
            // The first angle runs at 0.4 of the rate: with the default 50, two seconds give 40
            // about the first axis and 100 about the second.
            transform.rotation = MathUtil.FromEuler(new Vector3(Time.time * DegreesPerSecond * 0.4f, Time.time * DegreesPerSecond, 0f));
        }
    }

    /// <summary>A bar sweeping along the bottom of the window and a label with the app's name and time.</summary>
    public sealed class StatusBar : Component
    {
        public OverlayRect? Track, Bar;
        public OverlayLabel? Label;
        /// <summary>
        /// Tenths last written to the label; -1 differs from 0, so the very first frame writes the
        /// text.
        /// </summary>
        private int _shownTenths = -1;

        protected override void Frame()
        {
            float w = Screen.width, h = Screen.height;
            float margin = 24f, height = 14f, y = h - margin - height;
            // A window narrower than the two margins (48) gives width 0, not a negative one.
            float full = Math.Max(0f, w - 2 * margin);
            if (Track != null) { Track.x = margin; Track.y = y; Track.width = full; Track.height = height; }
            if (Bar != null)
            {
                float phase = 0.5f + 0.5f * MathF.Sin(Time.time * 1.6f);
                // The phase runs from 0 to 1, so the bar covers 15% to 100% of the track: in a
                // window 800 wide, 112.8 to 752.
                Bar.width = full * (0.15f + 0.85f * phase);
                Bar.x = margin;
                Bar.y = y;
                Bar.height = height;
            }
            if (Label != null)
            {
                Label.x = margin;
                Label.y = margin;
                int tenths = (int)(Time.time * 10);
                // The text is rebuilt only when the tenth changes, which spares a new string on
                // the other frames; 12.34 s is cut to 123 and shown as 12.3.
                if (tenths != _shownTenths)
                {
                    _shownTenths = tenths;
                    Label.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Application.productName} {Application.version}   {tenths / 10.0:0.0} s");
                }
            }
        }
    }
}
