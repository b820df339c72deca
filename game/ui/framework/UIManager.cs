using System.Numerics;
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;

namespace Vandrik.UI;

/// <summary>
/// The window manager. It builds each window type once, on its first request, keeps it under the
/// type's full name for the rest of the run and afterwards only shows, reveals and hides it. One view
/// is current at a time; popups stack over it in the popup history. Its object is the UI root canvas
/// with the layers views, popups and effects are built under, and it survives scene changes.
/// </summary>
public class UIManager : Singleton<UIManager>
{
    /// <summary>Drawing order of the UI root among root canvases.</summary>
    public const int SortingOrder = 10;

    public UILibrary? library;
    public CanvasScaler? scaler;
    public RectTransform? MenuLayer;
    public RectTransform? PopupLayer;
    public RectTransform? fxLayer;
    public PushNotificationManager? pushNotification;

    private readonly Dictionary<string, Window> m_Views = new();
    private readonly Dictionary<string, Window> m_PopUps = new();
    private Window? m_CurrentView;
    // Both histories are stacks whose top is the last entry; a popup may also be taken out from the middle.
    private readonly List<Window> m_viewHistory = new();
    private readonly List<Window> m_popupHistory = new();

    /// <summary>The library in use: the registered window types unless one was set.</summary>
    public UILibrary Library => library ??= UILibrary.FromRegistry();

    public Window? CurrentView => m_CurrentView;
    /// <summary>The popup history, bottom first (the top is the last entry).</summary>
    public IReadOnlyList<Window> PopupHistory => m_popupHistory;
    /// <summary>The view history, bottom first.</summary>
    public IReadOnlyList<Window> ViewHistory => m_viewHistory;

    protected override void Init()
    {
        base.Init();
        if (!ReferenceEquals(Instance, this)) return;
        DontDestroyOnLoad(sceneObject);
        if (MenuLayer == null) BuildRoot();
    }

    protected override void Begin()
    {
        m_viewHistory.Clear();
        pushNotification?.Init();
    }

    /// <summary>The UI root on this object: the canvas, its scaler and the layers.</summary>
    private void BuildRoot()
    {
        if (GetComponent<RectTransform>() == null) sceneObject.AddComponent<RectTransform>();
        var canvas = GetComponent<Canvas>() ?? sceneObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        scaler = GetComponent<CanvasScaler>() ?? sceneObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 0.5f;
        MenuLayer = Ui.NewRect(transform, "MenuLayer").Stretch();
        PopupLayer = Ui.NewRect(transform, "PopupLayer").Stretch();
        fxLayer = Ui.NewRect(transform, "fxLayer").Stretch();
        pushNotification = PushNotificationManager.Create(transform);
    }

    private static string Key<T>() => WindowKey<T>.Value;

    // The type's name kept once: a type's name is rebuilt after the runtime drops its cache in a collection.
    private static class WindowKey<T> { public static readonly string Value = typeof(T).FullName ?? typeof(T).Name; }

    private Transform LayerOf(RectTransform? layer) => layer != null ? layer.transform : transform;

    private Window? Built(Dictionary<string, Window> map, string key)
    {
        if (!map.TryGetValue(key, out var w)) return null;
        if (w != null) return w;
        map.Remove(key);
        return null;
    }

    // ---- Popups ----

    /// <summary>Shows the popup of type T, building it on first use.</summary>
    public T? ShowPopup<T>(Action? onComplete = null, object? param = null) where T : Window
    {
        var key = Key<T>();
        var w = Built(m_PopUps, key);
        if (w != null)
        {
            if (w.keepHistory)
            {
                if (w.IsShowing)
                {
                    if (TopPopup != w)
                    {
                        m_popupHistory.RemoveAll(x => ReferenceEquals(x, w));
                        m_popupHistory.Add(w);
                    }
                    w.OnReveal(onComplete, param);
                }
                else
                {
                    m_popupHistory.Add(w);
                    w.Show(onComplete, param);
                }
            }
            else if (w.IsShowing) w.OnReveal(onComplete, param);
            else w.Show(onComplete, param);
            return w as T;
        }

        var template = Library.GetPopup<T>();
        if (template == null)
        {
            Bug.Log("Popup " + typeof(T).Name + " is missing!", "red");
            return null;
        }
        var popup = template.Instantiate(LayerOf(PopupLayer));
        if (popup == null) return null;
        m_PopUps[key] = popup;
        popup.Show(onComplete, param);
        if (popup.keepHistory) m_popupHistory.Add(popup);
        return popup as T;
    }

    private Window? TopPopup => m_popupHistory.Count > 0 ? m_popupHistory[^1] : null;

    /// <summary>Reveals the top of the popup history, or the current view when the history is empty.</summary>
    private void RevealTop()
    {
        if (TopPopup is { } top) top.OnReveal(null, null);
        else if (m_CurrentView != null) m_CurrentView.OnReveal(null, null);
    }

    /// <summary>Closes the popup of type T.</summary>
    public void ClosePopup<T>(Action? onComplete = null) where T : Window
    {
        var w = Built(m_PopUps, Key<T>());
        if (w == null)
        {
            Bug.Log("Popup not in list!");
            return;
        }
        if (!w.keepHistory)
        {
            w.HideImmediate();
            return;
        }
        if (m_popupHistory.Count == 0) return;
        if (TopPopup == w)
        {
            m_popupHistory.RemoveAt(m_popupHistory.Count - 1);
            w.Hide(onComplete);
            RevealTop();
            return;
        }
        Bug.Log("Some popup is showing above this!");
        m_popupHistory.RemoveAll(x => ReferenceEquals(x, w));
        w.HideImmediate();
        TopPopup?.OnReveal(onComplete, null);
    }

    /// <summary>Closes the popup on top of the popup history.</summary>
    public void ClosePopup(Action? onComplete = null)
    {
        if (m_popupHistory.Count == 0) return;
        var w = m_popupHistory[^1];
        m_popupHistory.RemoveAt(m_popupHistory.Count - 1);
        w.Hide(() =>
        {
            onComplete?.Invoke();
            RevealTop();
        });
    }

    /// <summary>Runs onComplete, hides the popups of the history (or every built popup) and empties the history.</summary>
    public void CloseAllPopup(bool onlyHistory, Action? onComplete = null)
    {
        onComplete?.Invoke();
        if (onlyHistory)
        {
            var list = m_popupHistory.ToArray();
            for (int i = list.Length - 1; i >= 0; i--)
                if (list[i] != null && list[i].IsShowing) list[i].HideImmediate();
        }
        else
        {
            foreach (var p in m_PopUps.Values.ToArray())
                if (p != null && p.IsShowing) p.HideImmediate();
        }
        m_popupHistory.Clear();
    }

    public bool IsPopupShowing<T>() where T : Window
    {
        var w = Built(m_PopUps, Key<T>());
        if (w == null)
        {
            Bug.Report("UI-MANAGER", "No popup in !");
            return false;
        }
        return w.IsShowing;
    }

    public bool IsAnyPopupShowing()
    {
        foreach (var p in m_PopUps.Values) if (p != null && p.IsShowing) return true;
        return false;
    }

    // ---- Views ----

    /// <summary>Closes the popups of the history and makes the view of type T current, building it on first use.</summary>
    public T? ShowView<T>(Action? onComplete = null, object? param = null) where T : Window
    {
        CloseAllPopup(true, null);
        var key = Key<T>();
        var view = Built(m_Views, key);
        if (view == null)
        {
            var template = Library.GetView<T>();
            if (template == null)
            {
                Bug.Log("Popup " + typeof(T).Name + " is missing!", "red");
                return null;
            }
            view = template.Instantiate(LayerOf(MenuLayer));
            if (view == null) return null;
            m_Views[key] = view;
        }
        Show(view, view.keepHistory, onComplete, param);
        return view as T;
    }

    /// <summary>Makes a built view current; the one it replaces goes on the view history when keepInHistory is set.</summary>
    public void Show(Window view, bool keepInHistory, Action? onComplete = null, object? param = null)
    {
        ClosePopup(null);
        if (view == m_CurrentView)
        {
            view.OnReveal(onComplete, param);
            return;
        }
        if (m_CurrentView != null)
        {
            if (keepInHistory) m_viewHistory.Add(m_CurrentView);
            m_CurrentView.HideImmediate();
        }
        view.Show(onComplete, param);
        m_CurrentView = view;
    }

    /// <summary>Shows the previous view of the view history.</summary>
    public void GoBack()
    {
        if (m_viewHistory.Count == 0) return;
        var v = m_viewHistory[^1];
        m_viewHistory.RemoveAt(m_viewHistory.Count - 1);
        if (v != null) Show(v, false, null, null);
    }

    public void ClearHistory() => m_viewHistory.Clear();

    // ---- Lookups (none of them builds) ----

    public T? GetPopup<T>() where T : Window => Built(m_PopUps, Key<T>()) as T;

    public T? GetView<T>() where T : Window => Built(m_Views, Key<T>()) as T;

    public T? GetWindow<T>() where T : Window => GetView<T>() ?? GetPopup<T>();

    // ---- Effects and toasts ----

    /// <summary>
    /// Flying coins from start to end: count coins taken from the object pool (the coin-fly template of
    /// the game manager's asset collection) at start's world position under fxLayer (or the given layer,
    /// for a screen drawn above the windows), each flying to end.
    /// </summary>
    public void PlayCoinEffect(RectTransform start, int count, RectTransform end, Transform? layer = null)
    {
        if (count <= 0) return;
        var template = GamePlayManager.instance?.assetCollection?.coinFlyFx;
        if (template == null || !template.exists || start == null) return;
        CoinFlyFx.EnsureOnTemplate();
        var parent = layer ?? (fxLayer != null ? fxLayer.transform : transform);
        var at = start.transform.position;
        for (int i = 0; i < count; i++)
        {
            var coin = ObjectPool.Spawn<CoinFlyFx>(template.template, at, Quaternion.Identity, parent);
            if (coin == null) continue;
            coin.targetToFly = end;
            coin.StartFly();
        }
    }

    public void PushNoti(string message) => pushNotification?.PushNewNotification(message);

    public void ShowToast(string message) { _ = message; }
}
