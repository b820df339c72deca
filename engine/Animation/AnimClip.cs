using System.Numerics;

namespace Engine;

/// <summary>A mark in a clip that calls a method by name on the animated object's components.</summary>
public sealed class ClipEvent
{
    public float time;
    public string method = "";
    /// <summary>Optional argument for methods that take one (string, float or int).</summary>
    public string? stringArg;
    public float floatArg;
    public int intArg;
}

/// <summary>Key of a limb pose: Euler degrees (and an optional offset) at a time in seconds.</summary>
public readonly record struct PoseKey(float time, Vector3 euler, Vector3 offset = default);

/// <summary>The rotation over time of one named part (a child of the animated object).</summary>
public sealed class LimbCurve
{
    public string part = "";
    public readonly List<PoseKey> keys = new();

    /// <summary>Pose at time t: linear between keys, held past the ends.</summary>
    public void Sample(float t, out Quaternion rotation, out Vector3 offset)
    {
        if (keys.Count == 0) { rotation = Quaternion.Identity; offset = default; return; }
        if (t <= keys[0].time || keys.Count == 1) { rotation = MathUtil.FromEuler(keys[0].euler); offset = keys[0].offset; return; }
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].time)
            {
                var a = keys[i - 1]; var b = keys[i];
                float u = b.time > a.time ? (t - a.time) / (b.time - a.time) : 1f;
                rotation = MathUtil.FromEuler(Vector3.Lerp(a.euler, b.euler, u));
                offset = Vector3.Lerp(a.offset, b.offset, u);
                return;
            }
        }
        var last = keys[^1];
        rotation = MathUtil.FromEuler(last.euler); offset = last.offset;
    }
}

/// <summary>An animation: a length, whether it loops, events at marked times and procedural limb poses.</summary>
public sealed class AnimClip
{
    public AnimClip(string name, float length, bool loop = true) { this.name = name; this.length = length; this.loop = loop; }

    public string name;
    public float length;
    public bool loop;
    public readonly List<ClipEvent> events = new();
    public readonly List<LimbCurve> curves = new();

    /// <summary>Adds an event calling the named method at time t (seconds into the clip).</summary>
    public AnimClip Event(float time, string method, string? arg = null)
    {
        events.Add(new ClipEvent { time = time, method = method, stringArg = arg });
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>Adds a part's rotation keys (time, Euler degrees).</summary>
    public AnimClip Pose(string part, params (float time, Vector3 euler)[] keys)
    {
        var c = new LimbCurve { part = part };
        foreach (var k in keys) c.keys.Add(new PoseKey(k.time, k.euler));
        c.keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        curves.Add(c);
        return this;
    }

    /// <summary>Adds a part's keys with offsets from its rest position.</summary>
    public AnimClip Pose(string part, params PoseKey[] keys)
    {
        var c = new LimbCurve { part = part };
        c.keys.AddRange(keys);
        c.keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        curves.Add(c);
        return this;
    }

    /// <summary>A back-and-forth swing of a part about one axis: the common walk and attack shape.</summary>
    public AnimClip Swing(string part, Vector3 axisDegrees, float phase = 0f)
    {
        int n = 8;
        var keys = new PoseKey[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float u = i / (float)n;
            keys[i] = new PoseKey(u * length, axisDegrees * MathF.Sin((u + phase) * MathF.PI * 2f));
        }
        return Pose(part, keys);
    }
}
