using System.Numerics;

namespace Engine;

/// <summary>Tweens placed on one timeline: one after another, side by side, waits and calls.</summary>
public sealed class TweenSequence : Tween
{
    private readonly List<(double at, Tween? tween, Action? call)> _items = new();
    private double _cursor, _lastStart, _prev = -1;

    internal TweenSequence() { WithEase(Ease.Linear); }

    private void Adopt(Tween t)
    {
        t.Owned = true;
        if (t.InRunner) Tweens.Runner.Drop(t);
    }

    private void Grow(double end) { if (end > duration) duration = (float)end; }

    /// <summary>Adds a tween after everything added so far.</summary>
    public TweenSequence Then(Tween t)
    {
        Adopt(t);
        _items.Add((_cursor, t, null));
        _lastStart = _cursor;
        _cursor += t.totalDuration;
        Grow(_cursor);
        return this;
    }

    /// <summary>Adds a tween that starts together with the one added last.</summary>
    public TweenSequence With(Tween t)
    {
        Adopt(t);
        _items.Add((_lastStart, t, null));
        _cursor = Math.Max(_cursor, _lastStart + t.totalDuration);
        Grow(_lastStart + t.totalDuration);
        return this;
    }

    /// <summary>Adds a tween at a time from the sequence's start.</summary>
    public TweenSequence At(float time, Tween t)
    {
        Adopt(t);
        _items.Add((time, t, null));
        Grow(time + t.totalDuration);
        return this;
    }

    public TweenSequence Wait(float seconds) { _cursor += seconds; Grow(_cursor); return this; }

    public TweenSequence Call(Action action) { _items.Add((_cursor, null, action)); return this; }

    protected override void Apply(float p, bool atEnd)
    {
        double time = atEnd ? duration : p * (double)duration;
        foreach (var (at, tween, call) in _items)
        {
            if (call != null)
            {
                // At the end every call not yet made fires: the float duration may round below its place.
                if ((atEnd || time >= at) && _prev < at || (at == 0 && _prev < 0 && time >= 0))
                {
                    try { call(); } catch (Exception e) { Log.Exception(e); }
                }
                continue;
            }
            if (tween == null || tween.Killed) continue;
            if (time < at && !tween.Started) continue;
            double local = Math.Clamp(time - at, 0, tween.totalDuration);
            tween.Render(local, true);
        }
        _prev = time;
    }

    protected override void OnLoop()
    {
        _prev = -1;
        foreach (var (_, tween, _) in _items) tween?.Rewind();
    }
}

/// <summary>Makes tweens; each starts running on its time base from the next frame.</summary>
public static class Tweens
{
    /// <summary>The ease of tweens that are not given one.</summary>
    public static Ease defaultEase = Ease.OutQuad;

    private static TweenRunner? s_runner;

    static Tweens()
    {
        WorldServices.OnWorldChange(() => { s_runner = null; defaultEase = Ease.OutQuad; });
        WorldServices.AddStep("tweens", WorldServices.OrderTweens, (dt, udt) => s_runner?.Step(dt, udt));
    }

    internal static TweenRunner Runner
    {
        get
        {
            WorldServices.Ensure();
            if (s_runner == null) { s_runner = new TweenRunner(); WorldServices.EnsureDriver(); }
            return s_runner;
        }
    }

    /// <summary>Number of running tweens (not counting those inside sequences).</summary>
    public static int activeCount => s_runner?.Count ?? 0;

    private static T Start<T>(T t, object? target) where T : Tween
    {
        t.target = target;
        Runner.Add(t);
        return t;
    }

    private static readonly Func<float, float, float, float> LerpF = static (a, b, p) => a + (b - a) * p;
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpV2 = static (a, b, p) => a + (b - a) * p;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpV3 = static (a, b, p) => a + (b - a) * p;
    private static readonly Func<Color, Color, float, Color> LerpC = static (a, b, p) => new Color(a.r + (b.r - a.r) * p, a.g + (b.g - a.g) * p, a.b + (b.b - a.b) * p, a.a + (b.a - a.a) * p);
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> SlerpQ = static (a, b, p) => Quaternion.Slerp(a, b, p);

    /// <summary>Moves a transform's world position to 'to'.</summary>
    public static ValueTween<Vector3> Move(Transform t, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3>(() => t.position, v => t.position = v, to, duration, LerpV3, transform: t), t);

    /// <summary>Moves a transform's local position to 'to'.</summary>
    public static ValueTween<Vector3> MoveLocal(Transform t, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3>(() => t.localPosition, v => t.localPosition = v, to, duration, LerpV3, transform: t), t);

    /// <summary>Turns a transform (world rotation) to Euler angles in degrees; Full goes through the angles as given, whole turns counted.</summary>
    public static Tween Rotate(Transform t, Vector3 euler, float duration, TurnMode mode = TurnMode.Shortest) =>
        mode == TurnMode.Full
            ? Start(new ValueTween<Vector3>(() => t.eulerAngles, v => t.rotation = MathUtil.FromEuler(v), euler, duration, LerpV3, transform: t), t)
            : Start(new TurnTween(t, MathUtil.FromEuler(euler), duration, local: false), t);

    /// <summary>Turns a transform's local rotation to Euler angles in degrees.</summary>
    public static Tween RotateLocal(Transform t, Vector3 euler, float duration, TurnMode mode = TurnMode.Shortest) =>
        mode == TurnMode.Full
            ? Start(new ValueTween<Vector3>(() => t.localEulerAngles, v => t.localRotation = MathUtil.FromEuler(v), euler, duration, LerpV3, transform: t), t)
            : Start(new TurnTween(t, MathUtil.FromEuler(euler), duration, local: true), t);

    /// <summary>Scales a transform's local scale to 'to'.</summary>
    public static ValueTween<Vector3> Scale(Transform t, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3>(() => t.localScale, v => t.localScale = v, to, duration, LerpV3, transform: t), t);

    public static ValueTween<Vector3> Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>Fades an opacity to 'to'.</summary>
    public static ValueTween<float> Fade(IHasAlpha target, float to, float duration) =>
        Start(new ValueTween<float>(() => target.alpha, v => target.alpha = v, to, duration, LerpF), target);

    /// <summary>Animates a fill amount to 'to'.</summary>
    public static ValueTween<float> Fill(IHasFill target, float to, float duration) =>
        Start(new ValueTween<float>(() => target.fillAmount, v => target.fillAmount = v, to, duration, LerpF), target);

    /// <summary>A plain value from 'from' to 'to', handed to 'set' at each step.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> set) =>
        Start(new ValueTween<float>(null, set, to, duration, LerpF, from, hasFrom: true), null);

    public static ValueTween<float> To(Func<float> get, Action<float> set, float to, float duration) =>
        Start(new ValueTween<float>(get, set, to, duration, LerpF), null);

    public static ValueTween<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        Start(new ValueTween<Vector2>(get, set, to, duration, LerpV2), null);

    public static ValueTween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3>(get, set, to, duration, LerpV3), null);

    public static ValueTween<Color> To(Func<Color> get, Action<Color> set, Color to, float duration) =>
        Start(new ValueTween<Color>(get, set, to, duration, LerpC), null);

    public static ValueTween<Quaternion> To(Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration) =>
        Start(new ValueTween<Quaternion>(get, set, to, duration, SlerpQ), null);

    /// <summary>Moves through the points in straight lines (world, or local positions).</summary>
    public static PathTween Path(Transform t, Vector3[] points, float duration, bool local = false) => Start(new PathTween(t, points, duration, local), t);

    /// <summary>A timer tween: completes after the seconds.</summary>
    public static WaitTween Wait(float seconds) => Start(new WaitTween(seconds), null);

    /// <summary>An empty sequence; add tweens with Then, With, At, Wait and Call.</summary>
    public static TweenSequence Sequence() => Start(new TweenSequence(), null);

    /// <summary>Tweens that run side by side; the group completes with the longest.</summary>
    public static TweenSequence Parallel(params Tween[] tweens)
    {
        var s = Sequence();
        foreach (var t in tweens) s.At(0, t);
        return s;
    }

    /// <summary>Kills every running tween on a target (a transform, a fade target ...). Returns how many.</summary>
    public static int KillTarget(object target, bool complete = false) => s_runner?.KillTarget(target, complete) ?? 0;

    public static void KillAll() => s_runner?.KillAll();
}

/// <summary>Steps the running tweens each frame on their time bases, without allocating.</summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> _list = new();
    private readonly List<Tween> _added = new();
    private bool _stepping;

    public int Count { get { int n = 0; foreach (var t in _list) if (t.InRunner && !t.Killed) n++; foreach (var t in _added) if (t.InRunner && !t.Killed) n++; return n; } }

    public void Add(Tween t)
    {
        if (t.InRunner) return;
        t.InRunner = true;
        if (t.Listed) return;      // still in a list from before: compaction keeps it now
        t.Listed = true;
        if (_stepping) _added.Add(t); else _list.Add(t);
    }

    /// <summary>Takes a tween out (it leaves the lists at the next compaction, so this is safe while stepping).</summary>
    public void Drop(Tween t) => t.InRunner = false;

    public void Step(float dt, float udt)
    {
        _stepping = true;
        try
        {
            for (int i = 0; i < _list.Count; i++)
            {
                var t = _list[i];
                if (!t.InRunner || t.Owned) continue;
                t.Tick(t.timeBase == TimeBase.Game ? dt : udt);
            }
        }
        finally { _stepping = false; }
        int w = 0;
        for (int i = 0; i < _list.Count; i++)
        {
            var t = _list[i];
            bool keep = t.InRunner && !t.Owned && !t.Killed && !(t.isComplete && !t.keepAlive);
            if (keep) _list[w++] = t; else { t.InRunner = false; t.Listed = false; }
        }
        _list.RemoveRange(w, _list.Count - w);
        if (_added.Count > 0)
        {
            foreach (var t in _added)
            {
                if (t.InRunner && !t.Owned && !t.Killed) _list.Add(t);
                else { t.InRunner = false; t.Listed = false; }
            }
            _added.Clear();
        }
    }

    public int KillTarget(object target, bool complete)
    {
        int n = 0;
        foreach (var t in _list.ToArray()) if (!t.Killed && ReferenceEquals(t.target, target)) { t.Kill(complete); n++; }
        foreach (var t in _added.ToArray()) if (!t.Killed && ReferenceEquals(t.target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _list.ToArray()) t.Kill();
        foreach (var t in _added.ToArray()) t.Kill();
    }
}
