using Engine;

namespace Vandrik.Foundation;

/// <summary>
/// Weighted index picker. Each construction reseeds the engine's shared generator; a draw in
/// [0, total weight] is found by binary search over the running sums.
/// </summary>
public class RandomMagicBag
{
    private readonly float[] _weights;
    private readonly float[] _cumulativeWeights;
    private readonly float _totalWeight;

    public RandomMagicBag(float[] weights)
    {
        EngineRandom.Reseed();
        _weights = weights;
        _cumulativeWeights = new float[weights.Length];
        float total = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            total += weights[i];
            _cumulativeWeights[i] = total;
        }
        _totalWeight = total;
    }

    public float TotalWeight => _totalWeight;

    public int Take() => Take(EngineRandom.Range(0f, _totalWeight));

    /// <summary>The index whose range holds the draw r; -1 for no weights.</summary>
    internal int Take(float r)
    {
        int lo = 0, hi = _weights.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (r > _cumulativeWeights[mid])
            {
                lo = mid + 1;
                continue;
            }
            float lower = mid == 0 ? 0f : _cumulativeWeights[mid - 1];
            if (r >= lower) return mid;
            hi = mid;
        }
        return _weights.Length - 1;
    }
}

/// <summary>Weighted picker over items, each weighted by a selector.</summary>
public class MagicBag<T>
{
    private readonly RandomMagicBag _bag;

    public MagicBag(T[] sources, Func<T, float> selector)
    {
        _bag = new RandomMagicBag(sources.Select(selector).ToArray());
    }

    public int Take() => _bag.Take();
}
