using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Figures made of primitives with some care: the builder with head, hard hat, arms, legs and feet;
/// enemies with a face, feet and a waddle, bosses with horns; workers with arms and legs. Each method
/// dresses a model the level builders already made (its animation paths and colliders stay as they
/// are) and adds a <see cref="WalkCycle"/> that steps the limbs with the figure's own walk.
/// </summary>
internal static class FigureBuilder
{
    /// <summary>
    /// The character on its "Mesh" object (the one its clips move), whose capsule becomes the torso.
    /// <paramref name="root"/> is what walks. The hard hat replaces the visor; the gun stays in the right hand.
    /// </summary>
    public static WalkCycle Character(FigureLook looks, GameObject mesh, MeshRenderer torso, Transform root, GameObject? visor)
    {
        // the capsule's old span (1.25 m half-height about the mesh) is kept by head and feet
        torso.MeshScale = new Vector3(0.9f, 0.46f, 0.72f);
        torso.MeshOffset = new Vector3(0f, -0.08f, 0f);

        var head = Part(mesh, "Head", new Vector3(0f, 0.7f, 0.02f), PrimitiveMesh.Sphere, looks.Skin, new Vector3(0.62f));
        foreach (float x in new[] { -0.12f, 0.12f })
            Part(head, "Eye", new Vector3(x, 0.04f, 0.28f), PrimitiveMesh.Sphere, looks.Ink, new Vector3(0.09f, 0.12f, 0.06f));
        Part(mesh, "HardHat", new Vector3(0f, 0.9f, 0f), PrimitiveMesh.Sphere, looks.HardHat, new Vector3(0.7f, 0.46f, 0.72f));
        Part(mesh, "HatBrim", new Vector3(0f, 0.88f, 0.06f), PrimitiveMesh.Cylinder, looks.HardHat, new Vector3(0.84f, 0.025f, 0.9f));
        // the hard hat takes the visor's place
        var v = visor?.GetComponent<MeshRenderer>();
        if (v != null) v.Enabled = false;

        var legL = Limb(mesh, "LegL", new Vector3(-0.2f, -0.55f, 0f), looks.Overalls, new Vector3(0.28f, 0.62f, 0.3f));
        var legR = Limb(mesh, "LegR", new Vector3(0.2f, -0.55f, 0f), looks.Overalls, new Vector3(0.28f, 0.62f, 0.3f));
        Part(legL, "Boot", new Vector3(0f, -0.64f, 0.08f), PrimitiveMesh.Cube, looks.Boots, new Vector3(0.3f, 0.16f, 0.46f));
        Part(legR, "Boot", new Vector3(0f, -0.64f, 0.08f), PrimitiveMesh.Cube, looks.Boots, new Vector3(0.3f, 0.16f, 0.46f));
        var armL = Limb(mesh, "ArmL", new Vector3(-0.55f, 0.28f, 0f), torso.Material!, new Vector3(0.2f, 0.6f, 0.22f));
        Part(armL, "Hand", new Vector3(0f, -0.64f, 0f), PrimitiveMesh.Sphere, looks.Skin, new Vector3(0.2f));

        var cycle = mesh.AddComponent<WalkCycle>();
        cycle.Root = root;
        cycle.LegL = legL.Transform;
        cycle.LegR = legR.Transform;
        // the right arm holds the gun: only the left one swings
        cycle.ArmL = armL.Transform;
        cycle.Stride = 1.5f;
        return cycle;
    }

    /// <summary>An enemy's face, feet and waddle on its template; bosses (scaled up) get horns.</summary>
    public static void Enemy(FigureLook looks, GameObject model, GameObject body, Transform root, bool boss)
    {
        foreach (float x in new[] { -0.18f, 0.18f })
        {
            Part(body, "Pupil", new Vector3(x * 1.05f, 0.53f, 0.5f), PrimitiveMesh.Sphere, looks.Ink, new Vector3(0.08f));
            // slanted brows: a cross look
            var brow = Part(body, "Brow", new Vector3(x, 0.7f, 0.44f), PrimitiveMesh.Cube, looks.Ink, new Vector3(0.22f, 0.05f, 0.05f));
            brow.Transform.LocalEulerAngles = new Vector3(0f, 0f, x < 0 ? -18f : 18f);
        }
        Part(body, "Mouth", new Vector3(0f, 0.3f, 0.47f), PrimitiveMesh.Cube, looks.Ink, new Vector3(0.3f, 0.06f, 0.05f));
        foreach (float x in new[] { -0.22f, 0.22f })
            Part(model, "Foot", new Vector3(x, -0.95f, 0.1f), PrimitiveMesh.Cube, looks.Ink, new Vector3(0.26f, 0.12f, 0.4f));
        if (boss)
        {
            foreach (float x in new[] { -0.28f, 0.28f })
            {
                var horn = Part(body, "Horn", new Vector3(x, 0.95f, 0f), PrimitiveMesh.Capsule, looks.Horn, new Vector3(0.14f, 0.2f, 0.14f));
                horn.Transform.LocalEulerAngles = new Vector3(0f, 0f, x < 0 ? 25f : -25f);
            }
        }
        var cycle = model.AddComponent<WalkCycle>();
        cycle.Root = root;
        cycle.Sway = body.Transform;
        cycle.Stride = 1.4f;
        cycle.SwayAngle = boss ? 5f : 8f;
    }

    /// <summary>A worker's arms and legs on its "Mesh" object (yellow, like its helmet).</summary>
    public static void Worker(FigureLook looks, GameObject mesh, Material body, Transform root)
    {
        var legL = Limb(mesh, "LegL", new Vector3(-0.18f, -0.55f, 0f), looks.Overalls, new Vector3(0.24f, 0.45f, 0.26f));
        var legR = Limb(mesh, "LegR", new Vector3(0.18f, -0.55f, 0f), looks.Overalls, new Vector3(0.24f, 0.45f, 0.26f));
        Part(legL, "Boot", new Vector3(0f, -0.47f, 0.06f), PrimitiveMesh.Cube, looks.Boots, new Vector3(0.26f, 0.12f, 0.38f));
        Part(legR, "Boot", new Vector3(0f, -0.47f, 0.06f), PrimitiveMesh.Cube, looks.Boots, new Vector3(0.26f, 0.12f, 0.38f));
        var armL = Limb(mesh, "ArmL", new Vector3(-0.5f, 0.25f, 0f), body, new Vector3(0.18f, 0.55f, 0.2f));
        var armR = Limb(mesh, "ArmR", new Vector3(0.5f, 0.25f, 0f), body, new Vector3(0.18f, 0.55f, 0.2f));
        Part(armL, "Hand", new Vector3(0f, -0.58f, 0f), PrimitiveMesh.Sphere, looks.Skin, new Vector3(0.18f));
        Part(armR, "Hand", new Vector3(0f, -0.58f, 0f), PrimitiveMesh.Sphere, looks.Skin, new Vector3(0.18f));
        var cycle = mesh.AddComponent<WalkCycle>();
        cycle.Root = root;
        cycle.LegL = legL.Transform;
        cycle.LegR = legR.Transform;
        cycle.ArmL = armL.Transform;
        cycle.ArmR = armR.Transform;
        cycle.Stride = 1.3f;
    }

    static GameObject Part(GameObject parent, string name, Vector3 at, PrimitiveMesh shape, Material m, Vector3 size)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        AddMesh(go, shape, m, size);
        return go;
    }

    /// <summary>A limb hung from its joint at <paramref name="joint"/>: it swings about its top end.</summary>
    static GameObject Limb(GameObject parent, string name, Vector3 joint, Material m, Vector3 size)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = joint;
        AddMesh(go, PrimitiveMesh.Cube, m, size).MeshOffset = new Vector3(0f, -size.Y * 0.5f, 0f);
        return go;
    }
}

/// <summary>The figures' shared looks, made once per scene from Level/look.json.</summary>
internal sealed class FigureLook
{
    public readonly Material Skin, HardHat, Overalls, Boots, Ink, Horn;

    public FigureLook(LookData.FigureData d)
    {
        Skin = new Material("FigureSkin", d.Skin) { Outline = true };
        HardHat = new Material("FigureHardHat", d.HardHat) { Outline = true };
        Overalls = new Material("FigureOveralls", d.Overalls) { Outline = true };
        Boots = new Material("FigureBoots", d.Boots) { Outline = true };
        Ink = new Material("FigureInk", d.Ink);
        Horn = new Material("FigureHorn", d.Horn) { Outline = true };
    }
}
