namespace Engine;

/// <summary>Hide flags of an object. The don't-save mask is 0x34.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}

/// <summary>
/// Base of everything the engine owns. Once destroyed, an object compares equal to null.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private readonly int _id = Interlocked.Increment(ref s_nextId);
    private string _name = "";

    public virtual string name { get => _name; set => _name = value ?? ""; }
    public HideFlags hideFlags { get; set; }
    internal bool IsDestroyed { get; set; }
    public int InstanceId => _id;

    /// <summary>True while the object exists (not destroyed).</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull && bNull) return true;
        if (aNull || bNull) return false;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => Alive(o);

    public override bool Equals(object? obj)
    {
        if (obj is EngineObject o) return this == o;
        return obj is null && IsDestroyed;
    }

    public override int GetHashCode() => _id;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a scene object or component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.World.ScheduleDestroy(obj);
    }

    /// <summary>Destroys at once, running the destroy steps now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.World.DestroyNow(obj);
    }

    /// <summary>Keeps a scene object (or a component's object) across scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as SceneObject ?? (obj as Component)?.sceneObject;
        if (go is null) return;
        Runtime.World.Scenes.MarkPersistent(go.transform.root.sceneObject);
    }

    public static T? FindFirst<T>() where T : Component => Runtime.World.FindFirst<T>();
    public static List<T> FindAll<T>() where T : Component => Runtime.World.FindAll<T>();
}
