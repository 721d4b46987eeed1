using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The ring around a price tag's coin: its segments light up, clockwise from the top, as the price is
/// paid coin by coin. Reads the price left from its pillar, artillery spot or tent, and only swaps
/// the segments' look when the count of lit ones changes.
/// </summary>
public sealed partial class PriceRing : Component
{
    public StolbController? Pillar;
    public ArtBuyController? Art;
    public PalatkaController? Tent;
    public MeshRenderer[] Segments = [];
    public Material? Lit;
    public Material? Unlit;
    /// <summary>The full price, as the level set it (a spot restored part-paid keeps its full price here).</summary>
    public int Price;

    [NotCopied] int _shown = -1;

    /// <summary>Coins still to pay.</summary>
    public int Left => Pillar?.Cost ?? Art?.Cost ?? Tent?.Cost ?? Price;

    public int LitCount => _shown < 0 ? 0 : _shown;

    /// <summary>How many of <paramref name="segments"/> show as lit with <paramref name="left"/> of <paramref name="price"/> still to pay.</summary>
    public static int LitFor(int price, int left, int segments)
    {
        if (price <= 0 || segments <= 0) return 0;
        int paid = Math.Clamp(price - left, 0, price);
        return (int)((long)paid * segments / price);
    }

    protected override void Start()
    {
        if (Price <= 0) Price = Left;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        int lit = LitFor(Price, Left, Segments.Length);
        if (lit == _shown) return;
        _shown = lit;
        for (int i = 0; i < Segments.Length; i++)
            if (Segments[i] != null) Segments[i].Material = i < lit ? Lit : Unlit;
    }
}
