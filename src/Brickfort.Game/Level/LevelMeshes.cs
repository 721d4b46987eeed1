using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The one way the level builders put a primitive or a screen text on an object, and the small sums of a layout.</summary>
internal static class LevelMeshes
{
    /// <summary>West then east: a mirrored piece is built once per side with x multiplied by the side.</summary>
    public static readonly int[] Sides = [-1, 1];

    /// <summary>Turns a cylinder (standing on y) over onto its edge, facing the camera like a coin.</summary>
    public static readonly Vector3 CoinFaceUp = new(90, 0, 0);

    /// <summary>Lays a cylinder (standing on y) along x.</summary>
    public static readonly Vector3 AlongX = new(0, 0, 90);

    /// <summary>The middle of a canvas rectangle, as an anchor or a pivot.</summary>
    public static readonly Vector2 CanvasMiddle = new(0.5f, 0.5f);

    /// <summary>Halfway between two coordinates.</summary>
    public static float Mid(float a, float b) => (a + b) * 0.5f;

    /// <summary>Half a span: the half-extent of a box, the half-height a cylinder's mesh is scaled by, the centre of something standing on the ground.</summary>
    public static float Half(float full) => full * 0.5f;

    /// <summary>Where a span of <paramref name="inner"/> starts so that it sits centred in one of <paramref name="outer"/>.</summary>
    public static float Centred(float outer, float inner) => (outer - inner) * 0.5f;

    /// <summary>Twice a half-extent: the full span of something laid out from its centre.</summary>
    public static float Both(float half) => half + half;

    /// <summary>
    /// A child that a component finds by its index: created at exactly that index, so a builder that
    /// lays its children out in another order fails at once instead of wiring the wrong object.
    /// </summary>
    public static GameObject ChildAt(GameObject parent, int index, string name)
    {
        if (parent.Transform.ChildCount != index)
            throw new InvalidOperationException($"{parent.Name}: child \"{name}\" must be child {index}, but {parent.Transform.ChildCount} children come before it");
        return parent.CreateChild(name);
    }

    /// <summary>A screen text on the canvas object <paramref name="go"/>.</summary>
    public static TextLabel Label(GameObject go, string text, float size, TextAlign align, Color color)
    {
        var t = go.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = size;
        t.Align = align;
        t.Color = color;
        return t;
    }

    public static MeshRenderer AddMesh(GameObject go, PrimitiveMesh mesh, Material material, Vector3? scale = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        if (scale is Vector3 s) r.MeshScale = s;
        return r;
    }
}
