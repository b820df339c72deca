/*
 * Animates a window in and out with two tweens of equal duration, a fade on the canvas group and a
 * slide on the panel. The duration comes from the game config or from the component's own
 * Duration, depending on the setting. Only the slide reports completion, so onComplete does not
 * wait for the fade.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;

namespace Vandrik.UI;

/// <summary>Base of window animations: a way in and a way out.</summary>
public abstract class UIAnimation : Component
{
    /// <summary>Registers with the window on the same object.</summary>
    public virtual void Validate() => GetComponent<Window>()?.RegistNewUIAnimation(this);

    public abstract void PlayIn(Action? onComplete);

    public abstract void PlayOut(Action? onComplete);
}

public enum UIAnimDurationSetting { GlobalConfig = 0, Custom = 1 }

/// <summary>Fades the window in while its panel slides from a start position to its place, and out to an end position.</summary>
public class UIAnimationFlyinFlyout : UIAnimation
{
    public GameConfig? gameConfig;
    public CanvasGroup? canvasGroup;
    public RectTransform? panel;
    public UIAnimDurationSetting animDurationSetting = UIAnimDurationSetting.GlobalConfig;
    public float Duration = 0.3f;
    /// <summary>
    /// Positive Y is up: by default the panel drops from 200 above its place to 0, and leaves by
    /// dropping on to -200.
    /// </summary>
    public Vector2 StartPosition = new(0, 200);
    public Vector2 StayPosition = new(0, 0);
    public Vector2 EndPosition = new(0, -200);

    protected override void Init() => canvasGroup ??= GetComponent<CanvasGroup>();

    /// <summary>
    /// The config is loaded on first use and then kept; one assigned beforehand is used instead.
    /// </summary>
    public float globalDuration => (gameConfig ??= GameConfig.LoadDefault()).PopupAnimTime;

    public float FindSettingDuration(UIAnimDurationSetting setting) => setting switch
    {
        UIAnimDurationSetting.Custom => Duration,
        UIAnimDurationSetting.GlobalConfig => globalDuration,
        _ => 0f,
    };

    public override void PlayIn(Action? onComplete)
    {
        float d = FindSettingDuration(animDurationSetting);
        Fade(0f, 1f, d);
        Move(StartPosition, StayPosition, d, onComplete);
    }

    public override void PlayOut(Action? onComplete)
    {
        float d = FindSettingDuration(animDurationSetting);
        // A null start leaves the current alpha alone, so the way out begins from whatever is on
        // screen.
        Fade(null, 0f, d);
        Move(null, EndPosition, d, onComplete);
    }

    private void Fade(float? from, float to, float d)
    {
        var g = canvasGroup;
        if (g == null) return;
        if (from is float f) g.alpha = f;
        Tweens.To(() => g.alpha, v => g.alpha = v, to, d).LinkTo(sceneObject);
    }

    private void Move(Vector2? from, Vector2 to, float d, Action? onComplete)
    {
        var p = panel;
        // Without a panel there is no slide to wait for, so onComplete runs at once, even if the
        // fade has only begun.
        if (p == null) { onComplete?.Invoke(); return; }
        if (from is Vector2 f) p.anchoredPosition = f;
        var t = Tweens.To(() => p.anchoredPosition, v => p.anchoredPosition = v, to, d).LinkTo(sceneObject);
        if (onComplete != null) t.OnDone(onComplete);
    }
}
