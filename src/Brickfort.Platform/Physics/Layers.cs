namespace Brickfort.Platform;

/// <summary>Layer numbers (0..31) and the bit masks that ray casts and overlap queries take.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Count = 32;
    public const int AllMask = ~0;
    public const int NoneMask = 0;

    /// <summary>The mask with the bits of the given layers set.</summary>
    public static int Mask(params int[] layers) => Mask((ReadOnlySpan<int>)layers);

    /// <summary>The mask with the bits of the given layers set; this form does not allocate.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (int l in layers)
        {
            if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(layers), "layers are 0..31");
            m |= 1 << l;
        }
        return m;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
