using Raylib_cs;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Turns on the graphics card's own depth comparison for a depth texture, so a shader's
/// sampler2DShadow compares and filters four texels in one read. raylib has no call for this
/// texture state, so it is set through the system's OpenGL library, whose plain texture calls every
/// driver exports; the setting is read back, and false means "compare in the shader instead".
/// </summary>
internal static class DepthCompare
{
    const int Texture2D = 0x0DE1;
    const int MagFilter = 0x2800, MinFilter = 0x2801, Linear = 0x2601;
    const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    public static bool TryEnable(uint texture)
    {
        if (texture == 0 || !GlNative.HasTextureParameters) return false;
        try
        {
            Rlgl.EnableTexture(texture);
            GlNative.TexParameter(Texture2D, CompareMode, CompareRefToTexture);
            GlNative.TexParameter(Texture2D, CompareFunc, LessOrEqual);
            GlNative.TexParameter(Texture2D, MinFilter, Linear);
            GlNative.TexParameter(Texture2D, MagFilter, Linear);
            if (GlNative.GetTexParameter(Texture2D, CompareMode) == CompareRefToTexture) return true;
            // leave the texture as it was for the shader's own comparison
            GlNative.TexParameter(Texture2D, MinFilter, 0x2600);
            GlNative.TexParameter(Texture2D, MagFilter, 0x2600);
            return false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }
}
