using System.Numerics;
using System.Text.Json.Serialization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// One primitive of a figure or an icon as a level file lists it, in the order the builder makes
/// them (a component finding children by index sees that order). Metres and degrees, local to the
/// object it hangs on.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PartSpec
{
    public required string Name;
    /// <summary>What it hangs on: a root the builder names (the first when left out) or a part listed before it.</summary>
    public string? Parent;
    /// <summary>The primitive; none for an empty joint that only turns what hangs on it.</summary>
    public PrimitiveMesh? Shape;
    /// <summary>One of the looks the builder names.</summary>
    public string? Material;
    public Vector3 At;
    public Vector3 Size = Vector3.One;
    /// <summary>Local Euler angles, degrees.</summary>
    public Vector3 Turn;
    /// <summary>A limb hangs from its joint at <see cref="At"/>: its box reaches down from there, so it swings about its top end.</summary>
    public bool Limb;
    /// <summary>Casts a blob shadow on the ground (the bulk of a figure or a building, not its trim).</summary>
    public bool Shadow;
    /// <summary>Built only for this variant of the figure (say "boss"); always when left out.</summary>
    public string? Only;

    /// <summary>
    /// Checks a list of parts: each names a known parent (one of <paramref name="roots"/> or a part
    /// listed before it) and, when it has a shape, one of <paramref name="materials"/>.
    /// </summary>
    public static void CheckList(LevelCheck c, string field, IReadOnlyList<PartSpec>? parts, string[] roots, string[] materials)
    {
        c.AtLeast(field, parts, 1, "parts");
        var names = new HashSet<string>(roots, StringComparer.Ordinal);
        for (int i = 0; i < parts!.Count; i++)
        {
            var p = parts[i];
            string f = $"{field}[{i}]";
            c.Text(f + ".name", p.Name);
            if (p.Parent != null && !names.Contains(p.Parent))
                c.Fail(f + ".parent", $"no root or earlier part named \"{p.Parent}\" (roots: {string.Join(", ", roots)})");
            if (p.Shape != null && Array.IndexOf(materials, p.Material) < 0)
                c.Fail(f + ".material", $"expected one of {string.Join(", ", materials)}, found \"{p.Material}\"");
            if (p.Shape != null) c.Positive(f + ".size", p.Size);
            names.Add(p.Name);
        }
    }
}
