using System.Numerics;

namespace Engine;

/// <summary>Which clock drives a tween: game time (stops at time scale 0) or unscaled time.</summary>
public enum TimeBase { Game, Unscaled }

public enum LoopKind { Restart, Yoyo }

/// <summary>How a rotation tween turns: the shortest way, or through the Euler angles as given (full turns counted).</summary>
public enum TurnMode { Shortest, Full }

/// <summary>Something with an opacity a tween can fade (canvas groups, images, labels).</summary>
public interface IHasAlpha { float alpha { get; set; } }

/// <summary>Something with a fill amount a tween can animate (images).</summary>
public interface IHasFill { float fillAmount { get; set; } }

/// <summary>
/// A value animation over time. Created running by the Tweens factory; configure it in the same frame.
/// It ends exactly at its target, then calls its completion action, and is dropped unless kept alive.
/// </summary>
public abstract class Tween
{
    internal double Elapsed;      // seconds since play, delay included
    internal bool Started, Done, Killed, InRunner, Listed, Owned;
    private bool _paused;
    private int _loopsDone;

    public float duration { get; internal set; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Tweens.defaultEase;
    public TimeBase timeBase { get; private set; } = TimeBase.Game;
    /// <summary>Number of plays (−1: forever).</summary>
    public int loops { get; private set; } = 1;
    public LoopKind loopKind { get; private set; }
    public bool keepAlive { get; private set; }
    /// <summary>The object the tween animates (for killing by target).</summary>
    public object? target { get; internal set; }
    /// <summary>The engine object whose destruction stops the tween silently.</summary>
    public EngineObject? link { get; private set; }

    private Action? _onDone, _onStep, _onKilled, _onStart;

    public bool isActive => !Killed;
    public bool isPlaying => !Killed && !_paused && !Done;
    public bool isComplete => Done;
    public bool isPaused => _paused;

    /// <summary>Full length: delay plus every loop (infinity when looping forever).</summary>
    public float totalDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    // ---- Configuration

    public Tween WithEase(Ease e) { ease = e; return this; }
    public Tween WithDelay(float seconds) { delay = MathF.Max(0f, seconds); return this; }
    public Tween UseTime(TimeBase t) { timeBase = t; return this; }
    public Tween Unscaled(bool unscaled = true) { timeBase = unscaled ? TimeBase.Unscaled : TimeBase.Game; return this; }
    public Tween Loop(int count, LoopKind kind = LoopKind.Restart) { loops = count == 0 ? 1 : count; loopKind = kind; return this; }
    /// <summary>Keeps the tween after it completes, so it can be restarted.</summary>
    public Tween KeepAlive(bool keep = true) { keepAlive = keep; return this; }
    /// <summary>Sets the length of one play (a kept tween restarted for a new length).</summary>
    public Tween WithDuration(float seconds) { duration = MathF.Max(0f, seconds); return this; }
    public Tween LinkTo(EngineObject obj) { link = obj; return this; }
    public Tween OnDone(Action a) { _onDone += a; return this; }
    public Tween OnStep(Action a) { _onStep += a; return this; }
    public Tween OnStart(Action a) { _onStart += a; return this; }
    public Tween OnKilled(Action a) { _onKilled += a; return this; }

    // ---- Control

    public void Pause() => _paused = true;

    public void Play()
    {
        _paused = false;
        if (!Killed && !Owned && !InRunner) Tweens.Runner.Add(this);
    }

    /// <summary>Stops the tween; with complete it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete && !Done) Complete();
        Killed = true;
        try { _onKilled?.Invoke(); } catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Jumps to the end (the last loop's end) and calls the completion action.</summary>
    public void Complete()
    {
        if (Killed || Done) return;
        if (loops >= 0) { Render(totalDuration, true); return; }
        // Looping forever: stop at the end value.
        if (!Started) { Started = true; Capture(); }
        Apply(1f, true);
        Done = true;
        try { _onDone?.Invoke(); } catch (Exception e) { Log.Exception(e); }
        if (!keepAlive && !Owned) Killed = true;
    }

    /// <summary>Back to the start values and playing from the beginning (delay included).</summary>
    public void Restart()
    {
        if (Killed) return;
        if (Started) Apply(0f, false);
        Elapsed = 0; Done = false; _loopsDone = 0;
        Started = false;
        _paused = false;
        if (!Owned && !InRunner) Tweens.Runner.Add(this);
    }

    /// <summary>Moves the tween to a time since its start (delay included).</summary>
    public void Goto(float seconds) => Render(seconds, true);

    // ---- Stepping

    internal bool LinkGone => link is not null && !EngineObject.Alive(link);

    internal void Tick(float dt)
    {
        if (_paused || Done || Killed) return;
        Render(Elapsed + dt, false);
    }

    /// <summary>Shows the tween at time 'time' since its start.</summary>
    internal void Render(double time, bool jump)
    {
        if (Killed) return;
        if (LinkGone || TargetGone()) { Kill(); return; }
        Elapsed = time;
        if (time < delay) return;
        if (!Started)
        {
            Started = true;
            Capture();
            try { _onStart?.Invoke(); } catch (Exception e) { Log.Exception(e); }
        }
        double local = time - delay;
        float d = duration;
        bool finished = false;
        int loop; float u;
        if (d <= 0f)
        {
            loop = loops < 0 ? 0 : loops - 1; u = 1f; finished = loops >= 0;
        }
        else
        {
            loop = (int)Math.Floor(local / d);
            if (loops >= 0 && loop >= loops) { loop = loops - 1; u = 1f; finished = true; }
            else u = (float)((local - loop * (double)d) / d);
        }
        if (loopKind == LoopKind.Restart && loop > _loopsDone && !finished) OnLoop();
        _loopsDone = loop;
        bool reverse = loopKind == LoopKind.Yoyo && (loop & 1) == 1;
        float pos = reverse ? 1f - u : u;
        bool exactEnd = finished || u >= 1f;
        float eased = pos >= 1f ? 1f : pos <= 0f ? 0f : Easing.Apply(ease, pos);
        Apply(eased, exactEnd && pos >= 1f);
        try { _onStep?.Invoke(); } catch (Exception e) { Log.Exception(e); }
        if (finished)
        {
            Done = true;
            try { _onDone?.Invoke(); } catch (Exception e) { Log.Exception(e); }
            if (!keepAlive && !Owned) Killed = true;
        }
    }

    /// <summary>Reads the start values (when the delay is over).</summary>
    protected virtual void Capture() { }
    /// <summary>Sets the value for eased progress p; atEnd means exactly the end value.</summary>
    protected abstract void Apply(float p, bool atEnd);
    /// <summary>A restart loop began: nested tweens rewind.</summary>
    protected virtual void OnLoop() { }
    protected virtual bool TargetGone() => false;

    /// <summary>Rewinds inside a looping sequence, keeping the start values it read.</summary>
    internal void Rewind() { Elapsed = 0; Done = false; _loopsDone = 0; }
}

/// <summary>A tween of a value from a start (read when it starts, or given) to an end.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _to;
    private readonly bool _hasFrom;
    private T _from;
    private readonly Transform? _transform;

    internal ValueTween(Func<T>? get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp, T from = default, bool hasFrom = false, Transform? transform = null)
    {
        _get = get; _set = set; _to = to; this.duration = duration; _lerp = lerp; _from = from; _hasFrom = hasFrom; _transform = transform;
    }

    public T startValue => _from;
    public T endValue => _to;

    protected override void Capture() { if (!_hasFrom && _get != null) _from = _get(); }

    protected override void Apply(float p, bool atEnd) => _set(atEnd ? _to : p <= 0f ? _from : _lerp(_from, _to, p));

    protected override bool TargetGone() => _transform != null && !EngineObject.Alive(_transform.sceneObject);
}

/// <summary>A move through points in straight lines, spread over the path's length.</summary>
public sealed class PathTween : Tween
{
    private readonly Transform _t;
    private readonly Vector3[] _points;
    private readonly bool _local;
    private Vector3 _start;
    private float[] _lengths = Array.Empty<float>();
    private float _total;

    internal PathTween(Transform t, Vector3[] points, float duration, bool local)
    {
        _t = t; _points = points; this.duration = duration; _local = local; target = t;
    }

    protected override void Capture()
    {
        _start = _local ? _t.localPosition : _t.position;
        _lengths = new float[_points.Length];
        var prev = _start; _total = 0;
        for (int i = 0; i < _points.Length; i++) { _total += Vector3.Distance(prev, _points[i]); _lengths[i] = _total; prev = _points[i]; }
    }

    protected override void Apply(float p, bool atEnd)
    {
        Vector3 pos;
        if (_points.Length == 0) return;
        if (atEnd || _total <= 0f) pos = _points[^1];
        else
        {
            float s = p * _total;
            int i = 0;
            while (i < _lengths.Length - 1 && _lengths[i] < s) i++;
            var a = i == 0 ? _start : _points[i - 1];
            float l0 = i == 0 ? 0 : _lengths[i - 1];
            float seg = _lengths[i] - l0;
            pos = seg > 0 ? Vector3.Lerp(a, _points[i], (s - l0) / seg) : _points[i];
        }
        if (_local) _t.localPosition = pos; else _t.position = pos;
    }

    protected override bool TargetGone() => !EngineObject.Alive(_t.sceneObject);
}

/// <summary>Turns a transform the shortest way to a rotation.</summary>
public sealed class TurnTween : Tween
{
    private readonly Transform _t;
    private readonly Quaternion _to;
    private readonly bool _local;
    private Quaternion _from;

    internal TurnTween(Transform t, Quaternion to, float duration, bool local) { _t = t; _to = to; this.duration = duration; _local = local; }

    protected override void Capture() => _from = _local ? _t.localRotation : _t.rotation;

    protected override void Apply(float p, bool atEnd)
    {
        var q = atEnd ? _to : Quaternion.Slerp(_from, _to, p);
        if (_local) _t.localRotation = q; else _t.rotation = q;
    }

    protected override bool TargetGone() => !EngineObject.Alive(_t.sceneObject);
}

/// <summary>Waits, then completes (a timer).</summary>
public sealed class WaitTween : Tween
{
    internal WaitTween(float seconds) { duration = seconds; }
    protected override void Apply(float p, bool atEnd) { }
}
