using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>What a state is doing: its name, how far it has played and its clip length.</summary>
public readonly record struct AnimStateInfo(string name, float normalizedTime, float length, bool loop)
{
    public bool IsName(string n) => name == n;
}

/// <summary>
/// Plays an animation graph on its object: parameters drive transitions, clips pose named child parts
/// and fire their events, which call a method of that name on the object's components.
/// Runs after the frame steps (in the late step), scaled by speed and game time.
/// </summary>
public sealed class Animator : Component
{
    private AnimGraph? _graph;
    private readonly Dictionary<string, float> _values = new();
    private readonly Dictionary<string, AnimParamKind> _kinds = new();

    private AnimState? _state;
    private double _time;            // seconds into the current state (unwrapped)
    private AnimState? _from;
    private double _fromTime;
    private float _blend, _blendDuration;

    /// <summary>Playback rate; 0 holds the pose.</summary>
    public float speed = 1f;

    public AnimGraph? graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value)) return;
            _graph = value;
            // Parameters that exist in the new graph keep their values; new ones start at their defaults.
            var old = new Dictionary<string, float>(_values);
            _values.Clear(); _kinds.Clear();
            if (value != null)
                foreach (var p in value.parameters)
                {
                    _kinds[p.name] = p.kind;
                    _values[p.name] = old.TryGetValue(p.name, out var v) && p.kind != AnimParamKind.Trigger ? v : p.defaultValue;
                }
            _state = null; _from = null; _time = 0;
            _settled.Clear();
            _settledKept = false;
            EnterEntry();
        }
    }

    // ---- Parameters

    public void SetFloat(string name, float value) => Set(name, value, AnimParamKind.Float);
    public void SetInteger(string name, int value) => Set(name, value, AnimParamKind.Int);
    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimParamKind.Bool);
    public void SetTrigger(string name) => Set(name, 1, AnimParamKind.Trigger);
    public void ResetTrigger(string name) => Set(name, 0, AnimParamKind.Trigger);
    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v : 0f;
    public int GetInteger(string name) => (int)GetFloat(name);
    public bool GetBool(string name) => GetFloat(name) != 0f;
    public bool HasParameter(string name) => _kinds.ContainsKey(name);

    private void Set(string name, float value, AnimParamKind kind)
    {
        if (!_kinds.ContainsKey(name)) return;   // unknown parameters are ignored
        if (_stepping) _setInStep.Add(name);
        else if (_settledKept) _settled.TryAdd(name, GetFloat(name));
        _values[name] = value;
    }

    // ---- States

    public AnimStateInfo currentState => Info(_state, _time);
    public AnimStateInfo previousState => Info(_from, _fromTime);

    private static AnimStateInfo Info(AnimState? s, double t)
    {
        if (s == null) return new AnimStateInfo("", 0, 0, false);
        float len = s.clip?.length ?? 0f;
        return new AnimStateInfo(s.name, len > 0 ? (float)(t / len) : 0f, len, s.clip?.loop ?? false);
    }

    /// <summary>Whether a blend between two states is under way (the graph has one layer).</summary>
    public bool IsInTransition(int layer = 0) => _from != null;

    public bool HasState(string name) => _graph?.FindState(name) != null;

    /// <summary>Jumps to a state at once at a normalized time (0: from the start).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = _graph?.FindState(stateName);
        if (s == null) { Log.Warning($"Animator on '{name}': no state '{stateName}'."); return; }
        _from = null;
        _state = s;
        _time = normalizedTime * (s.clip?.length ?? 0f);
    }

    /// <summary>Blends to a state over the given seconds.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        var s = _graph?.FindState(stateName);
        if (s == null) { Log.Warning($"Animator on '{name}': no state '{stateName}'."); return; }
        StartTransition(s, seconds);
    }

    /// <summary>Length in seconds of a state's clip (0 when unknown).</summary>
    public float ClipLength(string stateName) => _graph?.FindState(stateName)?.clip?.length ?? 0f;

    private void EnterEntry()
    {
        if (_graph == null) return;
        var e = _graph.entryState != null ? _graph.FindState(_graph.entryState) : null;
        _state = e ?? (_graph.states.Count > 0 ? _graph.states[0] : null);
        _time = 0;
    }

    private float StateSpeed(AnimState s)
    {
        float v = s.speed;
        if (s.speedParameter != null) v *= GetFloat(s.speedParameter);
        return v;
    }

    private void StartTransition(AnimState to, float duration)
    {
        if (duration <= 0f || _state == null)
        {
            _from = null; _state = to; _time = 0;
            return;
        }
        _from = _state; _fromTime = _time;
        _state = to; _time = 0;
        _blend = 0; _blendDuration = duration;
    }

    protected internal override void LateFrame() => Advance(Time.deltaTime);

    /// <summary>Most pieces one advance is cut into (at blend ends and exit times).</summary>
    private const int MaxSubSteps = 16;
    private const float TimeSlack = 1e-6f;
    /// <summary>What is left of the step after the piece being played.</summary>
    private float _stepLeft;
    /// <summary>
    /// The values the last step left of the parameters set since (the others still hold theirs), and those set
    /// inside the current step.
    /// </summary>
    private readonly Dictionary<string, float> _settled = new();
    private readonly HashSet<string> _setInStep = new();
    private bool _stepping, _midStep, _settledKept;

    /// <summary>A parameter as a transition sees it: inside a step, its value at the step's start unless the step set it.</summary>
    private float ConditionValue(string name)
    {
        if (_midStep && !_setInStep.Contains(name) && _settled.TryGetValue(name, out var v)) return v;
        return GetFloat(name);
    }

    /// <summary>
    /// Moves the animation on by dt seconds (scaled by speed): time, events, transitions, pose. A long step is
    /// cut where a blend ends or an exit time is reached, and the rest of it plays on in what follows, so a
    /// graph runs the same at any frame rate.
    /// </summary>
    public void Advance(float dt)
    {
        if (_graph == null) return;
        if (_state == null) EnterEntry();
        if (_state == null) return;
        float d = dt * speed;
        _stepping = true;
        for (int piece = 0; piece < MaxSubSteps; piece++)
        {
            float sub = d;
            // The last piece plays whatever is left.
            if (piece < MaxSubSteps - 1)
            {
                if (_from != null) sub = MathF.Min(sub, MathF.Max(0f, _blendDuration - _blend));
                else sub = MathF.Min(sub, SecondsToExit());
                sub = MathF.Min(sub, SecondsPastNextEvent());
            }
            _stepLeft = d - sub;
            if (sub > 0f) PlayOn(sub);
            _stepLeft = 0f;
            d -= sub;
            // Inside the step the parameters are those the step started with (what this frame's code set counts
            // from the step's end), but for what the step's own clip events set.
            _midStep = d > TimeSlack && piece < MaxSubSteps - 1;
            EvaluateTransitions(blending: _from != null);
            _midStep = false;
            if (d <= TimeSlack) break;
        }
        _stepping = false;
        _setInStep.Clear();
        _settled.Clear();
        _settledKept = true;
        ApplyPose();
    }

    /// <summary>Plays the states on by d seconds (scaled): time, events, the blend.</summary>
    private void PlayOn(float d)
    {
        var s = _state!;
        double before = _time;
        _time += d * StateSpeed(s);
        if (s.clip != null) FireEvents(s.clip, before, _time, StateSpeed(s));
        if (_from != null)
        {
            double fb = _fromTime;
            _fromTime += d * StateSpeed(_from);
            if (_from.clip != null) FireEvents(_from.clip, fb, _fromTime, StateSpeed(_from));
            _blend += d;
            if (_blend >= _blendDuration - TimeSlack) _from = null;
        }
    }

    /// <summary>
    /// Seconds (scaled) until just past the current state's next clip event, so what the event starts (a
    /// trigger it sets) starts then, not at the end of a long step.
    /// </summary>
    private float SecondsPastNextEvent()
    {
        var s = _state!;
        var clip = s.clip;
        float rate = StateSpeed(s);
        if (clip == null || clip.events.Count == 0 || clip.length <= 0f || rate <= 0f) return float.MaxValue;
        double len = clip.length, next = double.MaxValue;
        double lap = clip.loop ? Math.Floor(_time / len) * len : 0;
        foreach (var e in clip.events)
        {
            double at = lap + e.time;
            if (at < _time && clip.loop) at += len;
            if (at >= _time && at < next) next = at;
        }
        if (next == double.MaxValue) return float.MaxValue;
        return (float)((next - _time) / rate) + EventSlack;
    }

    /// <summary>How far past an event a piece of a step ends.</summary>
    private const float EventSlack = 1e-5f;

    /// <summary>Seconds (scaled) until the current state reaches the exit time of a transition that would then pass.</summary>
    private float SecondsToExit()
    {
        var s = _state!;
        float len = s.clip?.length ?? 0f;
        float rate = StateSpeed(s);
        float best = float.MaxValue;
        if (len <= 0f || rate <= 0f) return best;
        foreach (var t in _graph!.transitions)
        {
            if (t.from != s.name || !t.hasExitTime || !ConditionsHold(t)) continue;
            double left = (t.exitTime * len - _time) / rate;
            if (left > 0 && left < best) best = (float)left;
        }
        return best;
    }

    private void EvaluateTransitions(bool blending)
    {
        var g = _graph!;
        AnimTransition? chosen = null;
        // Any-state transitions first (they may cut a blend short), then the current state's, in the order added.
        foreach (var t in g.transitions)
            if (t.from == null && Passes(t) && (t.canRestartTarget || t.to != _state!.name)) { chosen = t; break; }
        if (chosen == null && !blending)
            foreach (var t in g.transitions)
                if (t.from == _state!.name && Passes(t)) { chosen = t; break; }
        if (chosen == null) return;
        var target = g.FindState(chosen.to);
        if (target == null) return;
        foreach (var c in chosen.conditions)
            if (_kinds.TryGetValue(c.parameter, out var k) && k == AnimParamKind.Trigger)
            {
                _values[c.parameter] = 0;
                _settled.Remove(c.parameter);
            }
        StartTransition(target, chosen.duration);
    }

    private bool Passes(AnimTransition t)
    {
        if (t.hasExitTime)
        {
            float len = _state!.clip?.length ?? 0f;
            float norm = len > 0 ? (float)(_time / len) : 1f;
            if (norm < t.exitTime - 1e-5f) return false;
        }
        else if (t.conditions.Count == 0) return false;
        return ConditionsHold(t);
    }

    private bool ConditionsHold(AnimTransition t)
    {
        foreach (var c in t.conditions)
        {
            float v = ConditionValue(c.parameter);
            bool ok = c.test switch
            {
                AnimTest.Greater => v > c.threshold,
                AnimTest.Less => v < c.threshold,
                AnimTest.Equals => v == c.threshold,
                AnimTest.NotEqual => v != c.threshold,
                AnimTest.IsTrue => v != 0f,
                AnimTest.IsFalse => v == 0f,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    // ---- Events

    /// <summary>
    /// While a clip event is being called: the seconds of game time in this step that come after the event's moment.
    /// A receiver that starts something timed can run it on by that much, as if it had started right then.
    /// </summary>
    public float eventLateness { get; private set; }

    private void FireEvents(AnimClip clip, double from, double to, float rate)
    {
        if (clip.events.Count == 0 || to <= from) return;
        double len = clip.length;
        if (len <= 0) return;
        if (!clip.loop)
        {
            if (from >= len) return;
            double end = Math.Min(to, len);
            foreach (var e in clip.events)
                if (e.time >= from && (e.time < end || (to >= len && e.time <= len))) Call(e, to - e.time, rate);
            return;
        }
        long k0 = (long)Math.Floor(from / len), k1 = (long)Math.Floor(to / len);
        if (k1 - k0 > 100) k0 = k1 - 100;
        for (long k = k0; k <= k1; k++)
        {
            double b = k * len;
            foreach (var e in clip.events)
            {
                double at = b + e.time;
                if (at >= from && at < to) Call(e, to - at, rate);
            }
        }
    }

    private readonly Dictionary<string, List<Delegate>> _receivers = new();
    private static readonly Dictionary<(Type, string), (MethodInfo method, Type? arg)?> s_methods = new();
    private int _receiversVersion = -1;
    private AnimGraph? _receiversGraph;

    // The receivers of every event of the graph are found at the first step (the object's components are in
    // place by then) and again when its components change, so an event firing allocates nothing.
    protected internal override void Begin() => EnsureReceivers();

    private void EnsureReceivers()
    {
        var go = sceneObject;
        if (go.ComponentsVersion != _receiversVersion)
        {
            _receiversVersion = go.ComponentsVersion;
            foreach (var (name, list) in _receivers) { list.Clear(); FillReceivers(name, list); }
            _receiversGraph = null;
        }
        if (ReferenceEquals(_receiversGraph, _graph) || _graph == null) return;
        _receiversGraph = _graph;
        foreach (var s in _graph.states)
            if (s.clip != null)
                foreach (var e in s.clip.events)
                    if (!_receivers.ContainsKey(e.method)) _receivers[e.method] = FillReceivers(e.method, new List<Delegate>());
    }

    private List<Delegate> FillReceivers(string method, List<Delegate> list)
    {
        var comps = sceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (FindMethod(c.GetType(), method) is not var (m, arg)) continue;
            try
            {
                if (arg == null) list.Add(m.CreateDelegate<Action>(c));
                else if (arg == typeof(string)) list.Add(m.CreateDelegate<Action<string?>>(c));
                else if (arg == typeof(float)) list.Add(m.CreateDelegate<Action<float>>(c));
                else if (arg == typeof(int)) list.Add(m.CreateDelegate<Action<int>>(c));
            }
            catch (ArgumentException) { }
        }
        return list;
    }

    private void Call(ClipEvent e, double clipTimeAfter, float rate)
    {
        float scaled = (rate > 0f ? (float)(Math.Max(0, clipTimeAfter) / rate) : 0f) + _stepLeft;
        eventLateness = speed > 0f ? scaled / speed : 0f;
        try { Call(e); }
        finally { eventLateness = 0f; }
    }

    private void Call(ClipEvent e)
    {
        EnsureReceivers();
        if (!_receivers.TryGetValue(e.method, out var list))
            _receivers[e.method] = list = FillReceivers(e.method, new List<Delegate>());
        foreach (var d in list)
        {
            if (d.Target is Component c && !c.isActiveAndEnabled) continue;
            try
            {
                switch (d)
                {
                    case Action a: a(); break;
                    case Action<string?> s: s(e.stringArg); break;
                    case Action<float> f: f(e.floatArg); break;
                    case Action<int> i: i(e.intArg); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    /// <summary>The void method of the name taking nothing, a string, a float or an int, and its argument's type.</summary>
    private static (MethodInfo method, Type? arg)? FindMethod(Type t, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((t, name), out var found)) return found;
            found = null;
            for (var ty = t; ty != null && ty != typeof(Component) && found == null; ty = ty.BaseType)
                foreach (var cand in ty.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (cand.Name != name || cand.ReturnType != typeof(void)) continue;
                    var ps = cand.GetParameters();
                    if (ps.Length == 0) { found = (cand, null); break; }
                    if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int)))
                    { found = (cand, ps[0].ParameterType); break; }
                }
            s_methods[(t, name)] = found;
            return found;
        }
    }

    // ---- Poses

    private readonly Dictionary<string, (Transform? t, Quaternion rot, Vector3 pos)> _parts = new();

    private (Transform? t, Quaternion rot, Vector3 pos) Part(string part)
    {
        if (_parts.TryGetValue(part, out var p) && (p.t == null || p.t.sceneObject != null)) return p;
        var t = transform.FindDeep(part);
        p = t != null ? (t, t.localRotation, t.localPosition) : (null, Quaternion.Identity, Vector3.Zero);
        _parts[part] = p;
        return p;
    }

    private void ApplyPose()
    {
        var cur = _state?.clip;
        var prev = _from?.clip;
        if ((cur == null || cur.curves.Count == 0) && (prev == null || prev.curves.Count == 0)) return;
        float w = _from != null && _blendDuration > 0 ? Math.Clamp(_blend / _blendDuration, 0f, 1f) : 1f;
        float tc = cur != null ? LocalTime(cur, _time) : 0f;
        if (cur != null)
            foreach (var c in cur.curves)
            {
                var p = Part(c.part);
                if (p.t == null) continue;
                c.Sample(tc, out var r, out var o);
                var rot = p.rot * r; var pos = p.pos + o;
                if (prev != null && w < 1f)
                {
                    var pc = FindCurve(prev, c.part);
                    Quaternion r0 = Quaternion.Identity; Vector3 o0 = default;
                    pc?.Sample(LocalTime(prev, _fromTime), out r0, out o0);
                    rot = Quaternion.Slerp(p.rot * r0, rot, w);
                    pos = Vector3.Lerp(p.pos + o0, pos, w);
                }
                p.t.localRotation = rot; p.t.localPosition = pos;
            }
        if (prev != null && w < 1f)
            foreach (var c in prev.curves)
            {
                if (cur != null && FindCurve(cur, c.part) != null) continue;
                var p = Part(c.part);
                if (p.t == null) continue;
                c.Sample(LocalTime(prev, _fromTime), out var r0, out var o0);
                p.t.localRotation = Quaternion.Slerp(p.rot * r0, p.rot, w);
                p.t.localPosition = Vector3.Lerp(p.pos + o0, p.pos, w);
            }
        else if (_lastCurves != null && !ReferenceEquals(_lastCurves, cur))
        {
            // Parts the new clip does not move go back to rest.
            foreach (var c in _lastCurves.curves)
            {
                if (cur != null && FindCurve(cur, c.part) != null) continue;
                var p = Part(c.part);
                if (p.t == null) continue;
                p.t.localRotation = p.rot; p.t.localPosition = p.pos;
            }
        }
        _lastCurves = w >= 1f ? cur : prev;
    }

    private AnimClip? _lastCurves;

    private static LimbCurve? FindCurve(AnimClip clip, string part)
    {
        foreach (var c in clip.curves) if (c.part == part) return c;
        return null;
    }

    private static float LocalTime(AnimClip clip, double t)
    {
        if (clip.length <= 0) return 0f;
        if (!clip.loop) return (float)Math.Min(t, clip.length);
        double r = t % clip.length;
        return (float)(r < 0 ? r + clip.length : r);
    }
}
