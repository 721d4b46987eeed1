using System.Runtime.InteropServices;
using Brickfort.Desktop.Rendering;
using Raylib_cs;

namespace Brickfort.Desktop.Window;

/// <summary>
/// Picks the drawing quality before the real window opens: multisampling is part of the window's
/// framebuffer, fixed when it is made, so the driver is asked first through a small hidden window.
/// <c>BRICKFORT_QUALITY=full</c> or <c>lean</c> overrides the choice (to compare the two looks).
/// raylib keeps its config flags across windows and <c>SetConfigFlags</c> only adds to them, so the
/// probe's hidden-window flag outlives it: the real window is shown by <see cref="ShowRealWindow"/>.
/// </summary>
internal static unsafe class DriverProbe
{
    public const string OverrideVariable = "BRICKFORT_QUALITY";

    public static RenderQuality Choose(string title)
    {
        var forced = Parse(Environment.GetEnvironmentVariable(OverrideVariable));
        if (forced != null) return forced;
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, title);
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            return RenderQuality.Full;
        }
        string? renderer = GlNative.Renderer, vendor = GlNative.Vendor;
        Raylib.CloseWindow();
        return RenderQuality.For(renderer, vendor);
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
