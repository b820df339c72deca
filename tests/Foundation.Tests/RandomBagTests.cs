/*
 * Checks how a weighted bag turns a draw into an index, first with draws passed in by hand and
 * then with draws from the shared engine generator. The theory calls Take(draw), so its rows need
 * no seed. The two seeding tests replace process-wide state, the seed source or the device clock,
 * and restore it in a finally block, because a later test would otherwise run on a frozen seed or
 * time.
 */
using Engine;
using Vandrik.Foundation;

namespace Foundation.Tests;

public class RandomBagTests
{
    private static float[] W(string weights) =>
        weights.Length == 0 ? Array.Empty<float>() : weights.Split(',').Select(float.Parse).ToArray();

    [Theory]
    // Equal weights: [0,1) -> 0, exactly 1 -> 1, (1,2] -> 1, (2,3] -> 2.
    [InlineData("1,1,1", 0f, 0)]
    [InlineData("1,1,1", 0.5f, 0)]
    [InlineData("1,1,1", 0.999f, 0)]
    [InlineData("1,1,1", 1f, 1)]
    [InlineData("1,1,1", 1.5f, 1)]
    [InlineData("1,1,1", 2f, 1)]
    [InlineData("1,1,1", 2.001f, 2)]
    [InlineData("1,1,1", 3f, 2)]
    // The replacement rate table [100 - 70, 70]: index 1 above 30.
    [InlineData("30,70", 0f, 0)]
    [InlineData("30,70", 30f, 0)]
    [InlineData("30,70", 30.01f, 1)]
    [InlineData("30,70", 100f, 1)]
    // One weight: no search.
    [InlineData("5", 0f, 0)]
    [InlineData("5", 5f, 0)]
    // All weights 0: the draw is 0 and the search stops at (n - 1) / 2.
    [InlineData("0", 0f, 0)]
    [InlineData("0,0", 0f, 0)]
    [InlineData("0,0,0", 0f, 1)]
    [InlineData("0,0,0,0", 0f, 1)]
    [InlineData("0,0,0,0,0", 0f, 2)]
    // A zero weight in the middle is hit only by its exact running sum.
    [InlineData("1,0,1", 0.999f, 0)]
    [InlineData("1,0,1", 1f, 1)]
    [InlineData("1,0,1", 1.001f, 2)]
    [InlineData("1,0,1", 2f, 2)]
    public void Take_finds_the_index_whose_range_holds_the_draw(string weights, float draw, int expected) =>
        Assert.Equal(expected, new RandomMagicBag(W(weights)).Take(draw));

    [Fact]
    public void Empty_weights_give_minus_one() => Assert.Equal(-1, new RandomMagicBag(Array.Empty<float>()).Take());

    [Fact]
    public void All_zero_weights_draw_zero() => Assert.Equal(2, new RandomMagicBag(W("0,0,0,0,0")).Take());

    [Fact]
    public void Each_bag_reseeds_the_shared_generator_so_bags_of_one_moment_draw_alike()
    {
        var old = EngineRandom.SeedSource;
        try
        {
            int reseeds = 0;
            EngineRandom.SeedSource = () => { reseeds++; return 1234; };
            var weights = W("1,2,3,4,5,6,7,8");
            int first = new RandomMagicBag(weights).Take();
            // This extra draw moves the shared generator on, so the two results can match only
            // because the second constructor reseeds it.
            EngineRandom.Range(0, 100);
            int second = new RandomMagicBag(weights).Take();
            Assert.Equal(first, second);
            Assert.Equal(2, reseeds);

            // Twenty draws raise the reseed count only from 2 to 3: construction reseeds, drawing
            // does not.
            var bag = new MagicBag<string>(new[] { "never", "always" }, s => s == "always" ? 1f : 0f);
            for (int i = 0; i < 20; i++) Assert.Equal(1, bag.Take());
            Assert.Equal(3, reseeds);
        }
        finally
        {
            EngineRandom.SeedSource = old;
        }
    }

    [Fact]
    public void A_bag_reseeds_from_utc_milliseconds_since_1970_cut_to_32_bits()
    {
        try
        {
            // 2024-03-01 12:00:00 UTC is 1709294400000 ms; its low 32 bits are 4192383488, as a signed int -102583808.
            var at = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
            // The clock must be fixed before the bag is built, because the constructor reads the
            // time for its seed.
            DeviceClock.Set(() => at);
            Assert.Equal(-102583808, EngineRandom.SeedFromUtc(at));
            _ = new RandomMagicBag(W("1,1"));
            float drawn = EngineRandom.value;
            EngineRandom.InitState(-102583808);
            Assert.Equal(EngineRandom.value, drawn);
        }
        finally { DeviceClock.Set(null); }
    }

    [Fact]
    public void Draws_stay_within_the_weights()
    {
        var bag = new RandomMagicBag(W("0,3,0,1"));
        // Indices with weight 0 are accepted as well, because a draw that equals a running sum can
        // land on one, as the rows for 1,0,1 show.
        for (int i = 0; i < 200; i++) Assert.Contains(bag.Take(), new[] { 0, 1, 2, 3 });
        Assert.Equal(4f, bag.TotalWeight);
    }
}
