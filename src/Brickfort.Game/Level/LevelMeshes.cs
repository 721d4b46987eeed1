using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The one way the level builders put a primitive on an object.</summary>
internal static class LevelMeshes
{
    public static MeshRenderer AddMesh(GameObject go, PrimitiveMesh mesh, Material material, Vector3? scale = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        if (scale is Vector3 s) r.MeshScale = s;
        return r;
    }
}
