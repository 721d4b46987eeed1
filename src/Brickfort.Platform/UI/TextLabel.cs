namespace Brickfort.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text in its rectangle, centred vertically.</summary>
public sealed class TextLabel : UIElement
{
    string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 24f;
    public TextAlign Align { get; set; } = TextAlign.Center;
}
