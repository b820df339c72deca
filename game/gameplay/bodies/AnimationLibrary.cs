using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Vandrik.Game.Bodies;

/// <summary>
/// The game's animation clips and graphs by name, built in code once per process: the human graphs per weapon
/// and view, the creature graphs and the prop graphs. Data assets name them.
/// </summary>
public static class AnimationLibrary
{
    private static readonly Dictionary<string, AnimClip> s_clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AnimGraph> s_graphs = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();
    private static int s_state; // 0 not built, 1 building, 2 built

    public static AnimClip Add(AnimClip clip) { lock (s_lock) s_clips[clip.name] = clip; return clip; }
    public static AnimGraph Add(AnimGraph graph) { lock (s_lock) s_graphs[graph.name] = graph; return graph; }

    public static bool TryClip(string name, out AnimClip clip)
    {
        lock (s_lock) return s_clips.TryGetValue(name, out clip!);
    }

    /// <summary>A clip by name; null (with a log line) when there is none.</summary>
    public static AnimClip? Clip(string name)
    {
        Ensure();
        lock (s_lock) if (s_clips.TryGetValue(name, out var c)) return c;
        Log.Error($"Animation clip '{name}' does not exist.");
        return null;
    }

    /// <summary>A graph by name; an empty graph of that name (with a log line) when there is none.</summary>
    public static AnimGraph Graph(string name)
    {
        Ensure();
        lock (s_lock) if (s_graphs.TryGetValue(name, out var g)) return g;
        Log.Error($"Animation graph '{name}' does not exist.");
        return new AnimGraph(name);
    }

    public static bool HasGraph(string name) { Ensure(); lock (s_lock) return s_graphs.ContainsKey(name); }

    public static IReadOnlyCollection<string> GraphNames { get { Ensure(); lock (s_lock) return s_graphs.Keys.ToArray(); } }
    public static IReadOnlyCollection<string> ClipNames { get { Ensure(); lock (s_lock) return s_clips.Keys.ToArray(); } }

    private static void Ensure()
    {
        lock (s_lock)
        {
            if (s_state != 0) return;
            s_state = 1;
        }
        HumanAnimations.Register();
        CreatureAnimations.Register();
        PropAnimations.Register();
        lock (s_lock) s_state = 2;
    }
}

/// <summary>Stores a clip as its name and reads it back from <see cref="AnimationLibrary"/>.</summary>
public sealed class AnimClipJsonConverter : JsonConverter<AnimClip>
{
    public override AnimClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("A clip is stored as its name.");
        var name = reader.GetString();
        return string.IsNullOrEmpty(name) ? null : AnimationLibrary.Clip(name);
    }

    public override void Write(Utf8JsonWriter writer, AnimClip value, JsonSerializerOptions options) => writer.WriteStringValue(value.name);
}

/// <summary>Stores a graph as its name and reads it back from <see cref="AnimationLibrary"/>.</summary>
public sealed class AnimGraphJsonConverter : JsonConverter<AnimGraph>
{
    public override AnimGraph? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("A graph is stored as its name.");
        var name = reader.GetString();
        return string.IsNullOrEmpty(name) ? null : AnimationLibrary.Graph(name);
    }

    public override void Write(Utf8JsonWriter writer, AnimGraph value, JsonSerializerOptions options) => writer.WriteStringValue(value.name);
}
