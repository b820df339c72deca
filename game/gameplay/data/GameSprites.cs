using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Vandrik.Game;

/// <summary>
/// The game's own pictures (item icons under Resources/game/icons, minimap pictures under Resources/maps),
/// registered as sprites under their resource names, e.g. "icons/weapon0" or "maps/map1_minimap".
/// </summary>
public static class GameSprites
{
    /// <summary>The sprite of a name: a PNG at Resources/NAME.png or Resources/game/NAME.png, else the shared sprites.</summary>
    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!Path.IsPathRooted(name) && !name.Contains("..", StringComparison.Ordinal))
        {
            foreach (var dir in new[] { Assets.ResourcesDir, Path.Combine(Assets.ResourcesDir, "game") })
            {
                var path = Path.Combine(dir, name + ".png");
                if (File.Exists(path)) return Sprites.CreateFromFile(name, path) ?? Sprites.Get(name);
            }
        }
        return Sprites.Get(name);
    }
}

/// <summary>Stores a sprite as its name; reading resolves the game's own pictures first.</summary>
public sealed class GameSpriteJsonConverter : JsonConverter<Sprite>
{
    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("A sprite is written as its name.");
        return GameSprites.Get(reader.GetString());
    }

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) => writer.WriteStringValue(value.name);
}
