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

    public override string ToString() => Name;
}
