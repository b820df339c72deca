using Engine;
using Vandrik.Foundation;

namespace Vandrik.Features;

/// <summary>The display names of the race's computer competitors: 200 given and family name pairs.</summary>
public static class NameCollection
{
    private static readonly string[] Given =
    {
        "Aria", "Bastian", "Celia", "Dorian", "Elena", "Felix", "Greta", "Hugo", "Iris", "Jonas",
        "Kira", "Leon", "Mira", "Nico", "Olivia", "Pavel", "Quinn", "Rosa", "Silas", "Talia",
    };

    private static readonly string[] Family =
    {
        "Ashford", "Brennan", "Castell", "Dunmore", "Everly", "Falk", "Grayson", "Holloway", "Ivers", "Jarvik",
    };

    public static readonly List<string> names = new();

    static NameCollection()
    {
        // Family names vary fastest so neighbouring entries read differently.
        foreach (var g in Given)
            foreach (var f in Family)
                names.Add(g + " " + f);
    }

    /// <summary>n distinct names.</summary>
    public static List<string> GetRandomNames(int n) => names.GetRandomElements(n);

    public static string GetRandomName() => names[EngineRandom.Range(0, names.Count)];
}
