using Brickfort.Desktop.Rendering;
using Raylib_cs;

namespace Brickfort.Desktop.Window;

/// <summary>
/// Picks the drawing quality before the real window opens: multisampling is part of the window's
/// framebuffer, fixed when it is made, so the driver is asked first through a small hidden window.
/// <c>BRICKFORT_QUALITY=full</c> or <c>lean</c> overrides the choice (to compare the two looks).
/// </summary>
internal static class DriverProbe
{
    public const string OverrideVariable = "BRICKFORT_QUALITY";

    public static RenderQuality Choose(string title)
    {
        var forced = Parse(Environment.GetEnvironmentVariable(OverrideVariable));
        if (forced != null) return forced;
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, title);
        if (!Raylib.IsWindowReady()) return RenderQuality.Full;
        string? renderer = GlNative.Renderer, vendor = GlNative.Vendor;
        Raylib.CloseWindow();
        return RenderQuality.For(renderer, vendor);
    }

    /// <summary>The override's value: "full", "lean", or null for "ask the driver".</summary>
    public static RenderQuality? Parse(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "full" => RenderQuality.Full,
        "lean" => RenderQuality.Lean,
        _ => null,
    };
}
