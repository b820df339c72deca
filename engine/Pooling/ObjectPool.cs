using System.Numerics;

namespace Engine;

/// <summary>A recipe that builds a fresh copy of an object (pools keep the copies of each recipe).</summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, Func<SceneObject> build) { this.name = name; this.build = build; }
    public string name { get; }
    public Func<SceneObject> build { get; }
    public override string ToString() => name;
}

/// <summary>Components told when their pooled object is taken from the pool and given back.</summary>
public interface IPoolHandler
{
    void Spawned();
    void Despawned();
}

/// <summary>Marks an object that belongs to a pool.</summary>
public sealed class Pooled : Component
{
    internal ObjectTemplate? Template;
    public ObjectTemplate? template => Template;
    public bool inUse { get; internal set; }
}

/// <summary>
/// Reuses objects: Spawn takes an idle copy of a template (or builds one), places it and activates it;
/// Despawn deactivates it for the next Spawn. Objects lost with their scene are replaced by new copies.
/// </summary>
public static class ObjectPool
{
    private static readonly Dictionary<ObjectTemplate, List<Pooled>> s_idle = new();
    private static int s_built;

    static ObjectPool() { WorldServices.OnWorldChange(() => { s_idle.Clear(); s_built = 0; }); }

    /// <summary>Copies built since the world started (for tests and statistics).</summary>
    public static int builtCount { get { WorldServices.Ensure(); return s_built; } }

    public static SceneObject Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        WorldServices.Ensure();
        Pooled? p = null;
        if (s_idle.TryGetValue(template, out var idle))
        {
            while (idle.Count > 0)
            {
                var cand = idle[^1];
                idle.RemoveAt(idle.Count - 1);
                if (EngineObject.Alive(cand)) { p = cand; break; }
            }
        }
        SceneObject go;
        if (p == null)
        {
            go = template.build();
            s_built++;
            p = go.GetComponent<Pooled>() ?? go.AddComponent<Pooled>();
            p.Template = template;
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
            if (!go.activeSelf) go.SetActive(true);
        }
        else
        {
            go = p.sceneObject;
            if (go.transform.parent != parent) go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
            go.SetActive(true);
        }
        p.inUse = true;
        Notify(go, spawned: true);
        return go;
    }

    public static SceneObject Spawn(ObjectTemplate template, Vector3 position) => Spawn(template, position, Quaternion.Identity);

    /// <summary>Spawns and returns a component of the copy.</summary>
    public static T? Spawn<T>(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Spawn(template, position, rotation, parent).GetComponent<T>();

    /// <summary>Gives an object back to its pool (an object from no pool is destroyed).</summary>
    public static void Despawn(SceneObject? go)
    {
        if (!EngineObject.Alive(go)) return;
        WorldServices.Ensure();
        var p = go!.GetComponent<Pooled>();
        if (p?.Template == null) { EngineObject.Destroy(go); return; }
        if (!p.inUse) return;
        Notify(go, spawned: false);
        p.inUse = false;
        go.SetActive(false);
        if (!s_idle.TryGetValue(p.Template, out var list)) s_idle[p.Template] = list = new List<Pooled>();
        list.Add(p);
    }

    /// <summary>Builds idle copies ahead of use.</summary>
    public static void Prewarm(ObjectTemplate template, int count)
    {
        var made = new List<SceneObject>();
        for (int i = 0; i < count; i++) made.Add(Spawn(template, Vector3.Zero));
        foreach (var go in made) Despawn(go);
    }

    public static int IdleCount(ObjectTemplate template)
    {
        WorldServices.Ensure();
        return s_idle.TryGetValue(template, out var l) ? l.Count(EngineObject.Alive) : 0;
    }

    public static bool IsSpawned(SceneObject go) => go.GetComponent<Pooled>() is { inUse: true };

    private static void Notify(SceneObject go, bool spawned)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IPoolHandler h) continue;
            try { if (spawned) h.Spawned(); else h.Despawned(); } catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>Gives its object back to the pool a number of game seconds after each time it is enabled.</summary>
public sealed class DespawnAfter : Component
{
    public float duration = 1f;
    private Routine? _timer;

    protected internal override void Enabled()
    {
        _timer = StartRoutine(Wait());
    }

    protected internal override void Disabled() { StopRoutine(_timer); _timer = null; }

    private System.Collections.IEnumerator Wait()
    {
        // Reads the duration as it goes, so a value set right after adding the component counts.
        double start = Time.timeAsDouble;
        while (Time.timeAsDouble - start < duration - 1e-9) yield return null;
        if (sceneObject.activeInHierarchy) ObjectPool.Despawn(sceneObject);
    }
}
