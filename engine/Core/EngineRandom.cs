namespace Engine;

/// <summary>The shared pseudo-random generator. Integer ranges exclude the upper bound; float ranges include both ends.</summary>
public static class EngineRandom
{
    private static Random s_rng = new(1);

    // In a run, the source of its reseeds: a stream from the run's seed, so a run replays with every reseed in it.
    private static Random? s_reseeds;
    // Keeps the reseed stream apart from the generator's own numbers of the same seed.
    private const int ReseedSalt = 0x5EED5EED;

    /// <summary>
    /// Source of the seed used by Reseed: in a run, the next number of a stream started from the run's seed;
    /// outside one, UTC milliseconds since 1970 cut to their low 32 bits. A test can fix it.
    /// </summary>
    public static Func<int> SeedSource { get; set; } = NextReseed;

    private static int NextReseed() => s_reseeds is { } r ? r.Next(int.MinValue, int.MaxValue) : SeedFromUtc(DeviceClock.UtcNow);

    /// <summary>A run starts from its seed: the generator and the stream of its reseeds.</summary>
    public static void StartRun(int seed)
    {
        InitState(seed);
        s_reseeds = new Random(unchecked(seed ^ ReseedSalt));
    }

    /// <summary>The run is over: reseeds come from the clock again.</summary>
    public static void EndRun() => s_reseeds = null;

    /// <summary>Milliseconds from 1970-01-01 00:00 UTC to the instant, cut to their low 32 bits.</summary>
    public static int SeedFromUtc(DateTime utc) =>
        unchecked((int)(long)(utc.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds);

    public static void InitState(int seed) => s_rng = new Random(seed);

    /// <summary>A non-negative seed for a run that was given none, fresh each time (runs started together differ).</summary>
    public static int DrawRunSeed() => Random.Shared.Next();

    /// <summary>Reseeds from the seed source (the UTC wall clock unless a test fixed it).</summary>
    public static void Reseed() => InitState(SeedSource());

    /// <summary>Uniform float in [0, 1], both ends possible.</summary>
    public static float value => (float)(s_rng.Next(0, 16777217) / 16777216.0);

    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_rng.Next(minInclusive, maxExclusive);

    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        return minInclusive + (maxInclusive - minInclusive) * value;
    }

    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            double a = s_rng.NextDouble() * Math.PI * 2, r = Math.Sqrt(s_rng.NextDouble());
            return new((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
        }
    }

    public static System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3((float)s_rng.NextDouble() * 2 - 1, (float)s_rng.NextDouble() * 2 - 1, (float)s_rng.NextDouble() * 2 - 1);
                if (v.LengthSquared() <= 1) return v;
            }
        }
    }
}
