using System.Runtime.InteropServices;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// The few plain OpenGL 1.x calls raylib does not pass through (texture state, the driver's name),
/// taken from the system's OpenGL library, which exports them on every platform. Each call needs
/// the window's context to be current; a missing library or export reads as "not available".
/// </summary>
internal static unsafe class GlNative
{
    const int GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    static bool _loaded;
    static delegate* unmanaged[Stdcall]<int, int, int, void> _texParameteri;
    static delegate* unmanaged[Stdcall]<int, int, int*, void> _getTexParameteriv;
    static delegate* unmanaged[Stdcall]<int, byte*> _getString;
    static delegate* unmanaged[Stdcall]<void> _finish;
    static delegate* unmanaged[Stdcall]<void> _flush;

    public static bool HasTextureParameters => Load() && _texParameteri != null && _getTexParameteriv != null;

    public static void TexParameter(int target, int name, int value) => _texParameteri(target, name, value);

    public static int GetTexParameter(int target, int name)
    {
        int v = 0;
        _getTexParameteriv(target, name, &v);
        return v;
    }

    /// <summary>The driver's renderer name ("llvmpipe (LLVM 15.0.6, 256 bits)", a card's model), or null.</summary>
    public static string? Renderer => GetString(GlRenderer);

    public static string? Vendor => GetString(GlVendor);

    public static string? Version => GetString(GlVersion);

    /// <summary>Waits until the card has finished every command so far; for timing the passes.</summary>
    public static void Finish()
    {
        if (Load() && _finish != null) _finish();
    }

    /// <summary>Hands the commands so far to the driver without waiting for them.</summary>
    public static void Flush()
    {
        if (Load() && _flush != null) _flush();
    }

    static string? GetString(int name)
    {
        if (!Load() || _getString == null) return null;
        byte* s = _getString(name);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    static bool Load()
    {
        if (_loaded) return _texParameteri != null || _getString != null;
        _loaded = true;
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var set)) _texParameteri = (delegate* unmanaged[Stdcall]<int, int, int, void>)set;
            if (NativeLibrary.TryGetExport(lib, "glGetTexParameteriv", out var get)) _getTexParameteriv = (delegate* unmanaged[Stdcall]<int, int, int*, void>)get;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var str)) _getString = (delegate* unmanaged[Stdcall]<int, byte*>)str;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var fin)) _finish = (delegate* unmanaged[Stdcall]<void>)fin;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) _flush = (delegate* unmanaged[Stdcall]<void>)flush;
            if (_texParameteri != null || _getString != null) return true;
        }
        return false;
    }

    static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
