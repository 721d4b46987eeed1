/*
 * Tests the seeded random source: its bounds, its repeatability and its freedom from allocation.
 * Integer ranges leave the upper bound out, while float ranges include both ends and may be given
 * in either order. Seeds are fixed throughout, so a failure can be repeated exactly.
 */
namespace Brickfort.Platform.Tests.Services;

public class RandomSourceTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-5, -2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Integers_cover_the_lower_bound_to_just_below_the_upper(int a, int b)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(a, b);
            Assert.InRange(v, a, b - 1);
            seen.Add(v);
        }
        // Values are already known to lie in range, so a full count means every one was drawn: -5
        // to -2 must yield -5, -4 and -3.
        Assert.Equal(b - a, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(int.MinValue, int.MinValue)]
    public void An_empty_integer_range_gives_its_lower_bound(int a, int b)
    {
        // Integer bounds are not swapped when reversed: (5, 2) gives 5. The int.MinValue row
        // catches code that computes b - 1, which would overflow.
        Assert.Equal(a, new RandomSource(1).Range(a, b));
    }

    [Theory]
    [InlineData(-2f, 3f, 1)]
    [InlineData(-2f, 3f, 8)]
    [InlineData(0.1f, 0.7f, 64)]
    [InlineData(3f, -2f, 8)]
    [InlineData(10f, 10f, 8)]
    public void Floats_reach_both_ends_and_never_leave_them(float a, float b, int gridSteps)
    {
        // A coarse grid makes the ends likely enough to be seen. With 64 steps there are 65
        // points, so an even spread hits each end about 300 times in 20,000 draws.
        var random = new RandomSource(3, gridSteps);
        // The bounds may come reversed, as in 3 to -2, but InRange needs the lower one first.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        bool sawA = false, sawB = false;
        for (int i = 0; i < 20_000; i++)
        {
            float v = random.Range(a, b);
            Assert.InRange(v, lo, hi);
            sawA |= v == a;
            sawB |= v == b;
        }
        Assert.True(sawA && sawB, $"saw {a}: {sawA}, saw {b}: {sawB}");
    }

    [Fact]
    public void The_full_grid_ends_are_exactly_the_bounds()
    {
        const int n = RandomSource.FloatGridSteps;
        Assert.Equal(0.1f, RandomSource.Lerp(0.1f, 0.7f, 0, n));
        // Plain a + (b - a) * t can miss b by a rounding error in float, so the last step is
        // checked for exact equality.
        Assert.Equal(0.7f, RandomSource.Lerp(0.1f, 0.7f, n, n));
        Assert.InRange(RandomSource.Lerp(0.1f, 0.7f, n - 1, n), 0.1f, 0.7f);

        var random = new RandomSource(11);
        for (int i = 0; i < 100_000; i++)
        {
            Assert.InRange(random.Range(0.1f, 0.7f), 0.1f, 0.7f);
            Assert.InRange(random.Value, 0f, 1f);
        }
    }

    [Fact]
    public void The_same_seed_replays_the_same_sequence()
    {
        var one = new RandomSource(42);
        var two = new RandomSource(42);
        var first = Draw(one);
        Assert.Equal(first, Draw(two));
        Assert.NotEqual(first, Draw(new RandomSource(43)));

        // Reseeding must rewind the sequence fully, even though 50 rounds have already been drawn
        // from this instance.
        one.Reseed(42);
        Assert.Equal(first, Draw(one));
        Assert.Equal(42, one.Seed);
    }

    /// <summary>
    /// Mixes the three kinds of draw in a fixed order, so a kind that disturbed the shared sequence
    /// would show in later values. Int and float both fit a double exactly, so the lists can be
    /// compared without a tolerance.
    /// </summary>
    static List<double> Draw(RandomSource r)
    {
        var list = new List<double>();
        for (int i = 0; i < 50; i++)
        {
            list.Add(r.Range(0, 1000));
            list.Add(r.Range(-1f, 1f));
            list.Add(r.Value);
        }
        return list;
    }

    [Fact]
    public void Drawing_allocates_nothing()
    {
        var random = new RandomSource(5);
        // First calls may allocate in the runtime, so both overloads are called once before
        // measuring.
        random.Range(0, 10);
        random.Range(0f, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0;
        // Adding up the draws keeps their results in use, and the check on sum confirms that the
        // loop did real work.
        for (int i = 0; i < 10_000; i++) sum += random.Range(0, 10) + random.Range(0f, 1f) + random.Value;
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0);
    }
}
