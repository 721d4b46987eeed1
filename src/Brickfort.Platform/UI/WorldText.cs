namespace Brickfort.Platform;

/// <summary>
/// Text standing in the world at its object (a price over a purchase spot, a wall's brick counter).
/// It lies in the object's local xy plane, centred on the object, readable by a viewer looking
/// along the object's forward (+z) axis; the object's scale scales it.
/// </summary>
public sealed class WorldText : TextComponent
{
    static readonly Action<WorldText, int> SetIndex = static (w, i) => w._index = i;

    [NotCopied] int _index = -1;
    [NotCopied] RenderList? _list;
    /// <summary>Letter height in metres.</summary>
    public float FontSize { get; set; } = 0.5f;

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
