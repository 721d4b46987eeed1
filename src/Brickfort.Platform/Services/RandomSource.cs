namespace Brickfort.Platform;

public sealed class RandomSource
{
    Random _r;
    public RandomSource(int seed) { _r = new Random(seed); }
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _r.Next(minInclusive, maxExclusive);
    public float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);
}
