using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

public enum WindowKind { View = 0, Popup = 1 }

/// <summary>
/// Lists a window class in the window library as a view or a popup, with its settings. The class's
/// own override of <see cref="Window.BuildTemplate"/> is its builder. Every window class of the game
/// carries this attribute; nothing else needs to be registered anywhere.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class WindowTemplateAttribute : Attribute
{
    public WindowTemplateAttribute(WindowKind kind) { Kind = kind; }

    public WindowKind Kind { get; }
    public bool KeepHistory { get; set; } = true;
    public bool UseCanvasControll { get; set; } = true;
    public bool AppearWithFadeAnim { get; set; }
    public float FadeDuration { get; set; } = 1f;
    /// <summary>What the window's ad invoker does when it shows (AdsScreen: lay out <see cref="AdScreen"/>).</summary>
    public AdsType Ads { get; set; } = AdsType.None;
    public AdScreenType AdScreen { get; set; } = AdScreenType.Default;
}

/// <summary>
/// One window type of the library: its kind, its settings and its builder. <see cref="Instantiate"/>
/// builds a new window: a stretched root named after the type with its canvas, canvas group, ad
/// invoker and window component, laid out by the builder while inactive, then activated.
/// </summary>
[JsonConverter(typeof(WindowTemplateJsonConverter))]
public sealed class WindowTemplate
{
    private readonly Action<Window> _build;

    internal WindowTemplate(Type type, WindowKind kind, Action<Window> build)
    {
        this.type = type;
        this.kind = kind;
        _build = build;
    }

    public Type type { get; }
    public WindowKind kind { get; }
    /// <summary>The template's object name (the type's short name).</summary>
    public string name => type.Name;

    public bool keepHistory = true;
    public bool useCanvasControll = true;
    public bool appearWithFadeAnim;
    public float fadeDuration = 1f;
    public AdsType adsType = AdsType.None;
    public AdScreenType adScreenType = AdScreenType.Default;

    internal void Apply(WindowTemplateAttribute a)
    {
        keepHistory = a.KeepHistory;
        useCanvasControll = a.UseCanvasControll;
        appearWithFadeAnim = a.AppearWithFadeAnim;
        fadeDuration = a.FadeDuration;
        adsType = a.Ads;
        adScreenType = a.AdScreen;
    }

    /// <summary>Builds a new window under the parent; null (with a log line) when the builder fails.</summary>
    public Window? Instantiate(Transform parent)
    {
        var go = new SceneObject(name, parent);
        go.SetActive(false);
        try
        {
            go.AddComponent<RectTransform>().Stretch();
            var canvas = go.AddComponent<Canvas>();
            go.AddComponent<CanvasGroup>();
            var ads = go.AddComponent<AdsInvoker>();
            ads.type = adsType;
            ads.adScreenType = adScreenType;
            var window = (Window)go.AddComponent(type);
            window.m_canvas = canvas;
            window.adsInvoker = ads;
            window.keepHistory = keepHistory;
            window.useCanvasControll = useCanvasControll;
            window.appearWithFadeAnim = appearWithFadeAnim;
            window.fadeDuration = fadeDuration;
            _build(window);
            go.SetActive(true);
            return window;
        }
        catch (Exception e)
        {
            Log.Error($"Window '{name}' could not be built: {e.Message}");
            Log.Exception(e);
            EngineObject.DestroyImmediate(go);
            return null;
        }
    }

    public override string ToString() => name;
}

/// <summary>
/// The window builders. The game's windows register themselves through
/// <see cref="WindowTemplateAttribute"/> (found in the game's assembly on first use);
/// <see cref="Register{T}"/> adds one in code (tests, tools), replacing a listed one of the same type.
/// </summary>
public static class WindowBuilders
{
    private static readonly object s_lock = new();
    private static readonly List<WindowTemplate> s_added = new();
    private static List<WindowTemplate>? s_listed;

    static WindowBuilders() => Runtime.OnReset(() => { lock (s_lock) s_added.Clear(); });

    /// <summary>
    /// Registers a window type. The builder replaces the type's <see cref="Window.BuildTemplate"/>
    /// when given; settings come from the type's attribute when it has one, else the window defaults.
    /// Change them on the returned template.
    /// </summary>
    public static WindowTemplate Register<T>(WindowKind kind, Action<T>? build = null) where T : Window, new()
    {
        Action<Window> b = build is null ? static w => w.BuildTemplate() : w => build((T)w);
        var t = new WindowTemplate(typeof(T), kind, b);
        if (typeof(T).GetCustomAttribute<WindowTemplateAttribute>() is { } a) t.Apply(a);
        lock (s_lock)
        {
            s_added.RemoveAll(x => x.type == typeof(T));
            s_added.Add(t);
        }
        return t;
    }

    /// <summary>Every registered window type: the attribute-listed ones (by type name), then those added in code.</summary>
    public static IReadOnlyList<WindowTemplate> All
    {
        get
        {
            lock (s_lock)
            {
                s_listed ??= Scan(typeof(Window).Assembly);
                var added = s_added.Select(x => x.type).ToHashSet();
                return s_listed.Where(x => !added.Contains(x.type)).Concat(s_added).ToList();
            }
        }
    }

    public static WindowTemplate? Find(Type type) => All.FirstOrDefault(t => t.type == type);

    public static WindowTemplate? Find(string typeFullName) => All.FirstOrDefault(t => t.type.FullName == typeFullName);

    /// <summary>Builds a window of type T outside the window manager (null when T has no builder).</summary>
    public static T? Build<T>(Transform parent) where T : Window => Find(typeof(T))?.Instantiate(parent) as T;

    /// <summary>The window classes of an assembly that carry the attribute, sorted by full name.</summary>
    public static List<WindowTemplate> Scan(Assembly assembly)
    {
        var list = new List<WindowTemplate>();
        foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (type.IsAbstract || !typeof(Window).IsAssignableFrom(type)) continue;
            if (type.GetCustomAttribute<WindowTemplateAttribute>() is not { } a) continue;
            if (type.GetConstructor(Type.EmptyTypes) is null)
            {
                Bug.Log("Window " + type.Name + " needs a constructor without arguments.", "red");
                continue;
            }
            var t = new WindowTemplate(type, a.Kind, static w => w.BuildTemplate());
            t.Apply(a);
            list.Add(t);
        }
        return list;
    }
}

/// <summary>Stores a window template as its type's full name; an unknown name reads back as none.</summary>
public sealed class WindowTemplateJsonConverter : JsonConverter<WindowTemplate>
{
    public override WindowTemplate? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => WindowBuilders.Find(reader.GetString() ?? ""),
            _ => throw new JsonException("A window template is stored as its type's full name."),
        };

    public override void Write(Utf8JsonWriter writer, WindowTemplate value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.type.FullName);
}
