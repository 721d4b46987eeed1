using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Figures made of primitives with some care: the builder with head, hard hat, arms, legs and feet;
/// enemies with a face, feet and a waddle, bosses with horns; workers with arms and legs. Each method
/// dresses a model the level builders already made (its animation paths and colliders stay as they
/// are) and adds a <see cref="WalkCycle"/> that steps the limbs with the figure's own walk. The parts,
/// strides and sway are Level/figures.json's; here they are only hung on the model and wired to the walk.
/// </summary>
internal static class FigureBuilder
{
    /// <summary>
    /// The character on its "Mesh" object (the one its clips move), whose capsule becomes the torso.
    /// <paramref name="root"/> is what walks. The hard hat replaces the visor; the gun stays in the right hand.
    /// </summary>
    public static WalkCycle Character(FigureLook looks, GameObject mesh, MeshRenderer torso, Transform root, GameObject? visor)
    {
        var d = looks.Parts.Character;
        torso.MeshScale = d.TorsoScale;
        torso.MeshOffset = d.TorsoOffset;
        var torsoLook = torso.Material!;
        var parts = PartsBuilder.Build(d.Parts, Roots("mesh", mesh), "mesh",
            name => name == "torso" ? torsoLook : looks.Named(name));
        // the hard hat takes the visor's place
        var v = visor?.GetComponent<MeshRenderer>();
        if (v != null) v.Enabled = false;

        var cycle = mesh.AddComponent<WalkCycle>();
        cycle.Root = root;
        cycle.LegL = parts[FiguresData.WalkCycleParts.LegL].Transform;
        cycle.LegR = parts[FiguresData.WalkCycleParts.LegR].Transform;
        // the right arm holds the gun: only the left one swings
        cycle.ArmL = parts[FiguresData.WalkCycleParts.ArmL].Transform;
        cycle.Stride = d.Stride;
        return cycle;
    }

    /// <summary>An enemy's face, feet and waddle on its template; bosses (scaled up) get horns.</summary>
    public static void Enemy(FigureLook looks, GameObject model, GameObject body, Transform root, bool boss)
    {
        var d = looks.Parts.Enemy;
        var roots = new Dictionary<string, GameObject>(StringComparer.Ordinal) { ["body"] = body, ["model"] = model };
        PartsBuilder.Build(d.Parts, roots, "body", looks.Named, boss ? FiguresData.Boss : null);
        var cycle = model.AddComponent<WalkCycle>();
        cycle.Root = root;
        cycle.Sway = body.Transform;
        cycle.Stride = d.Stride;
        cycle.SwayAngle = boss ? d.BossSwayAngle : d.SwayAngle;
    }

    /// <summary>A worker's arms and legs on its "Mesh" object (yellow, like its helmet).</summary>
    public static void Worker(FigureLook looks, GameObject mesh, Material body, Transform root)
    {
        var d = looks.Parts.Worker;
        var parts = PartsBuilder.Build(d.Parts, Roots("mesh", mesh), "mesh",
            name => name == "body" ? body : looks.Named(name));
        var cycle = mesh.AddComponent<WalkCycle>();
        cycle.Root = root;
        cycle.LegL = parts[FiguresData.WalkCycleParts.LegL].Transform;
        cycle.LegR = parts[FiguresData.WalkCycleParts.LegR].Transform;
        cycle.ArmL = parts[FiguresData.WalkCycleParts.ArmL].Transform;
        cycle.ArmR = parts[FiguresData.WalkCycleParts.ArmR].Transform;
        cycle.Stride = d.Stride;
    }

    static Dictionary<string, GameObject> Roots(string name, GameObject go) => new(StringComparer.Ordinal) { [name] = go };
}

/// <summary>The figures' shared looks (Level/look.json's colours) and their parts (Level/figures.json), made once per scene.</summary>
internal sealed class FigureLook
{
    public readonly Material Skin, HardHat, Overalls, Boots, Ink, Horn;
    public readonly FiguresData Parts;

    public FigureLook(LevelData level)
    {
        var d = level.Look.Figures;
        Parts = level.Figures;
        Skin = new Material("FigureSkin", d.Skin) { Outline = true };
        HardHat = new Material("FigureHardHat", d.HardHat) { Outline = true };
        Overalls = new Material("FigureOveralls", d.Overalls) { Outline = true };
        Boots = new Material("FigureBoots", d.Boots) { Outline = true };
        Ink = new Material("FigureInk", d.Ink);
        Horn = new Material("FigureHorn", d.Horn) { Outline = true };
    }

    /// <summary>The look a part of figures.json names (the builder hands over the body's own).</summary>
    public Material Named(string name) => name switch
    {
        "skin" => Skin,
        "hardHat" => HardHat,
        "overalls" => Overalls,
        "boots" => Boots,
        "ink" => Ink,
        "horn" => Horn,
        _ => throw new ArgumentException($"no figure look named \"{name}\"", nameof(name)),
    };
}
