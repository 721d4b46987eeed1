using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Builds the wall line (six pillars, four walls, the door), the factory with its conveyor and pallet,
/// the bag on the character's back, the flying-brick and debris templates, and the second build zone,
/// from Level/fortifications.json. Each piece has its builder file beside its components (Pillar-,
/// Wall-, Door-, Debris- and BuildZoneBuilder here, Logistics/FactoryBuilder, Player/BagBuilder);
/// this one places them and wires them to each other.
/// </summary>
public static class FortificationsLevel
{
    public static void Build(LevelContext ctx)
    {
        var kit = new FortificationsKit(ctx.Scene, ctx.Level);
        var scene = ctx.Scene;
        var f = ctx.Level.Fortifications;
        var ground = ctx.Level.Ground;
        kit.CreateDebrisFloor(new Vector3(0, 0, ground.MidZ),
            new Vector2(Both(ground.HalfWidth + ground.GrassMargin), ground.Length + Both(ground.GrassMargin)));
        var gc = ctx.GameController;

        // tutorial: go to the factory first, then to a wall
        var tutorial = scene.CreateObject("Tutorial");
        var hintFactory = kit.Hint("Hint_Factory", f.Factory.At + f.Tutorial.FactoryHintOffset, tutorial.Transform);
        var hintWall = kit.Hint("Hint_Wall", f.Tutorial.WallHintAt, tutorial.Transform);
        hintWall.SetActive(false);

        // pillars P0..P5; those that stand from the start cost nothing
        var pillars = new StolbController[f.Pillars.X.Length];
        for (int i = 0; i < pillars.Length; i++)
        {
            bool startBuy = f.Pillars.StartBuilt[i];
            pillars[i] = kit.CreatePillar("Stolb_" + i, new Vector3(f.Pillars.X[i], 0, 0), startBuy ? 0 : f.Pillars.Price, startBuy, gc);
        }

        // walls W0..W3 between the pillars the level names, skipping the door gap
        var ends = f.Walls.Ends;
        var walls = new WallController[ends.Length];
        for (int w = 0; w < walls.Length; w++)
        {
            var a = pillars[ends[w][0]];
            var b = pillars[ends[w][1]];
            var wall = kit.CreateWall("Wall_" + w, new Vector3(Mid(a.Transform.Position.X, b.Transform.Position.X), 0, 0), w, gc);
            wall.Stolb_1 = FortificationsKit.BuiltModel(a);
            wall.Stolb_2 = FortificationsKit.BuiltModel(b);
            wall.ObuchParent = tutorial;
            wall.ObuchObject1 = hintWall;
            wall.ObuchObject2 = hintFactory;
            walls[w] = wall;
        }
        for (int i = 0; i < pillars.Length; i++)
        {
            var list = new List<WallController>();
            for (int w = 0; w < walls.Length; w++)
                if (Array.IndexOf(ends[w], i) >= 0) list.Add(walls[w]);
            pillars[i].WallsBox = list.ToArray();
        }

        // the door stands in the one gap between neighbouring pillars that no wall fills
        for (int i = 0; i + 1 < pillars.Length; i++)
            if (!HasWall(ends, i, i + 1)) kit.CreateDoor(pillars[i], pillars[i + 1]);

        // the character's bag, then the factory that fills it
        PlayerBagController? bag = null;
        if (ctx.PlayerRoot != null)
        {
            bag = kit.AttachBag(ctx.PlayerRoot, f.Bag.Slots, gc, ctx.Upgrades.PlayerCapacity);
            if (ctx.PlayerController != null)
            {
                ctx.PlayerController.PBC = bag;
                ctx.PlayerController.PlayerBag = bag.GameObject;
            }
        }
        var factory = kit.CreateFactory(f.Factory.At, f.Factory.Slots, ctx.Upgrades.FactoryOutputCapacity, ctx.Upgrades.FactoryProductionSpeed);
        factory.PBC = bag;
        factory.ObuchObject1 = hintFactory;
        factory.ObuchObject2 = hintWall;
        if (bag != null) bag.FC = factory;

        // a second build site beside the factory; it has slots and polls, but no build step yet
        kit.CreateBuildZone("BuildZone_2", f.BuildZone.At, f.BuildZone.Slots);

        ctx.Pillars.AddRange(pillars);
        ctx.Walls.AddRange(walls);
        ctx.Factory = factory;
        ctx.PlayerBag = bag;
    }

    static bool HasWall(int[][] ends, int a, int b)
    {
        foreach (var e in ends)
            if ((e[0] == a && e[1] == b) || (e[0] == b && e[1] == a)) return true;
        return false;
    }
}

/// <summary>
/// Shared looks and templates of everything made of bricks (the wall line, the factory, the bags),
/// and builders of each piece (one file a piece, in the folder of the piece's components).
/// Tests build small fixtures with it (a factory with 8 slots, a bag with 12) that keep the scene's
/// structure; every number comes from Level/fortifications.json and every colour from the palette.
/// </summary>
internal sealed partial class FortificationsKit
{
    public readonly Scene Scene;
    public readonly FortificationsData F;
    public readonly Palette Colours;
    public readonly EffectsData Fx;

    public readonly Material Brick;
    public readonly Material Stone;
    public readonly Material Gold;
    public readonly Material Marker;
    public readonly Material Wood;
    public readonly Material Machine;
    public readonly Material Belt;
    public readonly Material Pallet;
    public readonly Material HintLook;

    public readonly GameObject FlyingBrick;
    public readonly GameObject BagFlyingBrick;
    public readonly GameObject Debris;
    public readonly AnimationClip AppearClip;
    public readonly AnimatorController AppearController;
    readonly AnimatorController _doorController;
    readonly AnimatorController _machineController;

    /// <param name="level">The level's data; read from the scene's content when not given.</param>
    public FortificationsKit(Scene scene, LevelData? level = null)
    {
        Scene = scene;
        level ??= LevelData.Load(scene.Services.Data);
        F = level.Fortifications;
        Colours = level.Palette;
        Fx = level.Effects;
        Brick = new("Brick", Colours.Brick);
        Stone = new("Stone", Colours.Stone);
        Gold = new("Coin", Colours.Coin);
        Marker = new("Marker", Colours.Marker);
        Wood = new("Door", Colours.Door);
        Machine = new("Machine", Colours.Machine);
        Belt = new("Belt", Colours.Belt);
        Pallet = new("Pallet", Colours.Pallet);
        HintLook = new("Hint", Colours.Hint);

        FlyingBrick = CreateFlyingBrick("FlyingBrick");
        BagFlyingBrick = CreateFlyingBrick("BagBrick");
        Debris = CreateDebris();
        (AppearClip, AppearController) = BrickAppearAnimation();
        _doorController = DoorAnimations();
        _machineController = MachineAnimations();
    }

    /// <summary>Size of a laid wall brick.</summary>
    public Vector3 BrickSize => F.Walls.BrickSize;
    /// <summary>Size of the flying bricks and of the resting bricks of the factory and the build zone.</summary>
    public Vector3 SmallBrick => F.Bricks.SmallSize;

    public GameObject Hint(string name, Vector3 position, Transform? parent)
    {
        var go = Scene.CreateObject(name, parent);
        go.Transform.Position = position;
        AddMesh(go, PrimitiveMesh.Sphere, HintLook, new Vector3(F.Tutorial.HintSize));
        return go;
    }

    /// <summary>A world label in the level's label colour.</summary>
    WorldText Label(GameObject go, string text, float fontSize)
    {
        var t = go.AddComponent<WorldText>();
        t.Text = text;
        t.Color = Colours.Label;
        t.FontSize = fontSize;
        return t;
    }

    /// <summary>A trigger box on the zone layer that waits for the character.</summary>
    static BoxCollider ZoneBox(GameObject go, Vector3 size, Vector3 centre)
    {
        go.Layer = GameLayers.Zone;
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = size;
        zone.Center = centre;
        return zone;
    }

    /// <summary>Resting bricks in rows of <paramref name="columns"/>, centred in x, stacked upwards.</summary>
    void StackSlots(GameObject container, string prefix, int slots, int columns, float spacing, float bottom, float rowHeight, Vector3 brickSize)
    {
        float firstColumn = (columns - 1) * 0.5f;
        for (int i = 0; i < slots; i++)
        {
            int column = i % columns, row = i / columns;
            var s = container.CreateChild(prefix + i);
            s.Transform.LocalPosition = new Vector3((column - firstColumn) * spacing, bottom + row * rowHeight, 0);
            AddMesh(s, PrimitiveMesh.Cube, Brick, brickSize);
        }
    }
}
