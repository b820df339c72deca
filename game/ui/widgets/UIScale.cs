using System.Numerics;
using Engine;

namespace Vandrik.UI;

/// <summary>
/// The pop-in of a popup panel: each time its object becomes active it scales from the start scale
/// past the end scale (by a tenth) and settles on it, on unscaled time, and only then lets input in.
/// </summary>
public class UIScale : Component
{
    public float startScale;
    public float delay;
    public float endScale = 1f;
    public float duration = 0.25f;
    public CanvasGroup? canvasGroup;
    /// <summary>Runs once after the delay (then cleared).</summary>
    public Action? onEndShow;
    public TweenSequence? mySequence;
    public Transform? tf;

    protected override void Init()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        tf = canvasGroup != null ? canvasGroup.transform : transform;
    }

    protected override void Enabled()
    {
        if (canvasGroup != null) canvasGroup.interactable = false;
        tf ??= transform;
        tf.localScale = new Vector3(startScale, startScale, 1);
        mySequence?.Kill();
        Show();
    }

    /// <summary>The pop-in animation.</summary>
    public void Show()
    {
        var t = tf ?? transform;
        float over = startScale <= endScale ? endScale * 1.1f : endScale * 0.9f;
        mySequence?.Kill();
        var seq = Tweens.Sequence();
        seq.UseTime(TimeBase.Unscaled);
        seq.LinkTo(sceneObject);
        seq.Wait(delay);
        if (onEndShow != null)
        {
            seq.Call(() =>
            {
                var a = onEndShow;
                onEndShow = null;
                a?.Invoke();
            });
        }
        seq.Then(Tweens.Scale(t, new Vector3(over, over, 1), duration).WithEase(Ease.OutCubic));
        seq.Then(Tweens.Scale(t, new Vector3(endScale, endScale, 1), 0.1f));
        seq.OnDone(() => { if (canvasGroup != null) canvasGroup.interactable = true; });
        mySequence = seq;
    }

    /// <summary>Scales back to the start scale over 0.2 s of game time, then runs the callback.</summary>
    public void ClosePopup(Action? callback)
    {
        var t = tf ?? transform;
        var tween = Tweens.Scale(t, new Vector3(startScale, startScale, 1), 0.2f).LinkTo(sceneObject);
        if (callback != null) tween.OnDone(callback);
    }
}
