using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Turns on the graphics card's own depth comparison for a depth texture, so a shader's
/// sampler2DShadow compares and filters four texels in one read. raylib has no call for this
/// texture state, so it is set through the system's OpenGL library, whose plain texture calls every
/// driver exports; the setting is read back, and false means "compare in the shader instead".
/// </summary>
internal static unsafe class DepthCompare
{
    const int Texture2D = 0x0DE1;
    const int MagFilter = 0x2800, MinFilter = 0x2801, Linear = 0x2601;
    const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    public static bool TryEnable(uint texture)
    {
        if (texture == 0 || !TryLoad(out var setParam, out var getParam)) return false;
        try
        {
            Rlgl.EnableTexture(texture);
            setParam(Texture2D, CompareMode, CompareRefToTexture);
            setParam(Texture2D, CompareFunc, LessOrEqual);
            setParam(Texture2D, MinFilter, Linear);
            setParam(Texture2D, MagFilter, Linear);
            int mode = 0;
            getParam(Texture2D, CompareMode, &mode);
            if (mode == CompareRefToTexture) return true;
            // leave the texture as it was for the shader's own comparison
            setParam(Texture2D, MinFilter, 0x2600);
            setParam(Texture2D, MagFilter, 0x2600);
            return false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    static bool TryLoad(out delegate* unmanaged[Stdcall]<int, int, int, void> setParam,
        out delegate* unmanaged[Stdcall]<int, int, int*, void> getParam)
    {
        setParam = null;
        getParam = null;
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var set) &&
                NativeLibrary.TryGetExport(lib, "glGetTexParameteriv", out var get))
            {
                setParam = (delegate* unmanaged[Stdcall]<int, int, int, void>)set;
                getParam = (delegate* unmanaged[Stdcall]<int, int, int*, void>)get;
                return true;
            }
        }
        return false;
    }

    static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
