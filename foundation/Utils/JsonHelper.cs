/*
 * Carries top-level arrays through the serialiser by wrapping them in an object with one field:
 * reading adds the wrapper around the text, writing cuts it off again. ROOT_NAME, the field name
 * in DummyNode and the fixed offsets in ToJson must therefore change together. JsonPrettify stands
 * apart and copies tokens from a reader to an indenting writer. The extension class forwards to
 * the engine's serialiser and to the array helpers.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Vandrik.Foundation;

/// <summary>Top-level JSON arrays through the engine's serialiser, and a pretty printer.</summary>
public static class JsonHelper
{
    public const string ROOT_NAME = "array";

    /// <summary>Wrapper that lets the serialiser carry a top-level array.</summary>
    [Serializable]
    public class DummyNode<T>
    {
        /// <summary>
        /// System.Text.Json skips public fields by default, so reading fills this one only under
        /// options that include fields.
        /// </summary>
        public T[] array = Array.Empty<T>();

        public DummyNode() { }

        public DummyNode(IEnumerable<T> collection)
        {
            ArgumentNullException.ThrowIfNull(collection);
            // Copies the elements, so later changes to the collection do not reach the node.
            array = collection.ToArray();
        }
    }

    public static T[] FromJson<T>(string json)
    {
        var node = JsonSerializer.Deserialize<DummyNode<T>>("{\"" + ROOT_NAME + "\": " + json + "}", EngineJson.Options);
        // The text "null" parses to a null array, which becomes an empty one here; malformed text
        // throws instead.
        return node?.array ?? Array.Empty<T>();
    }

    /// <summary>The JSON text of the array alone, from its opening to its closing bracket.</summary>
    public static string ToJson<T>(IEnumerable<T> collection, bool prettyPrint = false)
    {
        var text = EngineJson.ToJson(new DummyNode<T>(collection), prettyPrint);
        // The prefix {"array": is 9 characters and the closing brace 1, so {"array":[1,2]} of
        // length 15 yields the 5 characters [1,2]. Indented text has varying white space, hence
        // the bracket search below.
        if (!prettyPrint) return text.Substring(9, text.Length - 10);
        int start = text.IndexOf('[');
        int end = text.LastIndexOf(']');
        return text.Substring(start, end - start + 1);
    }

    /// <summary>Rewrites the first complete JSON value of the text indented by two spaces per level.</summary>
    public static string JsonPrettify(string json)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        using var stream = new MemoryStream();
        // The relaxed encoder keeps characters such as é and < readable. Disposing the writer
        // flushes it, which must happen before the stream is read.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            if (!reader.Read()) throw new JsonException("No JSON value in the text.");
            while (true)
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: writer.WriteStartObject(); break;
                    case JsonTokenType.EndObject: writer.WriteEndObject(); break;
                    case JsonTokenType.StartArray: writer.WriteStartArray(); break;
                    case JsonTokenType.EndArray: writer.WriteEndArray(); break;
                    case JsonTokenType.PropertyName: writer.WritePropertyName(reader.GetString()!); break;
                    case JsonTokenType.String: writer.WriteStringValue(reader.GetString()); break;
                    case JsonTokenType.Number: WriteNumber(writer, ref reader); break;
                    case JsonTokenType.True: writer.WriteBooleanValue(true); break;
                    case JsonTokenType.False: writer.WriteBooleanValue(false); break;
                    case JsonTokenType.Null: writer.WriteNullValue(); break;
                }
                // The root's start and end tokens both report depth 0, so depth alone would stop
                // at the opening bracket. A root scalar ends the loop at once.
                bool opensValue = reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray;
                if (reader.CurrentDepth == 0 && !opensValue) break;
                if (!reader.Read()) throw new JsonException("The JSON text ends inside a value.");
            }
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Integers and decimals keep their digits; anything wider goes through a double.</summary>
    private static void WriteNumber(Utf8JsonWriter writer, ref Utf8JsonReader reader)
    {
        // Narrowest exact type first: 12345678901234567890 overflows a long but fits a decimal,
        // while a double would lose digits.
        if (reader.TryGetInt64(out var l)) writer.WriteNumberValue(l);
        else if (reader.TryGetDecimal(out var m)) writer.WriteNumberValue(m);
        else writer.WriteNumberValue(reader.GetDouble());
    }
}

/// <summary>The engine's serialiser as extension calls.</summary>
public static class JsonUtilityExtension
{
    /// <summary>
    /// A string receiver with an explicit type argument reads; without one, T is inferred and the
    /// writing overload below is chosen.
    /// </summary>
    public static T? FromJson<T>(this string json) => EngineJson.FromJson<T>(json);

    /// <summary>The value as compact JSON (named FromJson for this direction too).</summary>
    public static string FromJson<T>(this T value) => EngineJson.ToJson(value);

    public static T[] FromJsonArray<T>(this string json) => JsonHelper.FromJson<T>(json);

    /// <summary>
    /// A string without a type argument binds here as a sequence of characters.
    /// </summary>
    public static string FromJsonArray<T>(this IEnumerable<T> values) => JsonHelper.ToJson(values, false);
}
