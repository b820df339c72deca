using System.Collections;

namespace Engine;

/// <summary>A wait that the engine polls every frame; the routine resumes once KeepWaiting is false.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits the given seconds of real time.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

public sealed class WaitUntil : CustomWait
{
    private readonly Func<bool> _cond;
    public WaitUntil(Func<bool> cond) { _cond = cond; }
    public override bool KeepWaiting => !_cond();
}

public sealed class WaitWhile : CustomWait
{
    private readonly Func<bool> _cond;
    public WaitWhile(Func<bool> cond) { _cond = cond; }
    public override bool KeepWaiting => _cond();
}

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Host;
    internal WaitKind Kind;
    internal double WaitUntilTime;
    /// <summary>Set while the routine runs on from a timed wait that has just ended.</summary>
    internal bool WokeOnTime;
    internal CustomWait? Custom;
    internal Routine? Awaited;
    internal Task? AwaitedTask;
    internal int ResumeFrame;

    internal Routine(Component host) { Host = host; }

    public bool IsRunning { get; internal set; } = true;
    public Component HostComponent => Host;
}

internal enum WaitKind { NextFrame, GameTime, RealTime, Custom, Routine, EndOfFrame, Task }

public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _endOfFrame = new();

    internal RoutineRunner(World world) { _world = world; }

    public int Count => _running.Count;

    internal Routine Start(Component host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (host.IsDestroyed || !host.sceneObject.activeInHierarchy)
        {
            Log.Error($"Routine cannot start: '{host.name}' is inactive or destroyed.");
            var dead = new Routine(host) { IsRunning = false };
            return dead;
        }
        var r = new Routine(host);
        r.Stack.Push(body);
        _running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.Stack.Clear();
    }

    internal void StopAll(Component host)
    {
        foreach (var r in _running)
            if (r.IsRunning && ReferenceEquals(r.Host, host)) Stop(r);
    }

    /// <summary>Steps the routine until it yields a wait that is not yet over.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine on '{SafeName(r.Host)}' failed and was stopped: {e.GetType().Name}: {e.Message}");
                Log.Exception(e);
                Stop(r);
                return;
            }
            if (!r.IsRunning) return;
            if (!moved) { r.Stack.Pop(); continue; }
            if (SetWait(r, top.Current)) return;
        }
    }

    private static string SafeName(Component c) { try { return c.name; } catch { return "?"; } }

    /// <summary>
    /// Wait lengths are taken to the microsecond: a float 0.1 is 0.1 s, not a hair more that would cost a
    /// whole frame when the frames add up to exactly 0.1 s.
    /// </summary>
    private const int WaitDigits = 6;

    /// <summary>Returns true if the routine must now wait; false to continue stepping at once.</summary>
    private bool SetWait(Routine r, object? y)
    {
        var t = _world.Time;
        switch (y)
        {
            case null:
                r.Kind = WaitKind.NextFrame; r.ResumeFrame = t.frameCount + 1; return true;
            case WaitSeconds ws:
            {
                // A wait that follows at once on a timed wake counts from when that wake was due, not from
                // the frame that noticed it, so a loop of waits keeps its pace at a low frame rate (at most
                // one frame's lateness is carried, so a wake long overdue does not pile up).
                double from = t.timeAsDouble;
                if (r.WokeOnTime) from = Math.Max(r.WaitUntilTime, t.timeAsDouble - t.deltaTime);
                r.Kind = WaitKind.GameTime;
                r.WaitUntilTime = from + Math.Round(ws.Seconds, WaitDigits);
                return true;
            }
            case WaitRealSeconds wr:
                r.Kind = WaitKind.RealTime; r.WaitUntilTime = _world.Clock.Now + wr.Seconds; return true;
            case WaitEndOfFrame:
                r.Kind = WaitKind.EndOfFrame; _endOfFrame.Add(r); return true;
            case CustomWait cw:
                r.Kind = WaitKind.Custom; r.Custom = cw; r.ResumeFrame = t.frameCount + 1; return true;
            case IEnumerator nested:
                r.Stack.Push(nested); return false;
            case Routine other:
                if (!other.IsRunning) return false;
                r.Kind = WaitKind.Routine; r.Awaited = other; return true;
            case Task task:
                if (task.IsCompleted) return false;
                r.Kind = WaitKind.Task; r.AwaitedTask = task; return true;
            default:
                r.Kind = WaitKind.NextFrame; r.ResumeFrame = t.frameCount + 1; return true;
        }
    }

    private bool Ready(Routine r)
    {
        var t = _world.Time;
        switch (r.Kind)
        {
            case WaitKind.NextFrame: return t.frameCount >= r.ResumeFrame;
            case WaitKind.GameTime: return t.timeAsDouble >= r.WaitUntilTime - 1e-9;
            case WaitKind.RealTime: return _world.Clock.Now >= r.WaitUntilTime - 1e-9;
            case WaitKind.Custom:
                if (t.frameCount < r.ResumeFrame) return false;
                try { return !r.Custom!.KeepWaiting; }
                catch (Exception e) { Log.Exception(e); Stop(r); return false; }
            case WaitKind.Routine: return !r.Awaited!.IsRunning;
            case WaitKind.Task: return r.AwaitedTask!.IsCompleted;
            default: return false;
        }
    }

    internal void ResumeFrame()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.Kind == WaitKind.EndOfFrame) continue;
            if (r.Host.IsDestroyed) { Stop(r); continue; }
            if (Ready(r))
            {
                r.Custom = null; r.Awaited = null; r.AwaitedTask = null;
                r.WokeOnTime = r.Kind == WaitKind.GameTime;
                Advance(r);
                r.WokeOnTime = false;
            }
        }
        Compact();
    }

    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var r in batch)
        {
            if (!r.IsRunning) continue;
            r.Kind = WaitKind.NextFrame;
            Advance(r);
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _running.Count; i++) if (_running[i].IsRunning) _running[w++] = _running[i];
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }
}
