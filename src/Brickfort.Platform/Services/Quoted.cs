using System.Globalization;
using System.Text;

namespace Brickfort.Platform;

/// <summary>
/// Text from outside the program (a path, a script's words, a stored key) as a message repeats it: at
/// most <see cref="MaxLength"/> characters of it, and no control character reaching the terminal raw
/// (an ESC could retitle the window or recolour the screen, a NUL cut the line short for a log reader).
/// </summary>
public static class Quoted
{
    /// <summary>Longest piece of outside text a message repeats.</summary>
    public const int MaxLength = 80;

    /// <summary>At most <see cref="MaxLength"/> characters of <paramref name="text"/>, marked with its length when cut, control characters escaped.</summary>
    public static string Clip(string text)
    {
        if (text.Length <= MaxLength) return Escape(text);
        return Escape(text[..MaxLength]) + $"… ({text.Length.ToString(CultureInfo.InvariantCulture)} characters)";
    }

    /// <summary><paramref name="text"/> with every control character written out: \0, \t, \n, \r, and \xNN for the rest.</summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 8);
        b.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsControl(c)) { b.Append(c); continue; }
            switch (c)
            {
                case '\0': b.Append("\\0"); break;
                case '\t': b.Append("\\t"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                default: b.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture)); break;
            }
        }
        return b.ToString();
    }

    /// <summary>True when <paramref name="text"/> holds a control character.</summary>
    public static bool HasControl(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>A system message that names <paramref name="path"/> (.NET's do, in full), with the path clipped and everything escaped.</summary>
    public static string Message(string message, string? path)
    {
        if (!string.IsNullOrEmpty(path) && path.Length > MaxLength) message = message.Replace(path, Clip(path), StringComparison.Ordinal);
        return Escape(message);
    }
}
