/*
 * Enabled and DoCustomFade both start tweens through FadeTo, which records them in one list so
 * that Disabled can kill those still running before it clears the alpha.
 */
using Engine;

namespace Vandrik.UI;

/// <summary>A background that fades in (0.5 s of game time) each time its object becomes active, and is clear while inactive.</summary>
public class BackgroundFadeUI : Component
{
    public CanvasGroup? background;

    private readonly List<Tween> _fades = new();

    protected override void Init()
    {
        background ??= GetComponent<CanvasGroup>();
        if (background != null) background.alpha = 0;
    }

    protected override void Enabled() => FadeTo(1f, 0.5f, null);

    protected override void Disabled()
    {
        // Killed before the reset, or a running fade could write its alpha over the 0.
        StopFades();
        if (background != null) background.alpha = 0;
    }

    public void DoCustomFade(float alpha, float duration, Action? onComplete) => FadeTo(alpha, duration, onComplete);

    private void FadeTo(float alpha, float duration, Action? onComplete)
    {
        // The tween's lambdas hold this local, so a fade stays on its group even if the field is
        // reassigned.
        var g = background;
        if (g == null) return;
        // Drops ended tweens, so the list doesn't grow with repeated fades.
        _fades.RemoveAll(t => !t.isActive);
        var t = Tweens.To(() => g.alpha, v => g.alpha = v, alpha, duration).LinkTo(sceneObject);
        if (onComplete != null) t.OnDone(onComplete);
        _fades.Add(t);
    }

    private void StopFades()
    {
        foreach (var t in _fades) t.Kill();
        _fades.Clear();
    }
}
