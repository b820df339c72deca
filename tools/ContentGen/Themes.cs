/*
 * Holds the fixed colour palettes for the maps, each a MapTheme of eight colours built once when
 * the class is initialised. Every palette goes through T, which assigns its strings by position
 * and has H turn each one into a Color.
 */
using Engine;
using Vandrik.Game.Maps;

namespace ContentGen;

/// <summary>The maps' colour themes.</summary>
public static class Themes
{
    /// <summary>
    /// Wraps the out-parameter parse in an expression that T can use in its initialiser. The parse
    /// result is not reported, so the strings must be well formed.
    /// </summary>
    private static Color H(string hex) { Color.TryParseHtml(hex, out var c); return c; }

    /// <summary>
    /// All eight parameters are strings, so the compiler cannot catch two in the wrong order. In
    /// Grass, for example, the third, #7A7F86, is the wall and the last, #FFD34D, the accent.
    /// </summary>
    private static MapTheme T(string floor, string lines, string wall, string low, string mid, string high, string sky, string accent) => new()
    {
        floor = H(floor), floorLines = H(lines), wall = H(wall), low = H(low), middle = H(mid), high = H(high), sky = H(sky), accent = H(accent),
    };

    public static readonly MapTheme Grass = T("#6FA352", "#638F49", "#7A7F86", "#A8784A", "#9AA0A6", "#5E6C7E", "#8EC5F0", "#FFD34D");
    public static readonly MapTheme Desert = T("#D9BE86", "#C9AC73", "#A8835A", "#B7895A", "#C49A6C", "#8C6A4F", "#F2D9A8", "#E0642F");
    public static readonly MapTheme Harbour = T("#8A9399", "#7D868C", "#4E5A63", "#C9883A", "#2F77B5", "#B8412F", "#A9CFE8", "#F5C518");
    public static readonly MapTheme Pine = T("#4E7A43", "#46703C", "#5B4B3A", "#7C6A55", "#6B7B5B", "#2F4F2A", "#BFD9C7", "#E8E26A");
    public static readonly MapTheme Brick = T("#9C9088", "#8E827A", "#6E5246", "#B0613F", "#C9B8A4", "#8B4A3A", "#C7D7E6", "#F2B134");
    public static readonly MapTheme Snow = T("#E8EEF3", "#D9E1E8", "#9AA9B8", "#B9C8D6", "#8DA7C0", "#5D7A96", "#D6E6F5", "#E6463C");
    public static readonly MapTheme Dusk = T("#C8A27A", "#B8926B", "#7E5E4A", "#A36C4F", "#B58763", "#6A4A3C", "#E8A87C", "#FF7043");
    /// <summary>
    /// Here and in Lava and Neon the floor lines are lighter than the floor (#465468 on #3D4A5C);
    /// in the other themes they are darker.
    /// </summary>
    public static readonly MapTheme Night = T("#3D4A5C", "#465468", "#262E3A", "#56657A", "#6B7A90", "#1E2633", "#1A2236", "#F7D154");
    public static readonly MapTheme Lava = T("#3A3430", "#4A3A30", "#2A2522", "#5A4A42", "#6E4A3A", "#221C1A", "#5E2F22", "#FF6A1A");
    public static readonly MapTheme Neon = T("#2A2F45", "#3A3F5C", "#181B2A", "#E0409A", "#3FC1E0", "#5B3FA8", "#120E24", "#7CFF5C");
    public static readonly MapTheme Docks = T("#7F7A70", "#726D63", "#4A4540", "#2E8B57", "#B5552F", "#355C8C", "#E6B98C", "#FFDC5C");
    public static readonly MapTheme Moss = T("#6B8A5A", "#627F52", "#6C6E66", "#7E8A70", "#8A8F86", "#55605A", "#B5C9B0", "#D4E157");
    /// <summary>
    /// The high colour, #E8E4DA, is the palest of the three block tones here, whereas in Grass it
    /// is the darkest.
    /// </summary>
    public static readonly MapTheme Autumn = T("#A8914F", "#9A8447", "#6B5A48", "#C2703D", "#B5893F", "#E8E4DA", "#E9D6B0", "#D84315");
    public static readonly MapTheme Canyon = T("#C07A52", "#B06C47", "#8A4F33", "#A5603F", "#B8734D", "#7A3F28", "#F0C9A0", "#FFE082");
    public static readonly MapTheme Concrete = T("#8F9396", "#858A8D", "#5C6064", "#B3A58C", "#A7ADB2", "#6F7A86", "#B9CCDD", "#FF5252");
    public static readonly MapTheme Ice = T("#CFE7F2", "#BEDCEA", "#7FAFCB", "#A9D3E8", "#6FA8CC", "#3F7FA8", "#E4F3FA", "#7E57C2");
    public static readonly MapTheme Swamp = T("#556B48", "#4D6141", "#4A4A3A", "#6B6B4A", "#5A6650", "#3A4A33", "#A9B89A", "#C6FF00");
    public static readonly MapTheme Industrial = T("#76787A", "#6C6E70", "#3F4245", "#C4A03A", "#8A8F94", "#5A4E44", "#C2C9CF", "#FF9800");
    public static readonly MapTheme Jade = T("#6E9C8A", "#62907E", "#3F5F55", "#8AB8A0", "#C2A878", "#2F5A4D", "#CBE6DC", "#FFCA28");
    /// <summary>
    /// Independent of Dusk despite the similar name: this floor is a near grey, #6E6A72, and that
    /// one a warm #C8A27A, so a change to one leaves the other alone.
    /// </summary>
    public static readonly MapTheme CityDusk = T("#6E6A72", "#64606A", "#403C48", "#9C7A6A", "#8C8AA0", "#4A4660", "#D99A8C", "#FFD54F");
}
