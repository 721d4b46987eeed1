using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Composition root of the game scene. Build order matters: the tables, waves and HUD come first
/// (the player takes its money effects, tables and lose screen from them), then the player and its
/// bullets, then the fortifications and the factory, then the guns (they fill the pillars), and the game controller is wired last, when every builder
/// has listed its pieces in the context.
/// </summary>
public static class GameScene
{
    public static Scene Build(SceneHost host) => Build(host.Services);

    public static Scene Build(GameServices services)
    {
        var scene = new Scene(services, "Game");
        var ctx = new LevelContext(scene);
        CreateCore(ctx);
        BuildGround(ctx);
        WavesLevel.Build(ctx);
        HudLevel.Build(ctx);
        PlayerLevel.Build(ctx);
        BulletsLevel.Build(ctx);
        AudioLevel.Build(ctx);
        FortificationsLevel.Build(ctx);
        WeaponsLevel.Build(ctx);
        var windows = WindowsLevel.Build(ctx);
        UpgradesLevel.Build(ctx, windows);
        TentsLevel.Build(ctx);
        UnitsWindowLevel.Build(ctx, windows);
        LookLevel.Build(ctx); // last of the builders: it dresses what they made
        WireGameController(ctx);
        PoolLevel.Build(ctx); // last: copies of the finished, wired templates
        ReservePhysics(ctx); // after the pool, whose waiting copies it makes room for
        return scene;
    }

    internal static void CreateCore(LevelContext ctx)
    {
        ctx.Upgrades = ctx.Content.Upgrades;
        // before any component reads the store: what they read is in range
        StoredValues.Sanitise(ctx.Services.Settings, ctx.Services.Log, ctx.Upgrades);
        ctx.GameController = ctx.Scene.CreateObject("GameController").AddComponent<GameController>();
        ctx.SpawnManager = ctx.Scene.CreateObject("SpawnManager").AddComponent<SpawnManager>();
        ctx.UpgradeManager = ctx.Scene.CreateObject("UpgradeManager").AddComponent<UpgradeManager>();
    }

    /// <summary>Puts the scene's physics on the level's one collision table (Level/collisions.json).</summary>
    internal static void ConfigurePhysics(Scene scene) =>
        LevelData.Read<CollisionTable>(scene.Services.Data, CollisionTable.File).Apply(scene.Physics);

    internal static void WireGameController(LevelContext ctx)
    {
        var gc = ctx.GameController;
        gc.PC = ctx.PlayerController;
        gc.StolbControllers = ctx.Pillars.ToArray();
        gc.WallControllers = ctx.Walls.ToArray();
        gc.WC_Box = ctx.Walls.ToArray();
        gc.EnemySpawner_Box = ctx.Spawners.ToArray();
        gc.UI_Panel_Box = ctx.UiPanels.ToArray();
        gc.LoseMenu = ctx.LoseMenu;
        gc.ArtBox = ctx.ArtBox.ToArray();
        ctx.SpawnManager.gameController = gc;
        ctx.SpawnManager.spawners.AddRange(ctx.Spawners);
    }

    /// <summary>The physics makes its room for the grass and everything built on it, so play grows nothing.</summary>
    internal static void ReservePhysics(LevelContext ctx)
    {
        var g = ctx.Level.Ground;
        float halfWidth = g.HalfWidth + g.GrassMargin;
        var area = Bounds.FromMinMax(new Vector3(-halfWidth, 0, g.SouthEdge - g.GrassMargin), new Vector3(halfWidth, 0, g.NorthEdge + g.GrassMargin));
        ctx.Scene.Physics.Reserve(area);
    }

    // ---- ground and rocks -------------------------------------------------------------------------

    static void BuildGround(LevelContext ctx)
    {
        var scene = ctx.Scene;
        var g = ctx.Level.Ground;
        var palette = ctx.Level.Palette;
        var grass = new Material("Grass", palette.Grass) { Noise = g.GrassNoise };
        var sand = new Material("Sand", palette.Sand) { Noise = g.SandNoise };
        var rock = new Material("Rock", palette.Rock);
        var rockDark = new Material("RockDark", palette.RockDark);

        var ground = scene.CreateObject("Ground");
        var grassPlane = ground.CreateChild("Grass");
        grassPlane.Transform.LocalPosition = new Vector3(0, 0, g.MidZ);
        grassPlane.Transform.LocalScale = new Vector3(Both(g.HalfWidth + g.GrassMargin), 1, g.Length + Both(g.GrassMargin));
        AddMesh(grassPlane, PrimitiveMesh.Plane, grass);
        // the base: sand south of the wall line, between the flanks
        var sandPlane = ground.CreateChild("Sand");
        sandPlane.Transform.LocalPosition = new Vector3(0, g.SandLift, Mid(g.SouthEdge, 0));
        sandPlane.Transform.LocalScale = new Vector3(g.SandWidth, 1, -g.SouthEdge);
        AddMesh(sandPlane, PrimitiveMesh.Plane, sand);

        // flank rocks from P0 and P5 out to the edges, then along the edges north and south, so the
        // enemies get in only through the walls or the door
        var rocks = scene.CreateObject("Rocks");
        var r = g.Rocks;
        float y = Half(r.Height);
        float edge = g.HalfWidth + Half(r.EdgeThickness);
        foreach (int side in Sides)
        {
            bool west = side < 0;
            Rock(rocks, west ? "FlankWest" : "FlankEast", new Vector3(side * Mid(r.FlankStart, g.HalfWidth), y, 0),
                new Vector3(g.HalfWidth - r.FlankStart, r.Height, r.FlankDepth), rock);
            Rock(rocks, west ? "EdgeWest" : "EdgeEast", new Vector3(side * edge, y, g.MidZ),
                new Vector3(r.EdgeThickness, r.Height, g.Length), rockDark);
            // boulders along the flank, so it reads as rock and not as a box
            foreach (var b in r.Boulders)
                Rock(rocks, "Boulder", new Vector3(side * b.X, Half(b.Size.Y), b.Z), b.Size, b.Dark ? rockDark : rock, solid: false);
        }
        Rock(rocks, "EdgeSouth", new Vector3(0, y, g.SouthEdge - Half(r.EdgeThickness)),
            new Vector3(Both(edge + Half(r.EdgeThickness)), r.Height, r.EdgeThickness), rockDark);
    }

    static void Rock(GameObject parent, string name, Vector3 at, Vector3 size, Material m, bool solid = true)
    {
        var r = parent.CreateChild(name);
        r.Transform.LocalPosition = at;
        r.Transform.LocalScale = size;
        AddMesh(r, PrimitiveMesh.Cube, m);
        if (solid) r.AddComponent<BoxCollider>();
    }
}
