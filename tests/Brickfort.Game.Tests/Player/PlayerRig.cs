using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

/// <summary>
/// The character as the level builds it, in a scene of its own: a game controller that never starts
/// (so no waves run), a canvas root, and the player's builder. Frames are 1/60 s.
/// </summary>
sealed class PlayerRig
{
    public const float Frame = SceneDriver.Frame;

    public readonly GameServices Services = GameServices.CreateHeadless();
    public readonly Scene Scene;
    public readonly LevelContext Ctx;
    public readonly PlayerController PC;
    public readonly PlayerTrigger PT;
    public readonly Transform Player;
    public readonly GameObject LoseMenu;

    public PlayerRig(Action<LevelContext>? before = null)
    {
        Scene = new Scene(Services, "PlayerTest") { RethrowExceptions = true };
        Ctx = new LevelContext(Scene);
        var gc = Scene.CreateObject("GameController").AddComponent<GameController>();
        gc.Enabled = false; // its start-up would run the waves; its operations still answer
        Ctx.GameController = gc;
        Ctx.Upgrades.PlayerDamage.upgrades.AddRange([new(1, 0), new(2, 60), new(3, 150), new(4, 300), new(6, 600)]);
        Ctx.Upgrades.TurretDamage.upgrades.AddRange([new(1, 0), new(2, 70), new(3, 160), new(4, 320), new(5, 640)]);
        Ctx.Upgrades.ArtDamage.upgrades.AddRange([new(2, 0), new(3, 90), new(4, 200), new(6, 400), new(8, 800)]);
        var canvas = Scene.CreateObject("Canvas");
        canvas.AddComponent<UIRect>().Stretch();
        Ctx.CanvasRoot = canvas;
        LoseMenu = Scene.CreateObject("LoseMenu", canvas.Transform);
        LoseMenu.SetActive(false);
        Ctx.LoseMenu = LoseMenu;
        Ctx.MoneyParticle_5 = MoneyTemplate("Coins_5", 2f);
        Ctx.MoneyParticle_10 = MoneyTemplate("Coins_15", 3f);
        Ctx.MoneyParticle_15 = MoneyTemplate("Coins_20", 4f);
        before?.Invoke(Ctx);
        PlayerLevel.Build(Ctx);
        BulletsLevel.Build(Ctx);
        PC = Ctx.PlayerController!;
        PT = Ctx.PlayerTrigger!;
        Player = Ctx.PlayerRoot!.Transform;
        Scene.Begin();
        Step();
    }

    public SettingsStore Settings => Services.Settings;

    static GameObject MoneyTemplate(string name, float height)
    {
        var t = GameObject.CreateTemplate(name);
        t.Transform.Position = new Vector3(0, height, 0);
        return t;
    }

    /// <summary>A regular enemy as the waves builder makes it, released at a point with waypoints far to the south.</summary>
    public EnemyController Enemy(Vector3 at, int health = 4)
    {
        _enemyTemplate ??= WavesLevel.BuildEnemyTemplate(new EnemyRecord { name = "Enemy", health = 3, damage = 1, speed = 3f, reward = 5 },
            new WavesLevel.EnemyLook(), GameObject.CreateTemplate("DeathFx"));
        _pos1 ??= Scene.CreateObject("Pos1", new Vector3(0, 0, -60)).Transform;
        _pos2 ??= Scene.CreateObject("Pos2", new Vector3(0, 0, -80)).Transform;
        var e = Scene.Instantiate(_enemyTemplate);
        e.SetPos(_pos1, _pos2, 1, health);
        e.Transform.Position = new Vector3(at.X, e.Transform.Position.Y, at.Z);
        return e;
    }

    EnemyController? _enemyTemplate;
    Transform? _pos1, _pos2;

    public void Step(int frames = 1) => SceneDriver.Step(Scene, frames);

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of scene time have passed.</summary>
    public void Seconds(double seconds)
    {
        double end = Scene.Clock.Time + seconds - 1e-6;
        while (Scene.Clock.Time < end) Scene.Step(Frame);
    }

    public bool StepUntil(Func<bool> condition, int maxFrames) => SceneDriver.StepUntil(Scene, condition, maxFrames);

    public UIRect JoystickBG => PC.JoystickBG!.Rect;
    public UIRect Knob => PC.Joystick!.Rect;

    /// <summary>A press on the joystick area and a drag to a point relative to where the press landed.</summary>
    public void Drag(Vector2 press, Vector2 offset)
    {
        Scene.Canvas.PointerDown(press);
        Scene.Canvas.PointerDrag(press + offset * Scene.Canvas.ScaleFactor);
    }

    public void Release(Vector2 at) => Scene.Canvas.PointerUp(at);

    /// <summary>A solid obstacle of the wall layer, to block lines of sight and fire.</summary>
    public GameObject Wall(Vector3 position, Vector3 size)
    {
        var w = Scene.CreateObject("Wall", position);
        w.Layer = GameLayers.Wall;
        w.AddComponent<BoxCollider>().Size = size;
        return w;
    }

    public int Failed => Services.Analytics.Records.Count(r => r.Event == AnalyticsService.LevelFailedEvent);
}
