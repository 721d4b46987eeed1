using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Composition root of the game scene. Build order matters: the tables, waves and HUD come first
/// (the player takes its money effects, tables and lose screen from them), then the player, then
/// the fortifications and the factory, and the game controller is wired last, when every builder
/// has listed its pieces in the context.
/// </summary>
public static class GameScene
{
    /// <summary>Half the width of the play area (x) and its south and north edges (z).</summary>
    public const float HalfWidth = 34f;
    public const float SouthEdge = -32f;
    public const float NorthEdge = 64f;

    public static Scene Build(SceneHost host) => Build(host.Services);

    public static Scene Build(GameServices services)
    {
        var scene = new Scene(services, "Game");
        var ctx = new LevelContext(scene);
        ConfigurePhysics(scene);
        CreateCore(ctx);
        BuildGround(ctx);
        WavesLevel.Build(ctx);
        HudLevel.Build(ctx);
        PlayerLevel.Build(ctx);
        FortificationsLevel.Build(ctx);
        TentsLevel.Build(ctx);
        WireGameController(ctx);
        return scene;
    }

    internal static void CreateCore(LevelContext ctx)
    {
        ctx.Upgrades = UpgradeTables.Load(ctx.Services.Data);
        ctx.GameController = ctx.Scene.CreateObject("GameController").AddComponent<GameController>();
        ctx.SpawnManager = ctx.Scene.CreateObject("SpawnManager").AddComponent<SpawnManager>();
        ctx.UpgradeManager = ctx.Scene.CreateObject("UpgradeManager").AddComponent<UpgradeManager>();
    }

    /// <summary>Zones only care about what can stand in them; pairs that can never matter are never tested.</summary>
    internal static void ConfigurePhysics(Scene scene)
    {
        var p = scene.Physics;
        foreach (int other in new[] { LevelContext.LayerDefault, LevelContext.LayerEnemy, LevelContext.LayerEnemyZone, LevelContext.LayerPlayerZone, LevelContext.LayerBullet, LevelContext.LayerBrick, LevelContext.LayerZone })
            p.IgnoreLayerCollision(LevelContext.LayerEnemyZone, other);
        foreach (int other in new[] { LevelContext.LayerDefault, LevelContext.LayerPlayer, LevelContext.LayerPlayerZone, LevelContext.LayerBullet, LevelContext.LayerBrick, LevelContext.LayerZone })
            p.IgnoreLayerCollision(LevelContext.LayerPlayerZone, other);
        // flying and falling bricks must not shove enemies about
        p.IgnoreLayerCollision(LevelContext.LayerBrick, LevelContext.LayerEnemy);
    }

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

    // ---- ground and rocks -------------------------------------------------------------------------

    static void BuildGround(LevelContext ctx)
    {
        var scene = ctx.Scene;
        var grass = new Material("Grass", new Color(0.42f, 0.72f, 0.32f));
        var sand = new Material("Sand", new Color(0.93f, 0.83f, 0.6f));
        var rock = new Material("Rock", new Color(0.52f, 0.5f, 0.5f));
        var rockDark = new Material("RockDark", new Color(0.42f, 0.4f, 0.41f));

        var ground = scene.CreateObject("Ground");
        var g = ground.CreateChild("Grass");
        g.Transform.LocalPosition = new Vector3(0, 0, (SouthEdge + NorthEdge) * 0.5f);
        g.Transform.LocalScale = new Vector3(HalfWidth * 2 + 20, 1, NorthEdge - SouthEdge + 20);
        var gr = AddMesh(g, PrimitiveMesh.Plane, grass);
        // the base: sand south of the wall line, between the flanks
        var s = ground.CreateChild("Sand");
        s.Transform.LocalPosition = new Vector3(0, 0.01f, SouthEdge * 0.5f);
        s.Transform.LocalScale = new Vector3(44f, 1, -SouthEdge);
        var sr = AddMesh(s, PrimitiveMesh.Plane, sand);

        // flank rocks from P0 and P5 out to the edges, then along the edges north and south, so the
        // enemies get in only through the walls or the door
        var rocks = scene.CreateObject("Rocks");
        float flankStart = 20.8f;
        for (int side = -1; side <= 1; side += 2)
        {
            float mid = side * (flankStart + HalfWidth) * 0.5f;
            Rock(rocks, side < 0 ? "FlankWest" : "FlankEast", new Vector3(mid, 1.5f, 0), new Vector3(HalfWidth - flankStart, 3f, 2.5f), rock);
            Rock(rocks, side < 0 ? "EdgeWest" : "EdgeEast", new Vector3(side * (HalfWidth + 1.5f), 1.5f, (SouthEdge + NorthEdge) * 0.5f), new Vector3(3f, 3f, NorthEdge - SouthEdge), rockDark);
            // boulders along the flank, so it reads as rock and not as a box
            for (int i = 0; i < 5; i++)
            {
                float x = side * (flankStart + 1.5f + i * 2.6f);
                float h = 3.2f + (i % 2) * 0.8f;
                Rock(rocks, "Boulder", new Vector3(x, h * 0.5f, 0.3f * ((i % 3) - 1)), new Vector3(2.4f, h, 3f), i % 2 == 0 ? rockDark : rock, solid: false);
            }
        }
        Rock(rocks, "EdgeSouth", new Vector3(0, 1.5f, SouthEdge - 1.5f), new Vector3(HalfWidth * 2 + 6, 3f, 3f), rockDark);
    }

    static void Rock(GameObject parent, string name, Vector3 at, Vector3 size, Material m, bool solid = true)
    {
        var r = parent.CreateChild(name);
        r.Transform.LocalPosition = at;
        r.Transform.LocalScale = size;
        var mr = AddMesh(r, PrimitiveMesh.Cube, m);
        if (solid) r.AddComponent<BoxCollider>();
    }
}
