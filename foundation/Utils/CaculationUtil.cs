using System.Numerics;
using Engine;

namespace Vandrik.Foundation;

public static class CaculationUtil
{
    /// <summary>Weighted pick over (x value, y weight) pairs; returns the chosen x.</summary>
    public static float GetRandomXByWeight(List<Vector2> valueWeights)
    {
        float total = 0f;
        foreach (var v in valueWeights) total += v.Y;
        return GetRandomXByWeight(valueWeights, EngineRandom.Range(0f, total));
    }

    /// <summary>The pick for a given draw r in [0, total weight].</summary>
    internal static float GetRandomXByWeight(List<Vector2> valueWeights, float r)
    {
        float running = 0f;
        foreach (var v in valueWeights)
        {
            running += v.Y;
            if (running >= r) return v.X;
        }
        return valueWeights[^1].X;
    }
}
