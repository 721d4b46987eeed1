using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

/// <summary>
/// A small headless scene with the fortification pieces built by the level's own kit, a game
/// controller that never runs start-up (its object stays inactive), and a stand-in character: a
/// character controller tagged "Player" on the player's layer.
/// </summary>
internal sealed class FortScene
{
    public const float Frame = SceneDriver.Frame;

    public readonly GameServices Services;
    public readonly Scene Scene;
    public readonly FortificationsKit Kit;
    public readonly GameController GC;

    public FortScene(int seed = 1) : this(GameServices.CreateHeadless(seed)) { }

    /// <summary>A scene on existing services: a restart of the program on the same settings store.</summary>
    public FortScene(GameServices services)
    {
        Services = services;
        Scene = new Scene(Services, "FortTest") { RethrowExceptions = true };
        Kit = new FortificationsKit(Scene);
        var gcObject = Scene.CreateObject("GameController");
        gcObject.SetActive(false);
        GC = gcObject.AddComponent<GameController>();
    }

    public SettingsStore Settings => Services.Settings;

    public void Step(int frames = 1) => SceneDriver.Step(Scene, frames);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => SceneDriver.StepUntil(Scene, condition, maxFrames);

    public GameObject Character(Vector3 position)
    {
        var go = Scene.CreateObject("Character", position);
        go.Tag = Tags.Player;
        go.Layer = GameLayers.Player;
        go.AddComponent<CharacterController>();
        return go;
    }

    /// <summary>Sets the game controller's money to exactly <paramref name="money"/>.</summary>
    public void SetMoney(int money) => GC.AddMoney(money - GC.GetMoney);

    public static UPGUnitProperty UnitTable(int value) => new() { upgrades = { new UPGBase.PropertyLevel(value, 0) } };
    public static UPGFactoryProperty FactoryTable(int value) => new() { upgrades = { new UPGBase.PropertyLevel(value, 0) } };

    public static int ActiveCount(WallController wall)
    {
        int n = 0;
        for (int i = 0; i < wall.SlotCount; i++) if (wall.Slot(i).ActiveSelf) n++;
        return n;
    }

    /// <summary>Indices of the laid slots, lowest first.</summary>
    public static List<int> Laid(WallController wall)
    {
        var list = new List<int>();
        for (int i = 0; i < wall.SlotCount; i++) if (wall.Slot(i).ActiveSelf) list.Add(i);
        return list;
    }
}

/// <summary>Two pillars with one wall between them, loaded the way the game controller loads them.</summary>
internal sealed class WallSite
{
    public readonly FortScene S;
    public readonly StolbController A;
    public readonly StolbController B;
    public readonly WallController Wall;

    public WallSite(FortScene s, bool builtA = true, bool builtB = true, int cost = 5, bool startBuyWall = false, int index = 0)
    {
        S = s;
        A = s.Kit.CreatePillar("P_a", new Vector3(-4.5f, 0, 0), builtA ? 0 : cost, builtA, s.GC);
        B = s.Kit.CreatePillar("P_b", new Vector3(4.5f, 0, 0), builtB ? 0 : cost, builtB, s.GC);
        Wall = s.Kit.CreateWall("W", Vector3.Zero, index, s.GC);
        Wall.StartBuy = startBuyWall;
        Wall.Stolb_1 = FortificationsKit.BuiltModel(A);
        Wall.Stolb_2 = FortificationsKit.BuiltModel(B);
        A.WallsBox = [Wall];
        B.WallsBox = [Wall];
    }

    /// <summary>Start-up as the game controller runs it, for wave number <paramref name="lvl"/>.</summary>
    public void Load(int lvl)
    {
        S.Scene.Begin();
        A.PreLoading();
        B.PreLoading();
        Wall.PreLoading();
        A.Loading();
        B.Loading();
        Wall.Loading(lvl);
        S.GC.Loading = true;
    }

    /// <summary>Lays exactly these slots as landed bricks (via the wall's own reload of a stored count, then knock-outs).</summary>
    public void LayExactly(IEnumerable<int> slots)
    {
        var set = new HashSet<int>(slots);
        for (int i = 0; i < Wall.SlotCount; i++)
        {
            bool want = set.Contains(i);
            if (Wall.Slot(i).ActiveSelf == want) continue;
            if (want)
            {
                Wall.Slot(i).SetActive(true);
                Wall.SuccesfullBuild(i);
                Wall.BuildingProverka();
            }
            else throw new InvalidOperationException("start from an empty wall");
        }
    }
}
