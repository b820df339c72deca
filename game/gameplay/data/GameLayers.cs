using Engine;

namespace Vandrik.Game;

/// <summary>The game's physics layers and the masks its bodies and rays use.</summary>
public static class GameLayers
{
    /// <summary>Floor, border walls and obstacles.</summary>
    public const int Map = 8;
    /// <summary>Human bots.</summary>
    public const int Human = 9;
    /// <summary>Creature bots.</summary>
    public const int Vandrik = 10;
    /// <summary>Explosive boxes.</summary>
    public const int Prop = 11;
    /// <summary>Ragdoll parts of dead bodies.</summary>
    public const int Ragdoll = 12;
    /// <summary>Jump pads and teleport ports.</summary>
    public const int Trigger = 13;
    /// <summary>The player.</summary>
    public const int Player = 14;

    /// <summary>What a creature player's rays meet: humans, walls and boxes.</summary>
    public static readonly int HumanMask = Layers.Mask(Human, Map, Prop);
    /// <summary>What a human player's rays meet: creatures, walls and boxes.</summary>
    public static readonly int VandrikMask = Layers.Mask(Vandrik, Map, Prop);
    /// <summary>What a bot's line of sight meets (a hit on a fighter does not block).</summary>
    public static readonly int VandrikAndMap = Layers.Mask(Vandrik, Human, Player, Map, Prop);
    /// <summary>What a character stands on.</summary>
    public static readonly int Ground = Layers.Mask(Map, Prop);
    /// <summary>What makes the walkable area: floor, obstacles and boxes.</summary>
    public static readonly int Walkable = Layers.Mask(Map, Prop);
    /// <summary>What falling ragdoll parts land on.</summary>
    public static readonly int RagdollCollides = Layers.Mask(Map, Prop);

    public const string PlayerTag = "Player";
    public const string VandrikTag = "vandrik";
    public const string HumanTag = "human";

    static GameLayers()
    {
        Layers.Name(Map, "Map");
        Layers.Name(Human, "Human");
        Layers.Name(Vandrik, "Vandrik");
        Layers.Name(Prop, "Prop");
        Layers.Name(Ragdoll, "Ragdoll");
        Layers.Name(Trigger, "Trigger");
        Layers.Name(Player, "Player");
    }

    /// <summary>Names the layers (runs once).</summary>
    public static void Register() { }
}
