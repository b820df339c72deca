using System.Numerics;

namespace Vandrik.Game.Autoplay;

/// <summary>How a person's hand differs from the pilot's: a reaction time, a top turn rate and an aim that wanders.</summary>
public sealed class PersonHand
{
    /// <summary>Seconds between a new target coming up and the hand starting to turn toward it.</summary>
    public float reactionDelay = 0.3f;
    /// <summary>Most degrees per second the hand turns the view (a steady mouse sweep).</summary>
    public float turnRate = 240f;
    /// <summary>Typical aim error in degrees, yaw and pitch each.</summary>
    public float aimError = 1.5f;
    /// <summary>Seconds over which the aim error wanders from one side to the other.</summary>
    public float aimDrift = 0.6f;

    private readonly Random _random;

    /// <summary>A hand of its own randomness (the game's generator is left alone).</summary>
    public PersonHand(int seed) => _random = new Random(seed);

    /// <summary>A normal draw with mean 0 and deviation 1.</summary>
    public float Gauss()
    {
        double u1 = 1.0 - _random.NextDouble(), u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}

public sealed partial class FightPilot
{
    /// <summary>When set, the pilot plays with a person's hand; unset, it turns and aims as fast and true as it can.</summary>
    public PersonHand? person;

    private float _reactLeft;
    private const float ReactionSlack = 1e-4f;
    private Vector2 _miss;

    private void ResetPerson()
    {
        _reactLeft = 0f;
        _miss = Vector2.Zero;
    }

    /// <summary>A new target: a person takes the reaction time before turning to it, and aims afresh.</summary>
    private void NewTargetSeen()
    {
        if (person == null) return;
        _reactLeft = person.reactionDelay;
        _miss = new Vector2(person.Gauss(), person.Gauss()) * person.aimError;
    }

    /// <summary>True while the reaction time to the last new target runs.</summary>
    private bool Reacting(float dt)
    {
        // A hair left over from summing frame steps is no further frame of waiting.
        if (_reactLeft <= ReactionSlack) return false;
        _reactLeft -= dt;
        return true;
    }

    /// <summary>The aim error of this frame in degrees (yaw, pitch): it wanders around zero with the hand's typical size.</summary>
    private Vector2 AimMiss(float dt)
    {
        var p = person;
        if (p == null || p.aimError <= 0f) return Vector2.Zero;
        float tau = MathF.Max(0.05f, p.aimDrift);
        float k = MathF.Min(1f, dt / tau);
        float noise = p.aimError * MathF.Sqrt(2f * k);
        _miss += -_miss * k + new Vector2(p.Gauss(), p.Gauss()) * noise;
        return _miss;
    }

    /// <summary>Most degrees the view may turn this frame.</summary>
    private float MaxTurnDegrees(float dt) => person == null || dt <= 0f ? float.MaxValue : person.turnRate * dt;
}
