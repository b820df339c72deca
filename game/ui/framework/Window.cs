using Engine;
using Vandrik.Game;

namespace Vandrik.UI;

/// <summary>
/// Base of every view and popup. A window is built once from its template (see
/// <see cref="WindowTemplateAttribute"/>) and afterwards only shown and hidden: by enabling and
/// disabling its canvas, or, without <see cref="useCanvasControll"/>, by activating its object.
/// </summary>
public class Window : Component
{
    public Canvas? m_canvas;
    public AdsInvoker? adsInvoker;
    /// <summary>Shown and hidden through the canvas (true) or the object's active flag (false).</summary>
    public bool useCanvasControll = true;
    /// <summary>A popup enters the popup history; a view puts the view it replaces on the view history.</summary>
    public bool keepHistory = true;
    public bool appearWithFadeAnim;
    /// <summary>Seconds of unscaled time of the fade-in.</summary>
    public float fadeDuration = 1f;
    public Action? showCompleteCallback;
    public Action? hideCompleteCallback;
    public bool IsNewSpawn = true;
    public bool IsHiding;

    private Tween? _fade;

    public bool IsShowing => useCanvasControll ? m_canvas != null && m_canvas.enabled : sceneObject.activeInHierarchy;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    protected override void Init()
    {
        m_canvas ??= GetComponent<Canvas>();
        adsInvoker ??= GetComponent<AdsInvoker>();
        Initialize();
    }

    /// <summary>
    /// The template's builder: lays out the window's children under its root. It runs once, while the
    /// root is still inactive, so the creation steps of everything built here (this window's
    /// <see cref="Initialize"/> included) run afterwards, with the fields the builder set.
    /// </summary>
    protected internal virtual void BuildTemplate() { }

    /// <summary>Runs once when the window is created.</summary>
    public virtual void Initialize() { }

    /// <summary>Sets the visibility; a window with the fade setting then fades in on unscaled time.</summary>
    public virtual void Show(bool show)
    {
        if (useCanvasControll) { if (m_canvas != null) m_canvas.enabled = show; }
        else sceneObject.SetActive(show);

        if (!appearWithFadeAnim) return;
        var group = GetComponent<CanvasGroup>();
        if (group == null) return;
        _fade?.Kill();
        group.alpha = 0;
        group.interactable = false;
        _fade = Tweens.To(() => group.alpha, v => group.alpha = v, 1f, fadeDuration)
            .WithEase(Ease.Linear)
            .Unscaled()
            .LinkTo(sceneObject)
            .OnDone(() =>
            {
                group.interactable = true;
                group.alpha = 1;
            });
    }

    /// <summary>Shows the window above its siblings and lays out its ad screen. The base keeps onComplete without running it.</summary>
    public virtual void Show(Action? onComplete, object? param)
    {
        showCompleteCallback = onComplete;
        Show(true);
        transform.SetAsLastSibling();
        adsInvoker?.ShowAds();
    }

    /// <summary>An already built window shown again or back on top: front, ad screen, then onComplete.</summary>
    public virtual void OnReveal(Action? onComplete, object? param)
    {
        Show(true);
        transform.SetAsLastSibling();
        adsInvoker?.ShowAds();
        OnAnimationComplete(null, null);
        onComplete?.Invoke();
    }

    public virtual void OnAnimationComplete(Action? onAdsShowSuccess, Action? onAdsShowFailed) { }

    /// <summary>Hides a window that is really up (active, with an enabled canvas, not hiding); only then runs onComplete.</summary>
    public virtual void Hide(Action? onComplete)
    {
        if (!sceneObject.activeInHierarchy || m_canvas == null || !m_canvas.enabled || IsHiding) return;
        Show(false);
        onComplete?.Invoke();
        ResetData();
    }

    public virtual void ResetData() { }

    public void HideImmediate() => Hide(null);

    public void ShowInter(Action? callback, string position) => adsInvoker?.ShowInter(callback, position);

    public void ShowRewardAds(Action? onFailed, Action? onSuccess, string position) => adsInvoker?.ShowReward(onFailed, onSuccess, position);

    public void RegistNewUIAnimation(UIAnimation animation) { _ = animation; }

    public void PlayAnim(Action? onComplete) { _ = onComplete; }

    /// <summary>End of a timeline's show animation (no timeline drives windows yet).</summary>
    public void OnDirectorInComplete()
    {
        showCompleteCallback?.Invoke();
        OnAnimationComplete(null, null);
    }

    /// <summary>End of a timeline's hide animation (no timeline drives windows yet).</summary>
    public void OnDirectorOutComplete()
    {
        hideCompleteCallback?.Invoke();
        Show(false);
        IsHiding = false;
    }
}
