using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Vandrik.Game;

/// <summary>
/// A data asset's reference to an object template (bot, body, projectile, effect, ragdoll) by name. The
/// object is built in code by the builder registered under that name in <see cref="TemplateLibrary"/>;
/// the reference converts to the engine's <see cref="ObjectTemplate"/>, so pools take it as it is.
/// </summary>
[JsonConverter(typeof(TemplateRefJsonConverter))]
public sealed class TemplateRef : IEquatable<TemplateRef>
{
    public TemplateRef(string name) { this.name = name ?? ""; }

    public string name { get; }

    /// <summary>True when a builder is registered under the name.</summary>
    public bool exists => TemplateLibrary.Has(name);

    /// <summary>The pool recipe of the template (one instance per name).</summary>
    public ObjectTemplate template => TemplateLibrary.Get(name);

    /// <summary>Builds a new copy (not pooled) under an optional parent, at its local origin.</summary>
    public SceneObject Instantiate(Transform? parent = null) => TemplateLibrary.Build(name, parent);

    /// <summary>Builds a new copy (not pooled) at a world pose, optionally under a parent.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = TemplateLibrary.Build(name, parent);
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go;
    }

    public bool Equals(TemplateRef? other) => other is not null && other.name == name;
    public override bool Equals(object? obj) => obj is TemplateRef t && Equals(t);
    public override int GetHashCode() => name.GetHashCode(StringComparison.Ordinal);
    public override string ToString() => name;

    public static implicit operator TemplateRef(string name) => new(name);

    public static implicit operator ObjectTemplate?(TemplateRef? r) => r?.template;
}

/// <summary>Stores a template reference as its name.</summary>
public sealed class TemplateRefJsonConverter : JsonConverter<TemplateRef>
{
    public override TemplateRef? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => string.IsNullOrEmpty(reader.GetString()) ? null : new TemplateRef(reader.GetString()!),
            _ => throw new JsonException("A template is stored as its name."),
        };

    public override void Write(Utf8JsonWriter writer, TemplateRef value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.name);
}

/// <summary>
/// The builders of the game's object templates, registered in code by name. Gameplay code adds its
/// components to built objects through decorators, which run after the builder, in registration order.
/// </summary>
public static class TemplateLibrary
{
    private static readonly Dictionary<string, Func<SceneObject>> s_builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ObjectTemplate> s_templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Action<SceneObject>>> s_decorators = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();
    private static int s_builtIns; // 0 not yet, 1 registering, 2 done

    /// <summary>Registers (or replaces) the builder of a template.</summary>
    public static void Register(string name, Func<SceneObject> build)
    {
        lock (s_lock) s_builders[name] = build;
    }

    /// <summary>Adds a step that runs on every object built from the template, after its builder.</summary>
    public static void Decorate(string name, Action<SceneObject> step)
    {
        lock (s_lock)
        {
            if (!s_decorators.TryGetValue(name, out var list)) s_decorators[name] = list = new List<Action<SceneObject>>();
            if (!list.Contains(step)) list.Add(step);
        }
    }

    public static bool Has(string name)
    {
        EnsureBuiltIns();
        lock (s_lock) return s_builders.ContainsKey(name);
    }

    public static IReadOnlyCollection<string> Names
    {
        get { EnsureBuiltIns(); lock (s_lock) return s_builders.Keys.ToArray(); }
    }

    /// <summary>The pool recipe of a name; the same instance every time, so pools keep one set of copies per name.</summary>
    public static ObjectTemplate Get(string name)
    {
        EnsureBuiltIns();
        lock (s_lock)
        {
            if (!s_templates.TryGetValue(name, out var t)) s_templates[name] = t = NewTemplate(name);
            return t;
        }
    }

    // Its own method, so the builder's closure is made only for a new name, not on every look-up.
    private static ObjectTemplate NewTemplate(string name) => new(name, () => Build(name));

    /// <summary>
    /// Builds a template. An unknown name logs an error and yields an empty object of that name,
    /// so a missing template never stops the game.
    /// </summary>
    public static SceneObject Build(string name, Transform? parent = null)
    {
        EnsureBuiltIns();
        Func<SceneObject>? build;
        Action<SceneObject>[] steps;
        lock (s_lock)
        {
            s_builders.TryGetValue(name, out build);
            steps = s_decorators.TryGetValue(name, out var l) ? l.ToArray() : Array.Empty<Action<SceneObject>>();
        }
        SceneObject go;
        if (build is null)
        {
            Log.Error($"Object template '{name}' is not registered.");
            go = new SceneObject(name);
        }
        else go = build();
        foreach (var step in steps) step(go);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Registers the game's own bodies, weapons, projectiles and effects once per process.</summary>
    public static void EnsureBuiltIns()
    {
        lock (s_lock)
        {
            if (s_builtIns != 0) return;
            s_builtIns = 1;
        }
        Bodies.BodyTemplates.RegisterAll();
        lock (s_lock) s_builtIns = 2;
    }
}
