namespace Brickfort.Platform;

/// <summary>
/// The one source of randomness of a run. The same seed gives the same sequence, so a seeded run
/// replays exactly. Integers are drawn from [a, b); floats from [a, b] with both ends reachable.
/// No call allocates.
/// </summary>
public sealed class RandomSource
{
    /// <summary>
    /// Floats come from an inclusive grid of 2^24 + 1 points between the ends: a float has 24 bits of
    /// mantissa, so a finer grid would add nothing, and an inclusive grid is what makes b itself a
    /// possible result (NextDouble alone never returns 1).
    /// </summary>
    public const int FloatGridSteps = 1 << 24;

    Random _random;
    readonly int _gridSteps;

    /// <summary>A source with a seed of its own (see <see cref="Seed"/> to replay it).</summary>
    public RandomSource() : this(System.Random.Shared.Next()) { }

    public RandomSource(int seed) : this(seed, FloatGridSteps) { }

    /// <summary>A coarser float grid lets tests reach both ends in a few draws.</summary>
    internal RandomSource(int seed, int gridSteps)
    {
        if (gridSteps < 1) throw new ArgumentOutOfRangeException(nameof(gridSteps));
        Seed = seed;
        _gridSteps = gridSteps;
        _random = new Random(seed);
    }

    /// <summary>The seed of the current sequence.</summary>
    public int Seed { get; private set; }

    /// <summary>Starts the sequence of <paramref name="seed"/> from its beginning.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer in [a, b); a itself when b &lt;= a.</summary>
    public int Range(int a, int b) => b <= a ? a : _random.Next(a, b);

    /// <summary>A float in [a, b], both ends included; the order of a and b does not matter.</summary>
    public float Range(float a, float b)
    {
        int k = _random.Next(0, _gridSteps + 1);
        return Lerp(a, b, k, _gridSteps);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);

    /// <summary>
    /// Point k of the grid. The blend is done in double and written as a*(1-t) + b*t, so k = 0 gives
    /// exactly a and k = steps exactly b; rounding back to float cannot leave [a, b].
    /// </summary>
    internal static float Lerp(float a, float b, int k, int steps)
    {
        if (k <= 0) return a;
        if (k >= steps) return b;
        double t = (double)k / steps;
        return (float)(a * (1.0 - t) + b * t);
    }
}
