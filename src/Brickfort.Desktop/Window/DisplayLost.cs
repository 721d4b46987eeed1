using System.Runtime.InteropServices;

namespace Brickfort.Desktop.Window;

/// <summary>
/// The X server going away under the window (a closed session, a crashed or killed server) is an X
/// I/O error: Xlib prints "X connection to :0 broken" and ends the process from inside whatever
/// drawing call noticed, so the last second of progress would be lost as with a kill -9. A handler of
/// our own runs first: it writes the progress, says why in one error line and ends the process itself
/// (an I/O error handler must not return; Xlib would exit on its own terms). GLFW, under raylib, opens
/// its display through the same libX11, so one handler covers it.
/// </summary>
internal static unsafe class DisplayLost
{
    public const int ExitCode = 1;

    static Action? _onLost;
    static int _entered;
    static delegate* unmanaged<int, void> _exit;

    /// <summary>Installs the handler for the window just opened; false off X11 (nothing to hook there).</summary>
    public static bool Install(Action onLost)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return false;
        if (NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "_exit", out var exit))
            _exit = (delegate* unmanaged<int, void>)exit;
        _onLost = onLost;
        ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)set)(&OnIOError);
        return true;
    }

    [UnmanagedCallersOnly]
    static int OnIOError(nint display)
    {
        // once: whatever runs while the process ends must not come back here through another X call
        if (Interlocked.Exchange(ref _entered, 1) == 0)
        {
            try { _onLost?.Invoke(); }
            catch (Exception e) { Console.Error.WriteLine($"error: {Brickfort.Platform.Quoted.Escape(e.Message)}"); }
            Console.Out.Flush();
            Console.Error.Flush();
        }
        // straight out, past atexit handlers: the graphics driver's would talk to the dead server
        if (_exit != null) _exit(ExitCode);
        Environment.Exit(ExitCode);
        return 0;
    }
}
