using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Shows a price in red while the money does not cover it, on a window's row or strip or on a price
/// tag in the world. It only colours the digits its label shows; the buttons keep their own rules.
/// A label that shows no number ("MAX") keeps its colour. Nothing is made per frame.
/// </summary>
public sealed partial class ShortPrice : Component
{
    public GameController? GC;
    public TextLabel? Label;
    public WorldText? World;
    public Color Normal = Color.White, Short;

    protected override void Start()
    {
        GC ??= Singletons.InScene(GameController.Instance, Scene);
        if (Label != null) Normal = Label.Color;
        else if (World != null) Normal = World.Color;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (GC == null) return;
        var chars = Label != null ? Label.Chars : World != null ? World.Chars : default;
        var colour = IsShort(chars, GC.GetMoney) ? Short : Normal;
        if (Label != null && Label.Color != colour) Label.Color = colour;
        if (World != null && World.Color != colour) World.Color = colour;
    }

    /// <summary>Whether <paramref name="price"/> is a number that <paramref name="money"/> does not reach.</summary>
    public static bool IsShort(ReadOnlySpan<char> price, int money) =>
        int.TryParse(price.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int p) && money < p;
}
