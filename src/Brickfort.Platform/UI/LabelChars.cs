using System.Globalization;

namespace Brickfort.Platform;

/// <summary>
/// The characters of a label whose text changes while a wave runs (the money, the health, a price
/// counting down). They are written into the label's own buffer; the string is made only when
/// something reads the label's text, and kept until the next change. So a number that changes at
/// every kill or coin costs nothing while nobody reads it, and one string per change when the window
/// draws it. Kept out of copies: a copy of a template must never write into the template's buffer.
/// </summary>
internal struct LabelChars
{
    /// <summary>Room every label starts with: a price, a level or a count fits without growing.</summary>
    public const int StartRoom = 16;

    char[]? _buffer;
    int _length;

    /// <summary>A label's characters with their buffer made up front, so the first number a label shows in the middle of play (a price in a window opened for the first time) makes nothing.</summary>
    public static LabelChars WithRoom() => new() { _buffer = new char[StartRoom] };

    /// <summary>True while the buffer holds characters newer than the label's string.</summary>
    public bool Stale;

    public readonly ReadOnlySpan<char> Span => _buffer.AsSpan(0, _length);

    public void Write(ReadOnlySpan<char> text)
    {
        if (_buffer == null || _buffer.Length < text.Length) _buffer = new char[Math.Max(StartRoom, text.Length)];
        text.CopyTo(_buffer);
        _length = text.Length;
        Stale = true;
    }

    /// <summary>The buffer as a string, once per change.</summary>
    public string MakeString()
    {
        Stale = false;
        return _length == 0 ? "" : new string(_buffer!, 0, _length);
    }

    // ---- what both kinds of label do with their string and these characters ----

    /// <summary>The label's text: <paramref name="text"/>, remade from the characters once after a change.</summary>
    public string Read(ref string text)
    {
        if (Stale) text = MakeString();
        return text;
    }

    /// <summary>A whole new string for the label: it wins over any characters written before.</summary>
    public void Assign(ref string text, string? value)
    {
        text = value ?? "";
        Stale = false;
    }

    /// <summary>The characters the label shows, without making a string.</summary>
    public readonly ReadOnlySpan<char> View(string text) => Stale ? Span : text.AsSpan();

    /// <summary>Shows <paramref name="value"/>; the same characters again change nothing.</summary>
    public void Set(ReadOnlySpan<char> value, string text)
    {
        if (!value.SequenceEqual(View(text))) Write(value);
    }

    public void SetNumber(int value, ReadOnlySpan<char> prefix, ReadOnlySpan<char> suffix, string text)
    {
        Span<char> s = stackalloc char[Room(prefix.Length, suffix.Length)];
        Set(s[..Compose(s, prefix, value, suffix)], text);
    }

    /// <summary>Writes <paramref name="prefix"/>, the plain decimal <paramref name="value"/> and <paramref name="suffix"/> into <paramref name="into"/>; the length written.</summary>
    static int Compose(Span<char> into, ReadOnlySpan<char> prefix, int value, ReadOnlySpan<char> suffix)
    {
        prefix.CopyTo(into);
        int n = prefix.Length;
        value.TryFormat(into[n..], out int digits, default, CultureInfo.InvariantCulture);
        n += digits;
        suffix.CopyTo(into[n..]);
        return n + suffix.Length;
    }

    // room for a prefix, an int and a suffix of these lengths
    static int Room(int prefix, int suffix) => prefix + 11 + suffix;
}
