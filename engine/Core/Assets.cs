using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Base of data assets: records loaded from Resources/ as JSON whose keys are the field names.
/// Implement IJsonOnSerializing / IJsonOnDeserialized for the before-save and after-load hooks.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Creates an in-memory asset with every field at its default.</summary>
    public static T CreateInstance<T>() where T : DataAsset, new() => new T { name = typeof(T).Name };
}

/// <summary>A text resource.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
    public string text { get; }
}

/// <summary>The engine's JSON settings: fields included, names as written, enumerations as integers.</summary>
public static class EngineJson
{
    public static readonly JsonSerializerOptions Options = Create(indented: false);
    public static readonly JsonSerializerOptions Indented = Create(indented: true);

    private static JsonSerializerOptions Create(bool indented) => new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = indented,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public static string ToJson<T>(T value, bool pretty = false) => JsonSerializer.Serialize(value, pretty ? Indented : Options);
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
    public static object? FromJson(string json, Type t) => JsonSerializer.Deserialize(json, t, Options);
}

/// <summary>Loads data and text assets by name from the Resources folder, or from factories registered in code.</summary>
public static class Assets
{
    private static readonly Dictionary<string, object?> s_cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> s_factories = new(StringComparer.Ordinal);

    public static string ResourcesDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Registers an asset built in code under a resource name; it wins over a file.</summary>
    public static void RegisterFactory(string name, Func<object> factory) { s_factories[name] = factory; s_cache.Remove(name); }

    public static void ClearCache() => s_cache.Clear();

    public static string? FindFile(string name)
    {
        foreach (var ext in new[] { ".json", ".txt", "" })
        {
            var p = Path.Combine(ResourcesDir, name + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Loads a data asset; null when missing or not readable as T (a log line says which).</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (s_cache.TryGetValue(name, out var cached)) return cached as T;
        object? result = null;
        if (s_factories.TryGetValue(name, out var f))
        {
            result = f();
        }
        else
        {
            var file = FindFile(name);
            if (file != null)
            {
                try
                {
                    result = JsonSerializer.Deserialize(File.ReadAllText(file), typeof(T), EngineJson.Options);
                    if (result is EngineObject eo) eo.name = Path.GetFileNameWithoutExtension(name);
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or IOException)
                {
                    Log.Error($"Asset '{name}' could not be read as {typeof(T).Name}: {e.Message}");
                    return null;
                }
            }
        }
        s_cache[name] = result;
        return result as T;
    }

    public static TextAsset? LoadText(string name)
    {
        var key = "text:" + name;
        if (s_cache.TryGetValue(key, out var c)) return c as TextAsset;
        TextAsset? t = null;
        if (s_factories.TryGetValue(name, out var f) && f() is string s) t = new TextAsset(name, s);
        else
        {
            var file = FindFile(name);
            if (file != null) t = new TextAsset(Path.GetFileNameWithoutExtension(name), File.ReadAllText(file));
        }
        s_cache[key] = t;
        return t;
    }

    /// <summary>Writes a data asset as JSON (the before-save hook runs).</summary>
    public static void Save<T>(T asset, string path) => File.WriteAllText(path, EngineJson.ToJson(asset, pretty: true));
}
