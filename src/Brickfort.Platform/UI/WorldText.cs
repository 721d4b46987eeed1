using System.Numerics;
namespace Brickfort.Platform;

/// <summary>
/// Text standing in the world at its object (a price over a purchase spot, a wall's brick counter).
/// It lies in the object's local xy plane, centred on the object, readable by a viewer looking
/// along the object's forward (+z) axis; the object's scale scales it.
/// </summary>
public sealed partial class WorldText : TextComponent
{
    static readonly Action<WorldText, int> SetIndex = static (w, i) => w._index = i;

    [NotCopied] int _index = -1;
    [NotCopied] RenderList? _list;
    /// <summary>Letter height in metres.</summary>
    public float FontSize { get; set; } = 0.5f;
    /// <summary>Not drawn for now (kept out of a screen band, say); everything else stays as it is.</summary>
    public bool Hidden { get; set; }
    /// <summary>A plate behind the letters (clear: none), with a rim of <see cref="PlateRim"/> round it.</summary>
    public Color Plate { get; set; } = Color.Clear;
    public Color PlateRim { get; set; } = Color.Clear;
    /// <summary>The plate's room round the letters, in letter heights (x at the sides, y above and below).</summary>
    public Vector2 PlatePadding { get; set; } = new(0.4f, 0.2f);
    /// <summary>The rim's width in letter heights.</summary>
    public float PlateRimWidth { get; set; } = 0.06f;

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
