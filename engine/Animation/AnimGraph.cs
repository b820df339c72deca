namespace Engine;

public enum AnimParamKind { Float, Int, Bool, Trigger }

/// <summary>A parameter of an animation graph with its starting value.</summary>
public sealed class AnimParam
{
    public string name = "";
    public AnimParamKind kind;
    public float defaultValue;
}

public enum AnimTest { Greater, Less, Equals, NotEqual, IsTrue, IsFalse }

/// <summary>One test of a transition on a parameter (a trigger passes with IsTrue and is used up).</summary>
public sealed class AnimCondition
{
    public string parameter = "";
    public AnimTest test;
    public float threshold;
}

/// <summary>A state plays a clip at a speed, optionally multiplied by a float parameter.</summary>
public sealed class AnimState
{
    public string name = "";
    public AnimClip? clip;
    public float speed = 1f;
    /// <summary>A float parameter that multiplies the speed (null: none).</summary>
    public string? speedParameter;
}

/// <summary>A move from one state (or from any state when from is null) to another.</summary>
public sealed class AnimTransition
{
    public string? from;
    public string to = "";
    public readonly List<AnimCondition> conditions = new();
    /// <summary>When set, the transition waits until the source state reached exitTime (normalized, 1 = one clip length).</summary>
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Blend time in seconds.</summary>
    public float duration = 0.1f;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canRestartTarget;

    public AnimTransition When(string parameter, AnimTest test, float threshold = 0f)
    {
        conditions.Add(new AnimCondition { parameter = parameter, test = test, threshold = threshold });
        return this;
    }

    public AnimTransition AfterExit(float normalizedTime = 1f) { hasExitTime = true; exitTime = normalizedTime; return this; }
    public AnimTransition Blend(float seconds) { duration = seconds; return this; }
}

/// <summary>An animation graph: parameters, states with clips, and transitions. Shared by the animators that use it.</summary>
public sealed class AnimGraph
{
    public AnimGraph(string name) { this.name = name; }

    public string name;
    public readonly List<AnimParam> parameters = new();
    public readonly List<AnimState> states = new();
    public readonly List<AnimTransition> transitions = new();
    /// <summary>The state entered first (default: the first state added).</summary>
    public string? entryState;

    public AnimGraph Float(string name, float value = 0f) => Param(name, AnimParamKind.Float, value);
    public AnimGraph Int(string name, int value = 0) => Param(name, AnimParamKind.Int, value);
    public AnimGraph Bool(string name, bool value = false) => Param(name, AnimParamKind.Bool, value ? 1 : 0);
    public AnimGraph Trigger(string name) => Param(name, AnimParamKind.Trigger, 0);

    private AnimGraph Param(string name, AnimParamKind kind, float value)
    {
        parameters.RemoveAll(p => p.name == name);
        parameters.Add(new AnimParam { name = name, kind = kind, defaultValue = value });
        return this;
    }

    public AnimGraph State(string name, AnimClip? clip, float speed = 1f, string? speedParameter = null)
    {
        states.Add(new AnimState { name = name, clip = clip, speed = speed, speedParameter = speedParameter });
        entryState ??= name;
        return this;
    }

    /// <summary>Adds a transition (from null: from any state) and returns it for its conditions.</summary>
    public AnimTransition Transition(string? from, string to, float duration = 0.1f)
    {
        var t = new AnimTransition { from = from, to = to, duration = duration };
        transitions.Add(t);
        return t;
    }

    public AnimState? FindState(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }

    public AnimParam? FindParam(string name)
    {
        foreach (var p in parameters) if (p.name == name) return p;
        return null;
    }
}
