using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Vandrik.Foundation;

/// <summary>
/// A hash map that data assets can store. The stored form is the ordered entry list
/// <see cref="dictionaryList"/>; it is refreshed from the map just before a save and the map is
/// rebuilt from it just after a load (null keys dropped, the first entry of a key wins).
/// </summary>
[JsonConverter(typeof(SerializableDictionaryConverterFactory))]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IJsonOnSerializing, IJsonOnDeserialized
    where TKey : notnull
{
    /// <summary>A stored entry.</summary>
    public class SerializedDictionaryKVPProps<TypeKey, TypeValue>
    {
        public TypeKey Key = default!;
        public TypeValue Value = default!;
        public int index;
        public bool isKeyDuplicated;

        public SerializedDictionaryKVPProps() { }

        public SerializedDictionaryKVPProps(TypeKey key, TypeValue value)
        {
            Key = key;
            Value = value;
        }

        public static implicit operator SerializedDictionaryKVPProps<TypeKey, TypeValue>(KeyValuePair<TypeKey, TypeValue> pair) => new(pair.Key, pair.Value);

        public static implicit operator KeyValuePair<TypeKey, TypeValue>(SerializedDictionaryKVPProps<TypeKey, TypeValue> entry) => new(entry.Key, entry.Value);
    }

    public List<SerializedDictionaryKVPProps<TKey, TValue>> dictionaryList = new();

    /// <summary>Keyed read: reports every duplicated stored key, or the missing key (then the default).</summary>
    public new TValue this[TKey key]
    {
        get
        {
            if (TryGetValue(key, out var value))
            {
                foreach (var group in dictionaryList.GroupBy(e => e.Key))
                {
                    int count = group.Count();
                    if (count > 1) Log.Error($"Key '{group.Key}' is duplicated {count} times in the dictionary.");
                }
                return value;
            }
            Log.Error($"Key '{key}' not found in dictionary.");
            return default!;
        }
        set => base[key] = value;
    }

    /// <summary>Before save: bring the stored list up to date from the map.</summary>
    public void OnSerializing()
    {
        var comparer = Comparer;
        foreach (var pair in (Dictionary<TKey, TValue>)this)
        {
            var entry = dictionaryList.Find(e => e.Key is not null && comparer.Equals(e.Key, pair.Key));
            if (entry != null) entry.Value = pair.Value;
            else dictionaryList.Add(new SerializedDictionaryKVPProps<TKey, TValue>(pair.Key, pair.Value));
        }
        dictionaryList.RemoveAll(e => e.Key is null || !ContainsKey(e.Key));
        for (int i = 0; i < dictionaryList.Count; i++) dictionaryList[i].index = i;
    }

    /// <summary>After load: rebuild the map from the stored list.</summary>
    public void OnDeserialized()
    {
        Clear();
        dictionaryList ??= new();
        dictionaryList.RemoveAll(e => e is null || e.Key is null);
        foreach (var entry in dictionaryList)
        {
            if (entry.Value is null && EmptyList() is { } empty) entry.Value = empty;
            entry.isKeyDuplicated = ContainsKey(entry.Key);
            if (!entry.isKeyDuplicated) Add(entry.Key, entry.Value);
        }
    }

    /// <summary>A new empty list when the value type is a list; a stored null list reads as one.</summary>
    private static TValue? EmptyList() =>
        typeof(TValue).IsGenericType && typeof(TValue).GetGenericTypeDefinition() == typeof(List<>)
            ? (TValue)Activator.CreateInstance(typeof(TValue))!
            : default;

    /// <summary>
    /// For values that are lists of T: maps each element to the keys whose stored lists hold it,
    /// walking the stored list in order (duplicated entries included).
    /// </summary>
    public SerializableDictionary<T, List<TKey>> ReverseKeyValue<TV, T>() where TV : IEnumerable<T> where T : notnull
    {
        var result = new SerializableDictionary<T, List<TKey>>();
        foreach (var entry in dictionaryList)
        {
            if (entry.Value is null) continue; // a null list holds nothing
            var elements = (TV)(object)entry.Value;
            foreach (var element in elements)
            {
                if (!result.ContainsKey(element)) result.Add(element, new List<TKey>());
                result[element].Add(entry.Key);
            }
        }
        return result;
    }
}

/// <summary>
/// Stores a serialisable dictionary as an object holding only its entry list, and runs its
/// before-save and after-load hooks around the list.
/// </summary>
public sealed class SerializableDictionaryConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => FindDictionaryBase(typeToConvert) != null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var args = FindDictionaryBase(typeToConvert)!.GetGenericArguments();
        var converterType = typeof(SerializableDictionaryConverter<,,>).MakeGenericType(typeToConvert, args[0], args[1]);
        return (JsonConverter)Activator.CreateInstance(converterType)!;
    }

    private static Type? FindDictionaryBase(Type? t)
    {
        for (; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>)) return t;
        return null;
    }
}

internal sealed class SerializableDictionaryConverter<TDict, TKey, TValue> : JsonConverter<TDict>
    where TDict : SerializableDictionary<TKey, TValue>, new()
    where TKey : notnull
{
    private const string ListName = nameof(SerializableDictionary<TKey, TValue>.dictionaryList);

    public override TDict? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected an object for {typeToConvert.Name}.");
        var dict = new TDict();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Expected a property name.");
            var name = reader.GetString();
            reader.Read();
            if (name == ListName)
                dict.dictionaryList = JsonSerializer.Deserialize<List<SerializableDictionary<TKey, TValue>.SerializedDictionaryKVPProps<TKey, TValue>>>(ref reader, options) ?? new();
            else
                reader.Skip();
        }
        ((IJsonOnDeserialized)dict).OnDeserialized();
        return dict;
    }

    public override void Write(Utf8JsonWriter writer, TDict value, JsonSerializerOptions options)
    {
        ((IJsonOnSerializing)value).OnSerializing();
        writer.WriteStartObject();
        writer.WritePropertyName(ListName);
        JsonSerializer.Serialize(writer, value.dictionaryList, options);
        writer.WriteEndObject();
    }
}
