using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Makes the parts a level file lists (<see cref="PartSpec"/>) on the objects a builder hands it.</summary>
internal static class PartsBuilder
{
    /// <summary>
    /// Every part of <paramref name="parts"/> for <paramref name="variant"/>, in order, on
    /// <paramref name="roots"/> (the first is the default parent) with the looks of
    /// <paramref name="materials"/>; returns the parts made by name (the last of a name wins).
    /// </summary>
    public static Dictionary<string, GameObject> Build(IReadOnlyList<PartSpec> parts, IReadOnlyDictionary<string, GameObject> roots,
        string firstRoot, Func<string, Material> materials, string? variant = null)
    {
        var made = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var p in parts)
        {
            if (p.Only != null && p.Only != variant) continue;
            string parentName = p.Parent ?? firstRoot;
            var parent = made.TryGetValue(parentName, out var part) ? part : roots[parentName];
            var go = parent.CreateChild(p.Name);
            go.Transform.LocalPosition = p.At;
            if (p.Turn != Vector3.Zero) go.Transform.LocalEulerAngles = p.Turn;
            if (p.Shape is PrimitiveMesh shape)
            {
                var mesh = AddMesh(go, shape, materials(p.Material!), p.Size);
                if (p.Limb) mesh.MeshOffset = new Vector3(0f, -Half(p.Size.Y), 0f);
                if (p.Shadow) mesh.CastsBlobShadow = true;
            }
            made[p.Name] = go;
        }
        return made;
    }
}
