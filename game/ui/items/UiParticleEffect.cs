/*
 * Builds a ring and a set of sparks once in Init, all hidden, and reuses them for each burst. Play
 * first stops the burst under way, then starts tweens that move, scale and fade the pieces; Stop
 * kills the tweens it finds in the shared list, which keeps finished ones until then.
 */
using System.Numerics;
using Engine;

namespace Vandrik.UI;

/// <summary>
/// A small burst drawn in the interface: sparks fly out from the centre and a glow ring swells and
/// fades, over half a second of game time. Stop, Clear and Play as a particle system's.
/// </summary>
public class UiParticleEffect : Component
{
    public const float Duration = 0.5f;
    public int sparkCount = 10;
    public float radius = 90f;
    public Color color = new(1f, 0.85f, 0.3f);

    private Image? _ring;
    private readonly List<Image> _sparks = new();
    private readonly List<Tween> _running = new();

    public bool isPlaying { get; private set; }

    /// <summary>
    /// Creates the sparks here alone, so a later change of sparkCount or color leaves them as they
    /// are, while Play reads radius and color afresh for the spark distance and the ring's colour.
    /// </summary>
    protected override void Init()
    {
        _ring = Ui.NewImage(transform, "Ring", color, "circle");
        _ring.rectTransform.Place(Anchor.Center, 0, 0, radius, radius);
        _ring.raycastTarget = false;
        for (int i = 0; i < sparkCount; i++)
        {
            var s = Ui.NewImage(transform, "Spark" + i, color, "circle");
            s.rectTransform.Place(Anchor.Center, 0, 0, 14, 14);
            s.raycastTarget = false;
            _sparks.Add(s);
        }
        Clear();
    }

    public void Stop(bool clear = true)
    {
        foreach (var t in _running) t.Kill();
        _running.Clear();
        isPlaying = false;
        if (clear) Clear();
    }

    /// <summary>Hides every piece of the burst.</summary>
    public void Clear()
    {
        if (_ring != null) _ring.sceneObject.SetActive(false);
        foreach (var s in _sparks) s.sceneObject.SetActive(false);
    }

    public void Play()
    {
        Stop(true);
        isPlaying = true;
        if (_ring != null)
        {
            var ring = _ring;
            ring.sceneObject.SetActive(true);
            ring.transform.localScale = new Vector3(0.4f, 0.4f, 1);
            ring.color = new Color(color.r, color.g, color.b, 0.8f);
            _running.Add(Tweens.Scale(ring.transform, new Vector3(1.8f, 1.8f, 1), Duration).LinkTo(sceneObject));
            // The ring's fade ends the burst as a whole: isPlaying goes false here, not when the
            // sparks arrive.
            _running.Add(Tweens.To(() => ring.color.a, a => ring.color = new Color(color.r, color.g, color.b, a), 0f, Duration)
                .LinkTo(sceneObject)
                .OnDone(() => { ring.sceneObject.SetActive(false); isPlaying = false; }));
        }
        for (int i = 0; i < _sparks.Count; i++)
        {
            var spark = _sparks[i];
            float angle = MathF.Tau * i / _sparks.Count;
            spark.sceneObject.SetActive(true);
            // Back to the centre before the target is worked out from localPosition; otherwise a
            // second burst would start at the old end points and fly twice as far. With 10 sparks
            // they leave 36 degrees apart.
            spark.rectTransform.anchoredPosition = Vector2.Zero;
            var to = spark.transform.localPosition + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * radius;
            _running.Add(Tweens.MoveLocal(spark.transform, to, Duration).WithEase(Ease.OutCubic).LinkTo(sceneObject)
                .OnDone(() => spark.sceneObject.SetActive(false)));
        }
    }
}
