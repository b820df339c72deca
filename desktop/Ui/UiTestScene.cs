/*
 * Registers and builds a self-contained scene that exercises the UI widgets in front of two simple
 * 3D shapes. Register hands Build to the scene system, and Build creates the camera, the canvas
 * and the widgets, then passes the moving ones to a UiDemo component on the canvas object. From
 * then on UiDemo does the work: Frame computes the fills, texts and arrow angle from the clock,
 * while buttons and keys reach OpenPopup and ClosePopup. UiDemo has to exist before the buttons,
 * since their handlers are bound to that instance, but its fields are filled only at the end of
 * Build.
 */
using System.Numerics;
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;

namespace Desktop.Interface;

/// <summary>
/// "ui-test": the UI layer's widgets over a small 3D view: a HUD bar, labels with rich text, a button
/// that opens a popup (which blocks what lies under it), toggles, a slider, fills, a turning arrow and
/// a horizontal scroll list. The popup also opens by itself after 3 s, so a screenshot shows both.
/// </summary>
public static class UiTestScene
{
    public const string Name = "ui-test";

    /// <summary>
    /// Registers the builder only if the name is not taken yet, so repeated calls leave the first
    /// registration in place.
    /// </summary>
    public static void Register(SceneSystem scenes)
    {
        if (!scenes.Exists(Name)) scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.38f, 0.55f, 0.78f);
        cam.transform.position = new Vector3(0, 3, -7);
        cam.transform.LookAt(new Vector3(0, 0.8f, 0));
        Shape("Ground", Primitive.Plane, Vector3.Zero, new Vector3(60, 1, 60), new Color(0.34f, 0.52f, 0.3f));
        Shape("Box", Primitive.Box, new Vector3(0, 1, 2), new Vector3(1.5f), new Color(0.9f, 0.45f, 0.2f));

        var canvas = Ui.NewCanvas("UI Root");
        var root = canvas.transform;
        // Added ahead of the widgets because the pause, show and resume buttons take its methods
        // as their click handlers. Its fields are still null here; the handlers test Popup when
        // they run, so binding them this early is fine.
        var demo = canvas.sceneObject.AddComponent<UiDemo>();

        PlaceTestComponents(root);

        // HUD bar along the top.
        var bar = Ui.NewImage(root, "TopBar", new Color(0, 0, 0, 0.45f));
        bar.rectTransform.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(Anchor.Top);
        bar.rectTransform.sizeDelta = new Vector2(0, 110);
        var coin = Ui.NewImage(bar.transform, "CoinIcon", new Color(1f, 0.82f, 0.2f), "circle");
        coin.rectTransform.Place(Anchor.Left, 40, 0, 64, 64);
        var coins = Ui.NewLabel(bar.transform, "CoinText", "1,250", 48, Color.white, TextAnchor.MiddleLeft);
        coins.rectTransform.Place(Anchor.Left, 120, 0, 300, 80);
        var title = Ui.NewLabel(bar.transform, "Title", "Kill all <color=#FF5A4A>vandriks</color> to <b>win</b>", 44);
        title.rectTransform.Place(Anchor.Center, 0, 0, 900, 80);
        var pause = Ui.NewButton(bar.transform, "PauseButton", "II", demo.OpenPopup, new Color(0.95f, 0.6f, 0.15f));
        pause.GetComponent<RectTransform>()!.Place(Anchor.Right, -30, 0, 90, 80);

        // Settings panel on the left.
        var panel = Ui.NewImage(root, "Panel", Ui.PanelColor, "rounded");
        panel.rectTransform.Place(Anchor.Left, 40, -20, 560, 700);
        var layout = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = RectOffset.All(28);
        layout.spacing = 22;
        // The group sets the children's width, which is why the heading, the texts and the button
        // below give a sizeDelta width of 0 and choose only their height.
        layout.childControlWidth = true;
        layout.childForceExpandHeight = false;
        var heading = Ui.NewLabel(panel.transform, "PanelTitle", "<b>Settings</b>", 46, Color.white, TextAnchor.MiddleLeft);
        heading.rectTransform.sizeDelta = new Vector2(0, 60);
        Ui.NewToggle(panel.transform, "MusicToggle", "Music", isOn: true);
        Ui.NewToggle(panel.transform, "SfxToggle", "Sound effects", isOn: false);
        var volume = Ui.NewSlider(panel.transform, "VolumeSlider", 0, 100, 65);
        var volumeText = Ui.NewLabel(panel.transform, "VolumeText", "Volume 65", 30, new Color(0.85f, 0.88f, 0.95f), TextAnchor.MiddleLeft);
        volumeText.rectTransform.sizeDelta = new Vector2(0, 40);
        // The listener rewrites the label only when the value changes, so the label's starting
        // text has to repeat the slider's starting value, 65. The 0 format shows whole numbers.
        volume.onValueChanged.AddListener(v => volumeText.text = $"Volume {v:0}");
        var wrap = Ui.NewLabel(panel.transform, "Note", "Long text wraps inside its rectangle; <color=#7CFC8A>rich-text colour</color> spans keep their colour across lines.", 28, new Color(0.9f, 0.9f, 0.9f), TextAnchor.UpperLeft);
        wrap.rectTransform.sizeDelta = new Vector2(0, 130);
        var open = Ui.NewButton(panel.transform, "ShowPopupButton", "Show popup", demo.OpenPopup);
        open.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0, 90);

        // Fills on the right: a radial cool-down, an HP bar and a turning arrow.
        var ring = Ui.NewImage(root, "CooldownBack", new Color(0, 0, 0, 0.5f), "circle");
        ring.rectTransform.Place(Anchor.Right, -320, 160, 200, 200);
        var cooldown = Ui.NewImage(ring.transform, "Cooldown", new Color(0.3f, 0.8f, 1f), "circle");
        // The inset of 12 on each side leaves a rim of the dark disc visible around the coloured
        // fill; the HP bar does the same with 4. Each text is created after its fill so that it
        // comes later among the siblings.
        cooldown.rectTransform.Stretch(12, 12, 12, 12);
        cooldown.type = ImageType.Filled;
        cooldown.fillMethod = FillMethod.Radial360;
        cooldown.fillOrigin = FillOrigin.RadialTop;
        var cdText = Ui.NewLabel(ring.transform, "CooldownText", "15", 60);
        cdText.rectTransform.Stretch();
        var hpBack = Ui.NewImage(root, "HpBack", new Color(0, 0, 0, 0.55f), "pill");
        hpBack.rectTransform.Place(Anchor.Right, -80, -60, 480, 44);
        var hp = Ui.NewImage(hpBack.transform, "HpFill", new Color(0.25f, 0.85f, 0.3f), "pill");
        hp.rectTransform.Stretch(4, 4, 4, 4);
        hp.type = ImageType.Filled;
        hp.fillMethod = FillMethod.Horizontal;
        var hpText = Ui.NewLabel(hpBack.transform, "HpText", "HP 100", 28);
        hpText.rectTransform.Stretch();
        var arrow = Ui.NewImage(root, "AttackerArrow", new Color(1f, 0.3f, 0.25f));
        arrow.rectTransform.Place(Anchor.Right, -160, 160, 40, 150);
        var tip = Ui.NewImage(arrow.transform, "Tip", Color.white);
        tip.rectTransform.Place(Anchor.Top, 0, 0, 40, 30);

        // A horizontal list along the bottom.
        var list = Ui.NewScrollView(root, "WeaponList", horizontal: true, vertical: false);
        list.GetComponent<RectTransform>()!.Place(Anchor.BottomRight, -40, 40, 1240, 240);
        var content = list.content!;
        // Relies on the scroll view's content already carrying a horizontal layout group; without
        // one, the next line would throw on null.
        var row = content.GetComponent<HorizontalLayoutGroup>()!;
        row.spacing = 20;
        row.padding = RectOffset.All(20);
        for (int i = 0; i < 12; i++)
        {
            // Runs from 0 to 11/12, so it stays below 1 and the twelve tiles get evenly spaced
            // hues without repeating the first.
            float hue = i / 12f;
            var tile = Ui.NewButton(content.transform, "Weapon" + i, "weapon" + i, null, Hsv(hue, 0.55f, 0.85f), "rounded", 30);
            tile.GetComponent<RectTransform>()!.sizeDelta = new Vector2(200, 200);
            // A for loop has one variable shared by all its passes, so a lambda capturing i would
            // log 12 for every tile. The copy gives each listener its own number.
            int n = i;
            tile.onClick.AddListener(() => Log.Info($"ui-test: weapon{n} chosen"));
        }

        // The popup: a nested canvas switched on and off, a dim cover that blocks the pointer, a panel.
        var popup = Ui.NewSubCanvas(root, "PopupPause");
        // Comes before the panel so that the panel lies on top of it. Its opacity of 0.6 is above
        // UiOcclusion.BackdropAlpha (0.5), so as a plain image over the whole window it lets Cull
        // start drawing here and leave out the HUD below. An opacity under 0.5 would lose that.
        var dim = Ui.NewImage(popup.transform, "Dim", new Color(0, 0, 0, 0.6f));
        dim.rectTransform.Stretch();
        var box = Ui.NewImage(popup.transform, "PopupPanel", new Color(0.96f, 0.96f, 0.98f), "rounded");
        box.rectTransform.Place(Anchor.Center, 0, 0, 720, 420);
        var ptitle = Ui.NewLabel(box.transform, "PopupTitle", "<b>Paused</b>", 64, new Color(0.15f, 0.17f, 0.22f));
        ptitle.rectTransform.Place(Anchor.Top, 0, -40, 600, 90);
        var pbody = Ui.NewLabel(box.transform, "PopupText", "Everything under this popup is blocked.", 32, new Color(0.3f, 0.32f, 0.38f));
        pbody.rectTransform.Place(Anchor.Center, 0, 10, 620, 60);
        var resume = Ui.NewButton(box.transform, "ResumeButton", "Resume", demo.ClosePopup, new Color(0.25f, 0.7f, 0.35f));
        resume.GetComponent<RectTransform>()!.Place(Anchor.Bottom, 0, 40, 320, 96);
        // The popup starts closed; OpenPopup switches the whole nested canvas on, cover and panel
        // together.
        popup.enabled = false;

        // From here on Frame has something to animate. A widget left out of this list would simply
        // stand still, because UiDemo skips null fields without reporting them.
        demo.Popup = popup;
        demo.Cooldown = cooldown;
        demo.CooldownText = cdText;
        demo.Hp = hp;
        demo.HpText = hpText;
        demo.Arrow = arrow.rectTransform;
    }

    private static void Shape(string name, Primitive primitive, Vector3 position, Vector3 scale, Color color)
    {
        var go = new SceneObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = primitive;
        r.color = color;
    }

    /// <summary>
    /// Turns hue, saturation and value, each from 0 to 1, into an opaque-by-default colour.
    /// </summary>
    private static Color Hsv(float h, float s, float v)
    {
        // Here c is the spread between the strongest and weakest channel, m the amount added to
        // all three, and x the channel that ramps within a sixth of the hue circle. For h 0.25, s
        // 0.55, v 0.85: c is 0.4675, m is 0.3825 and x is half of c, about 0.234.
        float c = v * s, x = c * (1 - MathF.Abs(h * 6 % 2 - 1)), m = v - c;
        // The whole part of h * 6 picks the sector. Hue 0.25 gives 1.5, so sector 1 and (x, c, 0),
        // which ends as about (0.62, 0.85, 0.38), a yellow-green. A hue of exactly 1 takes the
        // last case with x at 0, which is red again, the same as hue 0.
        var (r, g, b) = (int)(h * 6) switch { 0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x) };
        return new Color(r + m, g + m, b + m);
    }

    /// <summary>
    /// The image that ignores its sprite's padding (a padded disc filling a square, framed so the fit shows)
    /// and the developer test components of the event hub, which do nothing visible.
    /// </summary>
    private static void PlaceTestComponents(Transform root)
    {
        var frame = Ui.NewImage(root, "PaddingFrame", new Color(1f, 1f, 1f, 0.35f));
        frame.rectTransform.Place(Anchor.BottomLeft, 640, 300, 160, 160);
        var go = new SceneObject("PaddingIgnoringImage", frame.transform);
        go.AddComponent<RectTransform>().Place(Anchor.Center, 0, 0, 160, 160);
        var image = go.AddComponent<PaddingIgnoringImage>();
        image.color = new Color(0.95f, 0.35f, 0.55f);
        image.sprite = new Sprite("circle") { rect = new Rect(0, 0, 200, 200), padding = new Vector4(40), pivot = new Vector2(100, 100) };

        var tests = new SceneObject("EventHubTests");
        tests.AddComponent<NewBehaviourScript>();
        tests.AddComponent<ListenerTest>();
        tests.AddComponent<PosterTest>().data = new TempData(1, 0.5f, "ui-test");
    }

    /// <summary>Animates the demo's fills and arrow, opens and closes the popup (Esc closes it too).</summary>
    public sealed class UiDemo : Component
    {
        public Canvas? Popup;
        public Image? Cooldown, Hp;
        public Label? CooldownText, HpText;
        public RectTransform? Arrow;
        /// <summary>
        /// Latches the timed opening: the clock stays past 3 s, so without it the popup would
        /// reopen on the frame after each close.
        /// </summary>
        private bool _autoOpened;

        /// <summary>
        /// The event belongs to UiSystem, not to this object, so the handler must be removed in
        /// Disabled; otherwise keys would keep reaching a disabled demo and the event would keep it
        /// alive.
        /// </summary>
        protected override void Enabled() => UiSystem.keyDown += OnKey;
        protected override void Disabled() => UiSystem.keyDown -= OnKey;

        /// <summary>
        /// Moving the popup to the end of its siblings puts it above widgets added to the root
        /// after it was built.
        /// </summary>
        public void OpenPopup() { if (Popup != null) { Popup.enabled = true; Popup.transform.SetAsLastSibling(); } }
        public void ClosePopup() { if (Popup != null) Popup.enabled = false; }

        private void OnKey(Key k)
        {
            if (k == Key.Escape) ClosePopup();
            if (k == Key.P) OpenPopup();
        }

        protected override void Frame()
        {
            float t = Time.unscaledTime;
            // Falls from 1 towards 0 over five seconds, then jumps back to full; at t = 2 it is
            // 0.6.
            if (Cooldown != null) Cooldown.fillAmount = 1 - (t % 5f) / 5f;
            // Uses the same fraction scaled to 15, so the number drops three times a second.
            // Rounding up keeps it in step with a fill that is not yet empty: t = 2.1 gives 8.7,
            // shown as 9, and the lowest number shown is 1.
            if (CooldownText != null) CooldownText.text = ((int)MathF.Ceiling(15 * (1 - (t % 5f) / 5f))).ToString();
            // Swings between 0.15 and 0.95 about every 7.9 seconds, so the bar is never quite
            // empty or full.
            float hp = 0.55f + 0.4f * MathF.Sin(t * 0.8f);
            if (Hp != null) Hp.fillAmount = hp;
            if (HpText != null) HpText.text = $"HP {(int)(hp * 100)}";
            // The angle is computed from the clock rather than added to each frame, so the frame
            // rate does not affect the speed: 40 degrees a second, a full turn in nine seconds.
            if (Arrow != null) Arrow.transform.localEulerAngles = new Vector3(0, 0, 30 + t * 40);
            if (!_autoOpened && t >= 3) { _autoOpened = true; OpenPopup(); }
        }
    }
}
