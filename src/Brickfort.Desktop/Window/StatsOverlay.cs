using System.Numerics;
using Brickfort.Desktop.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brickfort.Desktop.Window;

/// <summary>
/// F3: the frame statistics of the last two seconds in the window's bottom-left corner, the same
/// figures --stats prints at exit. The text is formatted into buffers kept from frame to frame and
/// refreshed a few times a second, so showing it neither allocates nor flickers.
/// </summary>
internal sealed unsafe class StatsOverlay
{
    const int RefreshFrames = 15;
    const float FontSize = 16;
    readonly char[] _chars = new char[256];
    readonly byte[] _line = new byte[257];
    int _sinceRefresh = RefreshFrames;

    public bool Visible { get; private set; }

    public void Toggle()
    {
        Visible = !Visible;
        _sinceRefresh = RefreshFrames;
    }

    /// <summary>Draws the figures in the bottom-left corner of a <paramref name="height"/> pixels high window, clear of the HUD.</summary>
    public void Draw(FontSet fonts, FrameStats stats, int height)
    {
        if (!Visible) return;
        if (++_sinceRefresh >= RefreshFrames)
        {
            _sinceRefresh = 0;
            int n = stats.WriteRecent(_chars);
            // the figures are ASCII: one byte a character, then the terminator raylib reads up to
            for (int i = 0; i < n; i++) _line[i] = (byte)_chars[i];
            _line[n] = 0;
        }
        fixed (byte* text = _line)
        {
            var size = Raylib.MeasureTextEx(fonts.Font, (sbyte*)text, FontSize, fonts.Spacing(FontSize));
            float top = height - size.Y - 8;
            Raylib.DrawRectangle(4, (int)top - 4, (int)size.X + 12, (int)size.Y + 8, new RColor(0, 0, 0, 160));
            Raylib.DrawTextEx(fonts.Font, (sbyte*)text, new Vector2(10, top), FontSize, fonts.Spacing(FontSize), RColor.White);
        }
    }
}
