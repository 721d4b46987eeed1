namespace Brickfort.Platform;

/// <summary>
/// How a mesh looks: an asset shared by reference between every renderer that uses it, so changing
/// a material's colour changes all of them; swapping a renderer's material changes only that one.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material(string name) : this(name, Color.White) { }

    public string Name { get; set; }
    public Color Color { get; set; }

    /// <summary>What the player must pick out at a glance (the characters): drawn with a rim of light and a dark edge.</summary>
    public bool Outline { get; set; }

    /// <summary>Fine speckle painted over the colour in world space, 0 (none) to 1, so wide ground reads as sand or grass.</summary>
    public float Noise { get; set; }

    /// <summary>For a <see cref="PrimitiveMesh.Billboard"/>: the part of the disc drawn, 0 to 1, clockwise from the top (a price being paid).</summary>
    public float Fill { get; set; } = 1f;

    /// <summary>For a <see cref="PrimitiveMesh.Billboard"/>: 0 draws a full disc, more a ring that wide, as a part of the radius.</summary>
    public float Ring { get; set; }

    public override string ToString() => Name;
}
