namespace Brickfort.Platform;

/// <summary>
/// Text standing in the world at its object (a price over a purchase spot, a wall's brick counter).
/// It lies in the object's local xy plane, centred on the object, readable by a viewer looking
/// along the object's forward (+z) axis; the object's scale scales it.
/// </summary>
public sealed class WorldText : Component
{
    static readonly Action<WorldText, int> SetIndex = static (w, i) => w._index = i;

    [NotCopied] int _index = -1;
    [NotCopied] RenderList? _list;
    string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height in metres.</summary>
    public float FontSize { get; set; } = 0.5f;
    public TextAlign Align { get; set; } = TextAlign.Center;

    internal override void OnBecameLive()
    {
        _list ??= RenderList.Of(RunningScene);
        RenderList.Add(_list.Texts, this, ref _index);
    }

    internal override void OnStoppedLive()
    {
        if (_list != null) RenderList.Remove(_list.Texts, ref _index, SetIndex);
    }
}
