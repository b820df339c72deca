using Engine;

namespace Vandrik.UI;

/// <summary>
/// The flash of a HUD image: each time the object is activated its image fades in to a peak and out again,
/// then the object deactivates itself. The image's colour (without alpha) is kept.
/// </summary>
public class FlashOnEnable : Component
{
    public Image? image;
    public float peakAlpha = 0.6f;
    /// <summary>Seconds to the peak and back, in unscaled time.</summary>
    public float fadeIn = 0.08f, fadeOut = 0.35f;

    private Tween? _tween;

    protected override void Enabled()
    {
        image ??= GetComponent<Image>();
        if (image == null) return;
        _tween?.Kill();
        var img = image;
        img.color = img.color.WithAlpha(0f);
        var seq = Tweens.Sequence();
        seq.Then(Tweens.To(() => img.color.a, a => img.color = img.color.WithAlpha(a), peakAlpha, fadeIn).WithEase(Ease.Linear));
        seq.Then(Tweens.To(() => img.color.a, a => img.color = img.color.WithAlpha(a), 0f, fadeOut).WithEase(Ease.Linear));
        seq.Call(() => { if (Alive(sceneObject)) sceneObject.SetActive(false); });
        seq.Unscaled().LinkTo(sceneObject);
        _tween = seq;
    }

    protected override void Disabled()
    {
        _tween?.Kill();
        _tween = null;
    }
}

/// <summary>Deactivates its object a while after it was last shown (the attacker arrow).</summary>
public class AutoHide : Component
{
    /// <summary>Seconds of unscaled time it stays up after the last <see cref="Restart"/>.</summary>
    public float visibleTime = 1.5f;
    private double _until;

    /// <summary>Shows the object and starts its time again.</summary>
    public void Restart()
    {
        _until = Time.unscaledTimeAsDouble + visibleTime;
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
    }

    protected override void Enabled() => _until = Time.unscaledTimeAsDouble + visibleTime;

    protected override void Frame()
    {
        if (Time.unscaledTimeAsDouble >= _until) sceneObject.SetActive(false);
    }
}
