using Engine;

namespace Vandrik.Foundation;

/// <summary>
/// Scene-component singleton: one kept instance per concrete type, found in the loaded scenes
/// or created on first use in an object of its own that survives scene changes.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton()
    {
        Runtime.OnReset(() => { _instance = null; applicationIsQuitting = false; });
    }

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Error("applicationIsQuitting");
                return null;
            }
            lock (_lock)
            {
                if (_instance == null)
                {
                    _instance = EngineObject.FindFirst<T>();
                    int count = EngineObject.FindAll<T>().Count;
                    if (count < 2 && _instance == null)
                    {
                        var go = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                        var added = go.AddComponent<T>();
                        _instance = added;
                        added.OnCreated();
                        DontDestroyOnLoad(go);
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>Test hook: whether the quitting flag is set for this type.</summary>
    public static bool IsQuitting => applicationIsQuitting;

    /// <summary>Called once on an instance that Instance created itself.</summary>
    protected virtual void OnCreated() { }

    protected override void Init()
    {
        if (EngineObject.Alive(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        _instance = (T)this;
    }

    protected override void Teardown()
    {
        if (IsDontDestroyOnLoad())
        {
            Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' destroyed on application quit.");
            applicationIsQuitting = true;
        }
    }

    private static bool IsDontDestroyOnLoad()
    {
        if (_instance is null) return false;
        const HideFlags mask = (HideFlags)0x34;
        return (_instance.sceneObject.hideFlags & mask) == mask;
    }
}

/// <summary>Plain-object singleton created on first use under a per-type lock.</summary>
public abstract class SingletonObject<T> where T : SingletonObject<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();

    static SingletonObject()
    {
        Runtime.OnReset(() => { lock (_lock) _instance = null; });
    }

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance is null)
                {
                    _instance = new T();
                    _instance.OnCreated();
                }
                return _instance;
            }
        }
    }

    protected virtual void OnCreated() { }
}

/// <summary>Data-asset singleton loaded from the built-in resources under the type's short name.</summary>
public abstract class SingletonScriptableObject<T> : DataAsset where T : SingletonScriptableObject<T>, new()
{
    private static T? cachedInstance;

    static SingletonScriptableObject()
    {
        Runtime.OnReset(() => cachedInstance = null);
    }

    public static string FileName => typeof(T).Name;
    public static string ResourcePath => FileName;

    public static T? Instance
    {
        get
        {
            if (cachedInstance is null)
            {
                cachedInstance = Assets.Load<T>(ResourcePath);
                if (cachedInstance is null)
                {
                    try
                    {
                        cachedInstance = CreateInstance<T>();
                        cachedInstance.OnCreate();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                    if (cachedInstance is null)
                        Log.Error("SingletonScriptableObject: Failed to create instance of " + FileName);
                }
            }
            return cachedInstance;
        }
    }

    /// <summary>Called on an instance created because no asset was found.</summary>
    protected virtual void OnCreate()
    {
        TaggedLog.Error("SingletonScriptableObject Runtime: Created instance of " + FileName);
    }
}
