namespace Vandrik.Platform;

/// <summary>Shortens secrets, tokens and identifiers for logs and local records.</summary>
public static class Redact
{
    public const int PrefixLength = 4;
    public const string Marker = "***";

    /// <summary>At most the first four characters followed by "***"; "null" for a missing value.</summary>
    public static string Prefix(string? value)
    {
        if (value is null) return "null";
        if (value.Length == 0) return "";
        return Head(value) + Marker;
    }

    /// <summary>The part of the value that a shortened form shows (nothing of a value of four characters or fewer).</summary>
    public static string Head(string value) => value.Length <= PrefixLength ? "" : value[..PrefixLength];
}
