namespace Brickfort.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// What both kinds of text share, on the canvas (<see cref="TextLabel"/>) and in the world
/// (<see cref="WorldText"/>). A text that changes while a wave runs is set with
/// <see cref="SetText(ReadOnlySpan{char})"/> or <see cref="SetNumber"/>, which make no string:
/// <see cref="Text"/> makes one when it is read after a change.
/// </summary>
public abstract partial class TextComponent : Component
{
    string _text = "";
    [NotCopied] LabelChars _chars = LabelChars.WithRoom();

    public string Text
    {
        get => _chars.Read(ref _text);
        set => _chars.Assign(ref _text, value);
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _chars.View(_text);

    /// <summary>Shows <paramref name="text"/>; the same characters again change nothing.</summary>
    public void SetText(ReadOnlySpan<char> text) => _chars.Set(text, _text);

    /// <summary>Shows <paramref name="prefix"/>, then <paramref name="value"/> in plain decimal, then <paramref name="suffix"/>.</summary>
    public void SetNumber(int value, ReadOnlySpan<char> prefix = default, ReadOnlySpan<char> suffix = default) =>
        _chars.SetNumber(value, prefix, suffix, _text);

    // a template's newest characters travel with its copies
    protected internal override void OnCopied(Component original, IReadOnlyDictionary<object, object> map)
    {
        if (original is TextComponent o) _text = o.Text;
    }

    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
}
