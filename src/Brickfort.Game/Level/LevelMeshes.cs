using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The one way the level builders put a primitive on an object, and the small sums of a layout.</summary>
internal static class LevelMeshes
{
    /// <summary>West then east: a mirrored piece is built once per side with x multiplied by the side.</summary>
    public static readonly int[] Sides = [-1, 1];

    /// <summary>Halfway between two coordinates.</summary>
    public static float Mid(float a, float b) => (a + b) * 0.5f;

    /// <summary>Twice a half-extent: the full span of something laid out from its centre.</summary>
    public static float Both(float half) => half + half;

    public static MeshRenderer AddMesh(GameObject go, PrimitiveMesh mesh, Material material, Vector3? scale = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        if (scale is Vector3 s) r.MeshScale = s;
        return r;
    }
}
