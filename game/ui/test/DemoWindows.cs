/*
 * Builds two windows in code, a plain view and a popup that opens over it. BuildTemplate creates
 * each window's elements and stores the label a caller may want in a field, which is null until
 * then. The view's button asks GameService for the popup by type, and the popup's own button
 * closes it.
 */
using System.Numerics;
using Engine;
using Vandrik.UI;

namespace Vandrik.Game;

/// <summary>A small view of the window test scene: a title and a button that opens <see cref="DemoPopup"/>. Nothing in the game opens it.</summary>
[WindowTemplate(WindowKind.View)]
public sealed class DemoView : Window
{
    public Label? title;

    protected internal override void BuildTemplate()
    {
        var bg = Ui.NewImage(transform, "Background", new Color(0.16f, 0.22f, 0.32f));
        bg.rectTransform.Stretch();
        title = Ui.NewLabel(transform, "Title", "<b>Window test</b>", 72);
        title.rectTransform.Place(Anchor.Top, 0, -120, 1200, 110);
        var hint = Ui.NewLabel(transform, "Hint", "A view with a popup over it", 40, new Color(0.8f, 0.85f, 0.95f));
        // The offset -230 is the title's -120 less its height of 110, so moving or resizing the
        // title means changing this too.
        hint.rectTransform.Place(Anchor.Top, 0, -230, 1200, 60);
        var open = WindowLayout.Button(transform, "OnClick_OpenPopup", "Open popup", OnClick_OpenPopup);
        open.GetComponent<RectTransform>()!.Place(Anchor.Center, 0, -40, 420, 110);
    }

    /// <summary>
    /// Passes no parameter, so the popup's Show leaves its message text alone.
    /// </summary>
    public void OnClick_OpenPopup() => GameService.ShowPopup<DemoPopup>();
}

/// <summary>A small popup of the window test scene: a dimmed backdrop, a panel that pops in and a close button.</summary>
[WindowTemplate(WindowKind.Popup)]
public sealed class DemoPopup : Window
{
    public Label? message;

    protected internal override void BuildTemplate()
    {
        var backdrop = WindowLayout.Backdrop(transform);
        backdrop.sceneObject.AddComponent<CanvasGroup>();
        backdrop.sceneObject.AddComponent<BackgroundFadeUI>();
        // Parented to the window rather than the backdrop, so the backdrop's CanvasGroup does not
        // act on the panel, which gets its own.
        var panel = WindowLayout.Panel(transform, "Panel", 900, 560);
        panel.sceneObject.AddComponent<CanvasGroup>();
        panel.sceneObject.AddComponent<UIScale>();
        var title = Ui.NewLabel(panel.transform, "Title", "<b>Demo popup</b>", 56);
        title.rectTransform.Place(Anchor.Top, 0, -50, 800, 80);
        message = Ui.NewLabel(panel.transform, "Message", "It blocks the view under it.", 38, new Color(0.85f, 0.88f, 0.95f));
        message.rectTransform.Place(Anchor.Center, 0, 20, 800, 120);
        var close = WindowLayout.Button(panel.transform, "OnClick_Close", "Close", null, new Color(0.9f, 0.35f, 0.3f));
        // Attached after creation because the handler is a method of the button itself, hence the
        // null callback above.
        close.AddListener(close.ClosePopup);
        close.GetComponent<RectTransform>()!.Place(Anchor.Bottom, 0, 50, 360, 100);
    }

    public override void Show(Action? onComplete, object? param)
    {
        base.Show(onComplete, param);
        // Only a string replaces the message, an empty one included; null or another type keeps
        // the current text.
        if (message != null && param is string text) message.text = text;
    }
}
