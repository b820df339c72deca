/*
 * Builds the HUD's widget tree in code and hands it over through the fields of the GamePlayView it
 * is given. Build calls one builder per screen region; each creates its objects under the view's
 * root and stores the parts the view needs later, while purely decorative parts are not stored.
 * Decor, Text and RoundButton are the shared helpers that create and size those parts. Creation
 * order is stacking order, so a sibling made later lies over an earlier one. The attacker arrow,
 * the reload panel and both flash images are left inactive, to appear when something activates
 * them.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;

namespace Vandrik.UI;

/// <summary>
/// The HUD's template, laid out on the 1920 × 1080 reference screen: the look area under everything, the stick
/// bottom left, jump, reload and ammunition bottom right, HP bottom centre, counts and mission top centre,
/// minimap top left, pause and settings top right, boosters on the right, crosshair and attacker arrow in the
/// middle, and the full-screen flash on top.
/// </summary>
public static class GamePlayViewLayout
{
    /// <summary>
    /// Backs both the counts bar and the ammunition box, so a change here shows in both.
    /// </summary>
    private static readonly Color Panel = new(0.05f, 0.07f, 0.1f, 0.55f);
    private static readonly Color HpColor = new(0.2f, 0.85f, 0.3f, 1f);

    public static void Build(GamePlayView v)
    {
        var root = v.transform;

        // The look area takes every press that no control above it takes.
        var look = Ui.NewImage(root, "LookArea", Color.clear);
        // Fully transparent but still an image, and made without Decor so that its raycastTarget
        // is not switched off; that is how an invisible area can receive presses.
        look.rectTransform.Stretch();
        v.playerInput = look.sceneObject.AddComponent<PlayerInput>();

        // No builder reads a field that another one sets, so their order matters only for which
        // region lies over which.
        BuildCrosshair(v, root);
        BuildAttackerArrow(v, root);
        BuildMinimap(v, root);
        BuildCounts(v, root);
        BuildHp(v, root);
        BuildStick(v, root);
        BuildRightControls(v, root);
        BuildBoosters(v, root);
        BuildTopButtons(v, root);

        var hint = Text(root, "ControlsHint", "WASD move \u2022 mouse look \u2022 Space jump \u2022 R reload \u2022 Tab free mouse \u2022 Esc pause",
            20, Anchor.BottomLeft, 24, 12, 900, 30, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.65f));
        // Text makes every label bold, so the hint has to be set back afterwards.
        hint.fontStyle = FontStyle.Normal;

        // Created after every control so that it covers them all, which is also why it must not be
        // a raycast target: while active it would otherwise take the presses meant for the buttons
        // and the stick. One flash lasts 0.08 s in (the FlashOnEnable default) plus 0.45 s out,
        // 0.53 s in all.
        var flash = Ui.NewImage(root, "FlashImg", Color.white);
        flash.rectTransform.Stretch();
        flash.raycastTarget = false;
        var fx = flash.sceneObject.AddComponent<FlashOnEnable>();
        fx.image = flash;
        fx.peakAlpha = 0.85f;
        fx.fadeOut = 0.45f;
        // FlashOnEnable plays when its object is activated, so the object must rest inactive;
        // SetActive(true) then starts a flash, and the component deactivates it again at the end.
        flash.sceneObject.SetActive(false);
        v.flashImg = flash;

        // Comes last, so the widget fields are already filled by the time the controls are given
        // the view.
        v.controls = v.sceneObject.AddComponent<GameControls>();
        v.controls.view = v;
    }

    /// <summary>
    /// An image that is only looked at. Turning off raycastTarget lets a press pass through to the
    /// button, stick or look area beneath, so anything that must react to presses is made another
    /// way.
    /// </summary>
    private static Image Decor(Transform parent, string name, Color color, string? sprite = null)
    {
        var img = Ui.NewImage(parent, name, color, sprite);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// The colour is nullable because Color.white is not a compile-time constant and cannot be a
    /// default value; null becomes white here.
    /// </summary>
    private static Label Text(Transform parent, string name, string text, float size, Vector2 anchor, float x, float y, float w, float h,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var l = Ui.NewLabel(parent, name, text, size, color ?? Color.white, align);
        l.rectTransform.Place(anchor, x, y, w, h);
        l.fontStyle = FontStyle.Bold;
        return l;
    }

    /// <summary>
    /// A 48 × 5 bar and a 5 × 48 bar cross at the centre of a shared holder, with a 12 unit dot
    /// over the crossing. The three are stored separately, so the view can recolour or hide each
    /// one.
    /// </summary>
    private static void BuildCrosshair(GamePlayView v, Transform root)
    {
        var holder = Ui.NewRect(root, "Crosshair");
        holder.Place(Anchor.Center, 0, 0, 64, 64);
        v.crossHair = Decor(holder.transform, "CrossHair", GamePlayView.Red);
        v.crossHair.rectTransform.Place(Anchor.Center, 0, 0, 48, 5);
        v.crossHairBar = Decor(holder.transform, "CrossHairBar", GamePlayView.Red);
        v.crossHairBar.rectTransform.Place(Anchor.Center, 0, 0, 5, 48);
        v.insideCrosshair = Decor(holder.transform, "InsideCrosshair", GamePlayView.Red, "circle");
        v.insideCrosshair.rectTransform.Place(Anchor.Center, 0, 0, 12, 12);
    }

    /// <summary>
    /// The mark hangs at the top edge of a centred 420 unit square, and the view gets the square,
    /// not the mark. Turning the square about z therefore carries the arrow around the crosshair at
    /// a radius of about 210.
    /// </summary>
    private static void BuildAttackerArrow(GamePlayView v, Transform root)
    {
        var ring = Ui.NewRect(root, "DetectAttacker");
        ring.Place(Anchor.Center, 0, 0, 420, 420);
        var mark = Decor(ring.transform, "Arrow", new Color(1f, 0.15f, 0.1f, 0.9f), "rounded");
        mark.rectTransform.Place(Anchor.Top, 0, 0, 110, 30);
        var tip = Decor(ring.transform, "ArrowTip", new Color(1f, 0.15f, 0.1f, 0.9f));
        tip.rectTransform.Place(Anchor.Top, 0, 22, 30, 30);
        // A square turned by 45° stands on its corner, so its upper corner forms the arrow's
        // point.
        tip.rectTransform.transform.localEulerAngles = new Vector3(0, 0, 45);
        // AutoHide restarts its countdown whenever the object is activated and switches it off
        // after 1.5 s of unscaled time, so the arrow has to be shown again for each new hit.
        ring.sceneObject.AddComponent<AutoHide>();
        ring.sceneObject.SetActive(false);
        v.detectAttacker = ring;
    }

    private static void BuildMinimap(GamePlayView v, Transform root)
    {
        var area = Ui.NewRect(root, "MinimapArea");
        area.Place(Anchor.TopLeft, 40, -40, 320, 320);
        v.minimap = Minimap.Create(area.transform);
    }

    /// <summary>
    /// The two sides mirror each other: icon 50 and number 130 from the left edge for humans, the
    /// same distances negated from the right edge for vandriks. Move both together to keep VS in
    /// the middle.
    /// </summary>
    private static void BuildCounts(GamePlayView v, Transform root)
    {
        var bar = Decor(root, "Remain", Panel, "rounded");
        bar.rectTransform.Place(Anchor.Top, 0, -30, 420, 86);
        var human = Decor(bar.transform, "HumanIcon", GamePlayView.Green, "circle");
        human.rectTransform.Place(Anchor.Left, 50, 0, 44, 44);
        v.humanIcon = human;
        v.textHumanRemain = Text(bar.transform, "TextHumanRemain", "0", 52, Anchor.Left, 130, 0, 90, 70, color: GamePlayView.Green);
        var vs = Text(bar.transform, "Vs", "VS", 30, Anchor.Center, 0, 0, 80, 60);
        vs.color = new Color(1f, 1f, 1f, 0.8f);
        v.textVandrikRemain = Text(bar.transform, "TextVandrikRemain", "0", 52, Anchor.Right, -130, 0, 90, 70, color: GamePlayView.Red);
        var vandrik = Decor(bar.transform, "VandrikIcon", GamePlayView.Red, "circle");
        vandrik.rectTransform.Place(Anchor.Right, -50, 0, 44, 44);
        v.vandrikIcon = vandrik;
        v.missionText = Text(root, "MissionText", "", 34, Anchor.Top, 0, -126, 1000, 50);
    }

    /// <summary>
    /// Later children cover earlier ones: the fill lies on the bar, the flash over the fill, and
    /// the heart and the number over the flash, so the number stays readable while it plays.
    /// </summary>
    private static void BuildHp(GamePlayView v, Transform root)
    {
        var bar = Decor(root, "HpBar", new Color(0f, 0f, 0f, 0.6f), "pill");
        bar.rectTransform.Place(Anchor.Bottom, 0, 48, 620, 46);
        var fill = Decor(bar.transform, "HpImage", HpColor, "pill");
        fill.rectTransform.Stretch(5, 5, 5, 5);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        v.hpImage = fill;
        var flash = Decor(bar.transform, "HpChangeImg", new Color(0f, 1f, 0f, 0f), "pill");
        // Negative insets make the flash reach 6 units beyond the bar on each side, so it shows as
        // a glow around the edge too.
        flash.rectTransform.Stretch(-6, -6, -6, -6);
        var fx = flash.sceneObject.AddComponent<FlashOnEnable>();
        fx.image = flash;
        // Only the peak is changed, so the default times stand: 0.08 s in and 0.35 s out. The
        // image's own alpha of 0 does not matter, since the component sets alpha itself and keeps
        // just the RGB.
        fx.peakAlpha = 0.7f;
        flash.sceneObject.SetActive(false);
        v.hpChangeImg = flash;
        var heart = Decor(bar.transform, "HpIcon", new Color(1f, 0.3f, 0.35f), "circle");
        heart.rectTransform.Place(Anchor.Left, -36, 0, 56, 56);
        Text(heart.transform, "Plus", "+", 44, Anchor.Center, 0, 2, 56, 56);
        v.hpText = Text(bar.transform, "HpText", "", 34, Anchor.Center, 0, 0, 300, 46);
    }

    private static void BuildStick(GamePlayView v, Transform root)
    {
        // Not made with Decor, because this circle is what the finger presses; the ring and handle
        // on it are Decor, so presses on them reach it.
        var area = Ui.NewImage(root, "Joystick", new Color(1f, 1f, 1f, 0.12f), "circle");
        area.rectTransform.Place(Anchor.BottomLeft, 120, 110, 330, 330);
        var ring = Decor(area.transform, "Ring", new Color(1f, 1f, 1f, 0.18f), "circle");
        ring.rectTransform.Stretch(30, 30, 30, 30);
        var handle = Decor(area.transform, "Handle", new Color(1f, 1f, 1f, 0.75f), "circle");
        handle.rectTransform.Place(Anchor.Center, 0, 0, 130, 130);
        var stick = area.sceneObject.AddComponent<Joystick>();
        stick.background = area.rectTransform;
        stick.handle = handle.rectTransform;
        v.joystick = stick;
    }

    /// <summary>
    /// One size serves as both width and height, which keeps the circle sprite round. A missing
    /// image or label is skipped, but the RectTransform and the Button are taken for granted.
    /// </summary>
    private static Button RoundButton(Transform parent, string name, string text, Action onClick, Vector2 anchor, float x, float y, float size, Color color, float fontSize)
    {
        var b = WindowLayout.Button(parent, name, text, onClick, color);
        var rt = b.GetComponent<RectTransform>()!;
        rt.Place(anchor, x, y, size, size);
        var img = b.GetComponent<Image>();
        if (img != null) img.sprite = Sprites.circle;
        var label = b.sceneObject.GetComponentInChildren<Label>();
        if (label != null) { label.maxSize = fontSize; label.fontSize = fontSize; label.fontStyle = FontStyle.Bold; }
        return b.GetComponent<Button>()!;
    }

    private static void BuildRightControls(GamePlayView v, Transform root)
    {
        RoundButton(root, "ButtonJump", "JUMP", v.OnClick_ButtonJump, Anchor.BottomRight, -80, 90, 190, new Color(0.2f, 0.55f, 0.95f, 0.85f), 38);

        // Ammunition: the count on the left, the reload button with its fill on the right.
        var panel = Ui.NewRect(root, "ReloadPanel");
        // The 180 wide ammunition box and the 160 wide button sit at opposite ends of the 360 wide
        // panel, leaving a gap of 20.
        panel.Place(Anchor.BottomRight, -300, 70, 360, 170);
        v.reloadPanel = panel.sceneObject;
        var ammoBack = Decor(panel.transform, "AmmoBack", Panel, "rounded");
        ammoBack.rectTransform.Place(Anchor.Left, 0, 0, 180, 86);
        v.bulletText = Text(ammoBack.transform, "BulletText", "0", 50, Anchor.Center, 0, 0, 170, 80);
        var reload = RoundButton(panel.transform, "ButtonReload", "", v.OnClick_ButtonReload, Anchor.Right, 0, 0, 160, new Color(0.15f, 0.15f, 0.18f, 0.85f), 30);
        v.buttonReload = reload;
        var fill = Decor(reload.transform, "ReloadImage", Color.white, "circle");
        fill.rectTransform.Stretch(10, 10, 10, 10);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = FillOrigin.RadialTop;
        fill.fillAmount = 1f;
        v.reloadImage = fill;
        // Covers the middle of the radial fill so that only a ring shows: the fill is 160 - 20 =
        // 140 across and this disc 160 - 44 = 116, leaving a band 12 wide.
        var inner = Decor(reload.transform, "Inner", new Color(0.12f, 0.12f, 0.15f, 1f), "circle");
        inner.rectTransform.Stretch(22, 22, 22, 22);
        Text(inner.transform, "ReloadLabel", "R", 34, Anchor.Center, 0, 18, 100, 44);
        v.reloadText = Text(inner.transform, "ReloadText", " ", 28, Anchor.Center, 0, -22, 110, 40, color: new Color(1f, 0.85f, 0.3f, 1f));
        // Hidden as a whole through the stored reloadPanel, so the count and the button appear and
        // vanish together.
        panel.sceneObject.SetActive(false);
    }

    private static void BuildBoosters(GamePlayView v, Transform root)
    {
        var column = Ui.NewRect(root, "Boosters");
        column.Place(Anchor.Right, -40, 60, 160, 540);
        v.showEnemyBtn = Booster(column.transform, "ShowEnemyBtn", "ENEMY", EBoosterType.show, 180, new Color(0.85f, 0.3f, 0.25f, 0.9f), v, out _);
        v.speedUpBtn = Booster(column.transform, "SpeedUpBtn", "SPEED", EBoosterType.speed, 0, new Color(0.95f, 0.7f, 0.15f, 0.9f), v, out _);
        // Only this button's ad mark is handed to the view; the marks of the other two are created
        // and shown but discarded here.
        v.inviBtn = Booster(column.transform, "InviBtn", "INVISIBLE", EBoosterType.invisible, -180, new Color(0.35f, 0.7f, 0.95f, 0.9f), v, out var ad);
        v.inviWatchsAdsIcon = ad;
        // Added after Booster has placed the icon and caption, so the shade darkens them as
        // fillAmount rises from 0 (no shade) to 1 (fully covered). The countdown is added later
        // still and stays on top.
        var fill = Decor(v.inviBtn.transform, "InviFillImg", new Color(0f, 0f, 0f, 0.55f), "circle");
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = FillOrigin.RadialTop;
        fill.fillAmount = 0f;
        v.inviFillImg = fill;
        v.inviCD = Text(v.inviBtn.transform, "InviCD", "", 56, Anchor.Center, 0, 0, 140, 80);
    }

    private static Button Booster(Transform parent, string name, string caption, EBoosterType type, float y, Color color, GamePlayView v, out Image adMark)
    {
        var b = RoundButton(parent, name, "", () => v.ShowPopupBooster(type), Anchor.Center, 0, y, 140, color, 24);
        // The icon is read once, while the HUD is built, so the manager and its asset collection
        // must exist by then. If any link is null the button simply has no picture and keeps its
        // caption.
        var icon = GamePlayManager.instance?.assetCollection?.GetBoosterInfo(type)?.icon;
        if (icon != null)
        {
            var pic = Decor(b.transform, "Icon", Color.white);
            pic.sprite = icon;
            pic.preserveAspect = true;
            pic.rectTransform.Stretch(26, 34, 26, 22);
        }
        Text(b.transform, "Caption", caption, 22, Anchor.Bottom, 0, 18, 136, 30);
        adMark = Decor(b.transform, "AdsIcon", new Color(1f, 0.85f, 0.1f, 1f), "rounded");
        adMark.rectTransform.Place(Anchor.TopRight, -4, -4, 52, 32);
        var adText = Text(adMark.transform, "Ad", "AD", 22, Anchor.Center, 0, 0, 52, 32, color: new Color(0.1f, 0.1f, 0.1f, 1f));
        adText.raycastTarget = false;
        return b;
    }

    private static void BuildTopButtons(GamePlayView v, Transform root)
    {
        RoundButton(root, "ButtonPause", "II", v.OnClick_ButtonPause, Anchor.TopRight, -40, -40, 100, new Color(0.1f, 0.12f, 0.16f, 0.8f), 40);
        var setting = RoundButton(root, "ButtonSetting", "", v.OnClick_ButtonSetting, Anchor.TopRight, -160, -40, 100, new Color(0.1f, 0.12f, 0.16f, 0.8f), 48);
        // The hole has the button's RGB but full alpha: it lies on the white ring, which would
        // shine through the button's own 0.8.
        Gear(setting.transform, new Color(0.1f, 0.12f, 0.16f, 1f));
    }

    /// <summary>A gear drawn from shapes: teeth around a ring with a hole.</summary>
    private static void Gear(Transform parent, Color hole)
    {
        var gear = Ui.NewRect(parent, "Gear");
        gear.Place(Anchor.Center, 0, 0, 64, 64);
        // Each arm is a zero-size pivot at the centre, turned in steps of 45° (i = 2 gives 90°),
        // so the same upward offset puts its tooth in a different direction. A tooth spans 16 to
        // 32 from the centre; the ring, radius 24, is drawn later and hides the inner half.
        for (int i = 0; i < 8; i++)
        {
            var arm = Ui.NewRect(gear.transform, "Tooth" + i);
            arm.Place(Anchor.Center, 0, 0, 0, 0);
            arm.transform.localEulerAngles = new Vector3(0, 0, i * 45f);
            var tooth = Decor(arm.transform, "Shape", Color.white);
            tooth.rectTransform.Place(Anchor.Center, 0, 24, 14, 16);
        }
        Decor(gear.transform, "Ring", Color.white, "circle").rectTransform.Place(Anchor.Center, 0, 0, 48, 48);
        Decor(gear.transform, "Hole", hole, "circle").rectTransform.Place(Anchor.Center, 0, 0, 20, 20);
    }
}
