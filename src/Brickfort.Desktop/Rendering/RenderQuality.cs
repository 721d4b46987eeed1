namespace Brickfort.Desktop.Rendering;

/// <summary>
/// The drawing settings for the machine's OpenGL driver. A graphics card gets the full look; a
/// driver that draws on the processor (Mesa's llvmpipe and softpipe, a virtual machine's fallback,
/// Windows' basic renderer) gets the same picture at a cost it can carry at 60 frames a second:
/// no multisampling (it shades every covered pixel four times there), a smaller shadow map,
/// rounder shapes with fewer corners (its vertex work runs on one thread).
/// </summary>
internal sealed record RenderQuality(bool Software, bool Msaa, int ShadowMapSize, int Detail)
{
    /// <summary>Today's look on a graphics card.</summary>
    public static readonly RenderQuality Full = new(false, true, 2048, 1);

    public static readonly RenderQuality Lean = new(true, false, 1024, 0);

    /// <summary>Words in a driver's renderer or vendor string that mean it draws on the processor.</summary>
    static readonly string[] SoftwareMarks =
    [
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe",
        "basic render driver", "gdi generic", "apple software renderer",
    ];

    /// <summary>
    /// Settings for a driver by its renderer and vendor strings; unknown or missing strings mean a
    /// card (the look stays as it always was where we cannot tell).
    /// </summary>
    public static RenderQuality For(string? renderer, string? vendor = null) =>
        IsSoftware(renderer) || IsSoftware(vendor) ? Lean : Full;

    public static bool IsSoftware(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        foreach (var mark in SoftwareMarks)
            if (name.Contains(mark, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
