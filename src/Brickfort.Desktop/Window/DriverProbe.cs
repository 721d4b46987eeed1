using System.Runtime.InteropServices;
using Brickfort.Desktop.Rendering;
using Raylib_cs;

namespace Brickfort.Desktop.Window;

/// <summary>
/// Opens the window and picks the drawing quality from the driver behind it. Multisampling is part
/// of the window's framebuffer, fixed when it is made: the window is made without it and the driver
/// asked; a graphics card, which draws with it, gets the window made again with it, while a software
/// driver (which draws without) keeps the first one, so its start opens one window, not two.
/// <c>BRICKFORT_QUALITY=full</c> or <c>lean</c> overrides the choice (to compare the two looks).
/// raylib keeps its config flags across windows and <c>SetConfigFlags</c> only adds to them, so a
/// hidden-window flag outlives the window it was set for: the window is shown by <see cref="ShowRealWindow"/>.
/// </summary>
internal static unsafe class DriverProbe
{
    public const string OverrideVariable = "BRICKFORT_QUALITY";

    /// <summary>Opens the window with <paramref name="flags"/> and the quality's multisampling; the caller checks that it is ready.</summary>
    public static RenderQuality OpenWindow(int width, int height, string title, ConfigFlags flags)
    {
        var forced = Parse(Environment.GetEnvironmentVariable(OverrideVariable));
        Raylib.SetConfigFlags(flags | (forced?.Msaa == true ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, title);
        if (forced != null) return forced;
        if (!Raylib.IsWindowReady()) return RenderQuality.Full;
        var quality = RenderQuality.For(GlNative.Renderer, GlNative.Vendor);
        if (quality.Msaa)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
        }
        return quality;
    }

    /// <summary>
    /// Makes sure the window just opened is on screen and has the focus, whatever flags an earlier
    /// window (the probe) left set.
    /// </summary>
    public static void ShowRealWindow()
    {
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowFocused();
    }

    /// <summary>
    /// An X server with no client left resets itself (a bare Xvfb does), and a window opened during
    /// that reset fails; so a connection of our own stays open from before the probe until the real
    /// window is up. Returns what <see cref="Release"/> closes; nothing off X11.
    /// </summary>
    public static nint HoldDisplay()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return 0;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return 0;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return 0;
        _closeDisplay = (delegate* unmanaged<nint, int>)close;
        return ((delegate* unmanaged<byte*, nint>)open)(null);
    }

    static delegate* unmanaged<nint, int> _closeDisplay;

    public static void Release(nint display)
    {
        if (display != 0 && _closeDisplay != null) _closeDisplay(display);
    }

    /// <summary>The override's value: "full", "lean", or null for "ask the driver".</summary>
    public static RenderQuality? Parse(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "full" => RenderQuality.Full,
        "lean" => RenderQuality.Lean,
        _ => null,
    };
}
