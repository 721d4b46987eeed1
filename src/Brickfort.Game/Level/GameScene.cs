using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Composition root of the game scene. Build order matters: the waves and HUD come first because the
/// player's trigger takes its money effects from them, the fortifications come after the player, and
/// the game controller is wired last, when every builder has listed its pieces in the context.
/// </summary>
public static class GameScene
{
    public static Scene Build(SceneHost host) => Build(host.Services);

    public static Scene Build(GameServices services)
    {
        var scene = new Scene(services, "Game");
        var ctx = new LevelContext(scene);
        CreateCore(ctx);
        PlayerLevel.Build(ctx);
        FortificationsLevel.Build(ctx);
        WireGameController(ctx);
        return scene;
    }

    static void CreateCore(LevelContext ctx)
    {
        var game = ctx.Scene.CreateObject("GameController");
        ctx.GameController = game.AddComponent<GameController>();
        ctx.SpawnManager = ctx.Scene.CreateObject("SpawnManager").AddComponent<SpawnManager>();
        ctx.UpgradeManager = ctx.Scene.CreateObject("UpgradeManager").AddComponent<UpgradeManager>();
    }

    static void WireGameController(LevelContext ctx)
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
}
