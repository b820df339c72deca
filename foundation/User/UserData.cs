using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vandrik.Foundation;

public enum FieldType
{
    String = 0,
    Int = 1,
    Float = 2,
}

/// <summary>A named field holding a text, an int or a float; only the slot named by FieldType counts.</summary>
[Serializable]
public class DynamicField
{
    public string Name = "";
    public FieldType FieldType;
    public string stringValue = "";
    public int intValue;
    public float floatValue;

    public DynamicField() { }

    public DynamicField(string name, object? value)
    {
        Name = name;
        Value = value;
    }

    /// <summary>
    /// The value of the slot chosen by FieldType. Setting a text, an int or a float switches the
    /// field to that type; anything else is kept as its invariant text (no value as the empty text).
    /// </summary>
    public object? Value
    {
        get => FieldType switch
        {
            FieldType.Int => intValue,
            FieldType.Float => floatValue,
            _ => stringValue,
        };
        set
        {
            switch (value)
            {
                case string s: stringValue = s; FieldType = FieldType.String; break;
                case int i: intValue = i; FieldType = FieldType.Int; break;
                case float f: floatValue = f; FieldType = FieldType.Float; break;
                default:
                    stringValue = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                    FieldType = FieldType.String;
                    break;
            }
        }
    }
}

/// <summary>The user's record: an ordered list of named, typed fields.</summary>
[Serializable]
public class UserData
{
    public const int WrongTypeNumber = -9999;

    public List<DynamicField> data = new();

    private DynamicField? Find(string name) => data.Find(f => string.Equals(f.Name, name, StringComparison.Ordinal));

    public void AddOrUpdateField(string name, object? value)
    {
        var field = Find(name);
        if (field != null) field.Value = value;
        else data.Add(new DynamicField(name, value));
    }

    public int AddValueToField(string name, int amount)
    {
        var field = Find(name);
        if (field == null)
        {
            data.Add(new DynamicField(name, amount));
            Bug.Log("Field " + name + " missing, added new field with input");
            return amount;
        }
        switch (field.FieldType)
        {
            case FieldType.Int:
                // Saturates at the int limits instead of wrapping.
                field.intValue = (int)Math.Clamp((long)field.intValue + amount, int.MinValue, int.MaxValue);
                return field.intValue;
            case FieldType.Float:
                field.floatValue += amount;
                return (int)field.floatValue;
            default:
                Bug.Log("String type can not be calculated!", "red");
                return 0;
        }
    }

    public float AddValueToField(string name, float amount)
    {
        var field = Find(name);
        if (field == null)
        {
            data.Add(new DynamicField(name, amount));
            Bug.Log("Field " + name + " missing, added new field with input");
            return amount;
        }
        switch (field.FieldType)
        {
            case FieldType.Float:
                field.floatValue += amount;
                return field.floatValue;
            case FieldType.Int:
                Bug.Log("Int type can not be calculated with float!", "red");
                return 0;
            default:
                Bug.Log("String type can not be calculated!", "red");
                return 0;
        }
    }

    public int GetFieldInt(string name, int defaultValue)
    {
        var field = Find(name);
        if (field == null) { AddOrUpdateField(name, defaultValue); return defaultValue; }
        if (field.FieldType == FieldType.Int) return field.intValue;
        Bug.Log("Field " + name + " containing other type of data");
        return WrongTypeNumber;
    }

    public float GetFieldFloat(string name, float defaultValue)
    {
        var field = Find(name);
        if (field == null) { AddOrUpdateField(name, defaultValue); return defaultValue; }
        if (field.FieldType == FieldType.Float) return field.floatValue;
        Bug.Log("Field " + name + " containing other type of data");
        return WrongTypeNumber;
    }

    public string GetFieldString(string name, string defaultValue)
    {
        var field = Find(name);
        if (field == null) { AddOrUpdateField(name, defaultValue); return defaultValue; }
        if (field.FieldType == FieldType.String) return field.stringValue;
        Bug.Log("Field " + name + " containing other type of data");
        return "";
    }

    /// <summary>
    /// One JSON object with a member per field, in record order:
    /// {"name":{"Value":...,"FieldType":n},...}. Numbers are written in the invariant form.
    /// </summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (var field in data)
            {
                w.WriteStartObject(field.Name);
                switch (field.FieldType)
                {
                    case FieldType.Int: w.WriteNumber("Value", field.intValue); break;
                    case FieldType.Float: w.WriteNumber("Value", field.floatValue); break;
                    default: w.WriteString("Value", field.stringValue); break;
                }
                w.WriteNumber("FieldType", (int)field.FieldType);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Rebuilds a record from the stored form. Malformed text, an unknown type token or a value
    /// that does not fit its type raise an error to the caller.
    /// </summary>
    public static UserData FromJson(string json)
    {
        var result = new UserData();
        using var doc = JsonDocument.Parse(json);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            var body = member.Value;
            var typeToken = body.GetProperty("FieldType");
            var type = TypeTokenMapping(typeToken.ValueKind == JsonValueKind.String ? typeToken.GetString() ?? "" : typeToken.GetRawText());
            var value = body.GetProperty("Value");
            object converted = type switch
            {
                FieldType.Int => value.ValueKind == JsonValueKind.String
                    ? int.Parse(value.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture)
                    : value.GetInt32(),
                FieldType.Float => value.ValueKind == JsonValueKind.String
                    ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : value.GetSingle(),
                _ => value.ValueKind switch
                {
                    JsonValueKind.String => value.GetString()!,
                    JsonValueKind.Null => "",
                    _ => value.GetRawText(),
                },
            };
            result.data.Add(new DynamicField(member.Name, converted));
        }
        return result;
    }

    public static FieldType TypeTokenMapping(string token) => token switch
    {
        "0" => FieldType.String,
        "1" => FieldType.Int,
        "2" => FieldType.Float,
        _ => throw new NotImplementedException("Unknown field type token: " + token),
    };
}
