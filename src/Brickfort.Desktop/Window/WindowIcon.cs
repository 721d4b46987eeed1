using System.Numerics;
using Raylib_cs;

namespace Brickfort.Desktop.Window;

/// <summary>
/// The window's icon, painted here pixel by pixel: a red brick seen from above and the side with a
/// gold coin leaning on its corner. Each pixel averages 4 x 4 samples, so the edges are smooth at
/// the small sizes a task bar shows.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 64;
    const int Samples = 4;

    readonly record struct Rgba(byte R, byte G, byte B, byte A = 255);

    static readonly Rgba BrickFront = new(192, 80, 58), BrickTop = new(222, 112, 84), BrickSide = new(142, 54, 36);
    static readonly Rgba Mortar = new(120, 44, 30), Outline = new(58, 28, 18);
    static readonly Rgba CoinRim = new(176, 124, 20), CoinFace = new(244, 196, 48), CoinInner = new(226, 170, 34), CoinShine = new(255, 236, 150);

    // the brick's faces, corners in the icon's pixels, y down
    static readonly Vector2[] Top = [new(5, 22), new(15, 13), new(55, 13), new(45, 22)];
    static readonly Vector2[] Front = [new(5, 22), new(45, 22), new(45, 44), new(5, 44)];
    static readonly Vector2[] Side = [new(45, 22), new(55, 13), new(55, 35), new(45, 44)];
    static readonly Vector2 CoinCentre = new(44, 45);
    const float CoinRadius = 17f;

    /// <summary>The icon as rows of RGBA bytes, top row first.</summary>
    public static byte[] Paint()
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                var p = new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                var c = Sample(p);
                float ca = c.A / 255f;
                r += c.R * ca;
                g += c.G * ca;
                b += c.B * ca;
                a += ca;
            }
            int i = (y * Size + x) * 4;
            if (a > 0)
            {
                pixels[i] = (byte)MathF.Round(r / a);
                pixels[i + 1] = (byte)MathF.Round(g / a);
                pixels[i + 2] = (byte)MathF.Round(b / a);
            }
            pixels[i + 3] = (byte)MathF.Round(255f * a / (Samples * Samples));
        }
        return pixels;
    }

    /// <summary>The colour at one point: the coin over the brick, each with a dark edge.</summary>
    static Rgba Sample(Vector2 p)
    {
        float coin = Vector2.Distance(p, CoinCentre);
        if (coin <= CoinRadius + 1.5f)
        {
            if (coin > CoinRadius) return Outline;
            if (coin > CoinRadius - 3f) return CoinRim;
            // a stamped inner ring and a gleam on its upper left
            if (coin > CoinRadius - 6f && coin <= CoinRadius - 4.5f) return CoinInner;
            var fromShine = p - (CoinCentre + new Vector2(-5.5f, -5.5f));
            if (fromShine.Length() < 3.2f) return CoinShine;
            return CoinFace;
        }
        bool top = Inside(Top, p), front = Inside(Front, p), side = Inside(Side, p);
        if (top || front || side)
        {
            // dark where a face meets the outside, a thinner mortar colour where two faces meet
            var face = top ? Top : front ? Front : Side;
            if (EdgeDistance(face, p) < 1.3f) return OnOutline(p) ? Outline : Mortar;
            return top ? BrickTop : front ? BrickFront : BrickSide;
        }
        return default;
    }

    // an edge point is on the brick's outline when a step outwards leaves every face
    static bool OnOutline(Vector2 p)
    {
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4;
            var q = p + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 1.5f;
            if (!Inside(Top, q) && !Inside(Front, q) && !Inside(Side, q)) return true;
        }
        return false;
    }

    /// <summary>Inside a convex polygon whose corners go round one way.</summary>
    static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool? sign = null;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross == 0) continue;
            bool s = cross > 0;
            if (sign is bool known && known != s) return false;
            sign = s;
        }
        return true;
    }

    static float EdgeDistance(Vector2[] poly, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>Sets the icon of the open window (the window system copies the pixels).</summary>
    public static unsafe void Apply()
    {
        var pixels = Paint();
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = Size,
                Height = Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }
}
