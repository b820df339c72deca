using System.Collections;
using System.Numerics;
using Engine;

namespace Vandrik.UI;

public enum PushType { FromTop = 0, FromBottom = 1 }

/// <summary>
/// The toast queue: a few toasts built once and reused in turn, so with three built the fourth
/// message reuses the first toast.
/// </summary>
public class PushNotificationManager : Component
{
    public PushType PushType = PushType.FromTop;
    public VerticalLayoutGroup? layout;
    /// <summary>Builds one toast under the given parent (the template).</summary>
    public Func<Transform, PushNotification> notificationTemplate = PushNotification.BuildDefault;
    public Transform? notiRoot;
    public float showDuration = 0.1f;
    public float visibleDuration = 3f;
    public float hideDuration = 0.15f;
    public float height = 100f;
    public int MaxNotiCount = 3;
    public readonly Queue<PushNotification> pushNotifications = new();

    /// <summary>A toast area across the top of a UI parent, with its layout.</summary>
    public static PushNotificationManager Create(Transform parent)
    {
        var rt = Ui.NewRect(parent, "PushNotification").Stretch(0, 0, 0, 40);
        var group = rt.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 12;
        group.childControlWidth = false;
        group.childControlHeight = false;
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        var m = rt.sceneObject.AddComponent<PushNotificationManager>();
        m.layout = group;
        m.notiRoot = rt.transform;
        m.Validate();
        return m;
    }

    /// <summary>Aligns the toasts to the top or the bottom edge.</summary>
    public void Validate()
    {
        layout ??= GetComponent<VerticalLayoutGroup>();
        if (layout != null) layout.childAlignment = PushType == PushType.FromBottom ? TextAnchor.LowerCenter : TextAnchor.UpperCenter;
    }

    /// <summary>Builds the toasts (the window manager calls it on its first frame).</summary>
    public new void Init()
    {
        notiRoot ??= transform;
        for (int i = 0; i < MaxNotiCount; i++)
        {
            var n = notificationTemplate(notiRoot);
            n.Init(showDuration, visibleDuration, hideDuration, height);
            n.Hide();
            pushNotifications.Enqueue(n);
        }
    }

    /// <summary>Shows the message on the toast whose turn it is.</summary>
    public void PushNewNotification(string message)
    {
        if (pushNotifications.Count == 0) return;
        var n = pushNotifications.Dequeue();
        pushNotifications.Enqueue(n);
        if (n != null) n.Show(message);
    }
}

/// <summary>One toast: it grows to its height, stays for its visible time (real time) and shrinks away.</summary>
public class PushNotification : Component
{
    public RectTransform? rectTF;
    public Label? text;
    public float showDuration = 0.1f;
    public float visibleDuration = 3f;
    public float hideDuration = 0.15f;
    public float height = 100f;

    private Routine? _pendingHide;
    private Tween? _resize;

    /// <summary>The built-in look: a dark rounded bar with a centred text.</summary>
    public static PushNotification BuildDefault(Transform parent)
    {
        var bg = Ui.NewImage(parent, "Notification", new Color(0.18f, 0.5f, 0.32f, 0.95f), "rounded");
        bg.raycastTarget = false;
        bg.rectTransform.sizeDelta = new Vector2(900, 0);
        var label = Ui.NewLabel(bg.transform, "Text", "", 38);
        label.rectTransform.Stretch(24, 0, 24, 0);
        label.bestFit = true;
        label.maxSize = 38;
        label.minSize = 16;
        var n = bg.sceneObject.AddComponent<PushNotification>();
        n.rectTF = bg.rectTransform;
        n.text = label;
        return n;
    }

    protected override void Init() => rectTF ??= GetComponent<RectTransform>();

    public void Init(float showDuration, float visibleDuration, float hideDuration, float height)
    {
        this.showDuration = showDuration;
        this.visibleDuration = visibleDuration;
        this.hideDuration = hideDuration;
        this.height = height;
    }

    public float currentHeight => rectTF != null ? rectTF.sizeDelta.Y : 0f;

    public void Show(string message)
    {
        if (_pendingHide != null) { StopRoutine(_pendingHide); _pendingHide = null; }
        if (text != null) text.text = message;
        transform.SetAsLastSibling();
        sceneObject.SetActive(true);
        Resize(height, showDuration, null);
        _pendingHide = StartRoutine(HideLater());
    }

    public void Hide()
    {
        if (_pendingHide != null) { StopRoutine(_pendingHide); _pendingHide = null; }
        Resize(0f, hideDuration, () => sceneObject.SetActive(false));
    }

    private IEnumerator HideLater()
    {
        yield return new WaitRealSeconds(visibleDuration);
        _pendingHide = null;
        Hide();
    }

    private void Resize(float to, float duration, Action? done)
    {
        _resize?.Kill();
        var rt = rectTF;
        if (rt == null) { done?.Invoke(); return; }
        _resize = Tweens.To(() => rt.sizeDelta.Y, v => rt.sizeDelta = new Vector2(rt.sizeDelta.X, v), to, duration).LinkTo(sceneObject);
        if (done != null) _resize.OnDone(done);
    }
}
