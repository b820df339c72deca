using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The one mask for secrets, tokens and identifiers: shortens them for local records, request lines and every log
/// line (the log runs each line through <see cref="Line"/>): JSON members, key=value and key: value pairs whose
/// names look secret or name an identifier, and the user part of an address.
/// </summary>
public static partial class Redact
{
    public const int PrefixLength = 4;
    public const string Marker = "***";

    /// <summary>Members and parameters whose values are identifiers, whatever their words.</summary>
    private static readonly HashSet<string> s_identifierNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "advertisingId", "dIdentifier", "afid", "deviceId", "playerId", "loginToken", "name", "playerName",
        "authToken", "authId", "token", "hash",
    };

    /// <summary>Parts of a name that mark its value as a secret.</summary>
    private static readonly string[] s_secretNameParts = { "token", "key", "secret", "password", "passwd", "auth", "cookie", "session", "credential" };

    /// <summary>Words of a name that mark its value as an identifier ("PlayerIDLocal", "user_uuid").</summary>
    private static readonly HashSet<string> s_identifierWords = new(StringComparer.OrdinalIgnoreCase) { "id", "ids", "uuid", "guid" };

    /// <summary>At most the first four characters followed by "***"; "null" for a missing value.</summary>
    public static string Prefix(string? value)
    {
        if (value is null) return "null";
        if (value.Length == 0) return "";
        return Head(value) + Marker;
    }

    /// <summary>The part of the value that a shortened form shows (nothing of a value of four characters or fewer).</summary>
    public static string Head(string value) => value.Length <= PrefixLength ? "" : value[..PrefixLength];

    /// <summary>
    /// Identifier-, token- and key-like names: the listed ones, any holding a secret word, any whose last part
    /// (after a dot) ends in "id" or has the word "ID".
    /// </summary>
    public static bool IsSecretName(string name)
    {
        if (name.Length == 0) return false;
        if (s_identifierNames.Contains(name)) return true;
        var last = name[(name.LastIndexOf('.') + 1)..];
        if (last.EndsWith("id", StringComparison.OrdinalIgnoreCase) || HasIdentifierWord(last)) return true;
        foreach (var part in s_secretNameParts)
            if (name.Contains(part, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>True when a word of the name (split at case changes, digits and punctuation) is an identifier word.</summary>
    private static bool HasIdentifierWord(string name)
    {
        int start = 0;
        for (int i = 1; i <= name.Length; i++)
        {
            bool end = i == name.Length || !char.IsLetter(name[i])
                || (char.IsLower(name[i - 1]) && char.IsUpper(name[i]))
                || (char.IsUpper(name[i - 1]) && char.IsUpper(name[i]) && i + 1 < name.Length && char.IsLower(name[i + 1]));
            if (!end) continue;
            if (i > start && s_identifierWords.Contains(name[start..i])) return true;
            start = i < name.Length && !char.IsLetter(name[i]) ? i + 1 : i;
        }
        return false;
    }

    /// <summary>
    /// A log line with its secrets shortened: JSON members (also in escaped JSON held in a text), key=value and
    /// key: value pairs (in text, addresses' paths and queries alike) whose names look secret, and the user name
    /// and password of an address. A line with none of them is given back as it is.
    /// </summary>
    public static string Line(string text)
    {
        if (text.IndexOfAny(s_triggers) < 0) return text;
        var shown = Members(text);
        shown = Pairs(shown);
        return UserInfo(shown);
    }

    private static readonly char[] s_triggers = { '=', ':', '"' };

    /// <summary>Plain text with the value of every key=value (or key: value) pair whose key looks secret shortened ("session=abcd***").</summary>
    public static string Pairs(string text)
    {
        if (text.IndexOf('=') < 0 && text.IndexOf(':') < 0) return text;
        StringBuilder? sb = null;
        int copied = 0;
        for (var m = PairPattern().Match(text); m.Success; )
        {
            var value = m.Groups[3].Value;
            if (!IsSecretName(m.Groups[1].Value) || value.EndsWith(Marker, StringComparison.Ordinal))
            {
                // The value may hold a pair of its own ("rc = password=x"): look again from its start.
                m = PairPattern().Match(text, m.Groups[3].Index);
                continue;
            }
            sb ??= new StringBuilder(text.Length);
            sb.Append(text, copied, m.Groups[3].Index - copied);
            sb.Append(value.Length > 1 && value[0] == '"' ? "\"" + Prefix(value[1..^1]) + "\"" : Prefix(value));
            copied = m.Groups[3].Index + value.Length;
            m = m.NextMatch();
        }
        if (sb is null) return text;
        return sb.Append(text, copied, text.Length - copied).ToString();
    }

    // The value stops at a blank, a separator, a quote, a query's start or the next pair's '=' (so "rc = password=x" masks "x").
    [System.Text.RegularExpressions.GeneratedRegex(@"([A-Za-z0-9_.\-]+)(\s*=\s*|:\s+)(""[^""]*""|[^\s;&,""=?#]+)", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex PairPattern();

    /// <summary>The text with every JSON member whose name looks secret shortened, in plain or escaped JSON ("\"token\":\"abcd***\"").</summary>
    public static string Members(string text)
    {
        if (text.IndexOf('"') < 0) return text;
        StringBuilder? sb = null;
        int copied = 0;
        for (var m = MemberPattern().Match(text); m.Success; m = m.NextMatch())
        {
            if (!IsSecretName(m.Groups[2].Value)) continue;
            var quote = m.Groups[1].Value;
            int start = m.Index + m.Length;
            if (start < copied) continue;
            int end = ValueEnd(text, start, quote);
            if (end <= start) continue;
            var raw = text[start..end];
            // A string shows its head; an object or array nothing of its structure.
            string shown = raw[0] is '{' or '[' ? quote + Marker + quote
                : raw.StartsWith(quote, StringComparison.Ordinal) && raw.Length >= 2 * quote.Length && raw.EndsWith(quote, StringComparison.Ordinal)
                    ? quote + Prefix(raw[quote.Length..^quote.Length]) + quote
                    : quote + Prefix(raw) + quote;
            if (raw.EndsWith(Marker + quote, StringComparison.Ordinal)) continue;
            sb ??= new StringBuilder(text.Length);
            sb.Append(text, copied, start - copied).Append(shown);
            copied = end;
        }
        if (sb is null) return text;
        return sb.Append(text, copied, text.Length - copied).ToString();
    }

    // A member's name in quotes, or in escaped quotes (\"name\"), then its colon.
    [System.Text.RegularExpressions.GeneratedRegex(@"(\\?"")([A-Za-z0-9_.\-]+)\1\s*:\s*", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex MemberPattern();

    /// <summary>Where the member's value that begins at start ends: a string to its closing quote, an object or array to its close, else a scalar.</summary>
    private static int ValueEnd(string text, int start, string quote)
    {
        if (start >= text.Length) return start;
        if (string.CompareOrdinal(text, start, quote, 0, quote.Length) == 0)
        {
            int i = start + quote.Length;
            while (i < text.Length)
            {
                if (quote.Length == 1)
                {
                    if (text[i] == '\\') { i += 2; continue; }
                    if (text[i] == '"') return i + 1;
                }
                else if (string.CompareOrdinal(text, i, quote, 0, quote.Length) == 0) return i + quote.Length;
                i++;
            }
            return text.Length;
        }
        if (text[start] is '{' or '[')
        {
            int depth = 0;
            for (int i = start; i < text.Length; i++)
            {
                if (text[i] is '{' or '[') depth++;
                else if (text[i] is '}' or ']' && --depth == 0) return i + 1;
            }
            return text.Length;
        }
        int e = start;
        while (e < text.Length && text[e] is not (',' or '}' or ']' or ' ' or '\n' or '\\')) e++;
        return e;
    }

    /// <summary>The user name and password of every address shortened: "https://***@host".</summary>
    private static string UserInfo(string text) =>
        text.Contains("://", StringComparison.Ordinal) && text.IndexOf('@') >= 0 ? UserInfoPattern().Replace(text, "$1" + Marker + "@") : text;

    [System.Text.RegularExpressions.GeneratedRegex(@"([A-Za-z][A-Za-z0-9+.\-]*://)[^/\s@?#]+@", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex UserInfoPattern();

    /// <summary>The JSON text with identifier members shortened (indented text stays indented with keepLayout); a text that is no JSON is given back as it is.</summary>
    public static string Json(string text, bool keepLayout = true)
    {
        if (text.Length == 0) return text;
        JsonNode? node;
        try { node = JsonNode.Parse(text); }
        catch (JsonException) { return text; }
        if (node is null || !MaskNode(node)) return text;
        return node.ToJsonString(new JsonSerializerOptions { WriteIndented = keepLayout && text.Contains('\n') });
    }

    private static bool MaskNode(JsonNode node)
    {
        bool changed = false;
        if (node is JsonObject o)
        {
            foreach (var key in o.Select(kv => kv.Key).ToList())
            {
                var child = o[key];
                if (child is null) continue;
                if (IsSecretName(key))
                {
                    o[key] = Prefix(child is JsonValue v ? v.ToJsonString().Trim('"') : child.ToJsonString());
                    changed = true;
                }
                else changed |= MaskNode(child);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var c in a) if (c != null) changed |= MaskNode(c);
        }
        return changed;
    }
}
