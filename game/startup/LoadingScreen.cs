using Engine;
using Vandrik.Foundation;
using VandrikMobileSDK;

namespace Vandrik.Game;

/// <summary>
/// The loading overlay: a progress bar that moves to each posted target, and a fade-out once the
/// target 100 has been reached.
/// </summary>
public class LoadingScreen : Component
{
    /// <summary>Fades the whole overlay.</summary>
    public CanvasGroup? canvas;
    /// <summary>The bar, 0 to 100.</summary>
    public Slider? loadingSlider;
    /// <summary>Seconds of game time between the 100 % post and the fade.</summary>
    public float delayBeforeHiding = 1f;
    /// <summary>The shortest bar animation.</summary>
    public float defaultLoadingStep = 0.2f;

    public const float FadeSeconds = 0.25f;

    private Tween? _sliderTween;
    private Action<(float percent, float seconds)>? _listener;

    protected override void Begin()
    {
        _listener = OnLoadingProgressChanged;
        VandrikEventManager.LoadingProgressChange.AddListener(this, _listener);
    }

    public void OnLoadingProgressChanged((float percent, float seconds) progress)
    {
        float target = progress.percent;
        float time = MathF.Max(progress.seconds, defaultLoadingStep);
        if (!sceneObject.activeSelf) Show();
        _sliderTween?.Kill();
        _sliderTween = null;
        var slider = loadingSlider;
        if (slider != null)
            _sliderTween = Tweens.To(() => slider.value, v => slider.value = v, target, time).LinkTo(slider);
        if (target == 100f) Invoke(Hide, delayBeforeHiding);
    }

    /// <summary>Shows the overlay with an empty bar.</summary>
    public void Show()
    {
        AdsController.Instance?.ShowAdScreen(AdScreenType.Loading);
        sceneObject.SetActive(true);
        if (canvas != null) canvas.alpha = 1f;
        if (loadingSlider != null) loadingSlider.value = 0f;
    }

    /// <summary>Fades the overlay out; then deactivates it and posts the end of loading.</summary>
    public void Hide()
    {
        var group = canvas;
        if (group == null) { Hidden(); return; }
        Tweens.To(() => group.alpha, v => group.alpha = v, 0f, FadeSeconds).LinkTo(group).OnDone(Hidden);
    }

    private void Hidden()
    {
        sceneObject.SetActive(false);
        VandrikEventManager.instance?.loadingCompletedEvent.Post(this, 0);
    }
}
