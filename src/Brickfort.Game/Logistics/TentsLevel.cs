using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Builds the three tents east of the factory, each with its worker, the workers' loading points at
/// the factory and their unloading points at W1, W2 and W3, and the tent registry. Runs after the
/// fortifications builder: the workers need its factory, walls and flying brick. Its numbers are in
/// Content/Level/tents.json.
///
/// Worker k's ID is the decimal k, its tent the k-th of the registry: the units window raises the
/// level of the k-th bought tent's worker, so the two must agree.
/// </summary>
public static class TentsLevel
{
    public static void Build(LevelContext ctx)
    {
        var scene = ctx.Scene;
        var data = ctx.Level.Tents;
        var factory = ctx.Factory;
        var bag = ctx.PlayerBag;
        // the workers' bag bricks are the character's, so the two bags look alike
        var brick = bag?.BagTransform?.ChildCount > 0 ? bag.BagTransform.GetChild(0).GameObject.GetComponent<MeshRenderer>()?.Material : null;
        var kit = new TentsKit(scene, brick, data) { Figures = new FigureLook(ctx.Level) };

        var manager = scene.CreateObject("PalatkaManager").AddComponent<PalatkaManager>();
        var points = scene.CreateObject("WorkerPoints");
        for (int k = 0; k < data.Tents.Count; k++)
        {
            var t = data.Tents[k];
            var wall = ctx.Walls[t.Wall];
            var load = scene.CreateObject("LoadPoint_" + k, points.Transform);
            load.Transform.Position = (factory?.Transform.Position ?? Vector3.Zero) + data.LoadingOffsets[k];
            var unload = scene.CreateObject("UnloadPoint_" + k, points.Transform);
            unload.Transform.Position = wall.Transform.Position + data.UnloadingOffset;

            string id = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var worker = kit.CreateWorker("Worker_" + id, id, t.Position + data.Worker.StartOffset, data.Worker.BagSlots,
                load.Transform, unload.Transform, factory, wall, bag?.Brick, ctx.Upgrades.WorkerCapacity);
            var tent = kit.CreateTent("Palatka_" + id, t.Position, t.Price, worker.GameObject, ctx.GameController);
            manager.controllers.Add(tent);
            ctx.Workers.Add(worker);
        }
        ctx.PalatkaManager = manager;
    }
}

/// <summary>Builders of a tent and of a worker from Level/tents.json; tests build small fixtures with them.</summary>
internal sealed class TentsKit
{
    static readonly Lazy<TentsData> Shipped = new(() => LevelData.Load(new DataAssets()).Tents);

    readonly Scene _scene;
    readonly TentsData _data;
    readonly Material _body, _helmet, _brick, _canvas, _canvasDark, _coin;
    readonly AnimatorController _workerAnimations;

    /// <summary>Metres per second a worker of a kit made without level data walks: the shipped level's.</summary>
    public static float DefaultSpeed => Shipped.Value.Worker.Speed;

    /// <summary>Arms and legs for the workers; none when left out (small test fixtures).</summary>
    public FigureLook? Figures { get; init; }

    /// <param name="brick">The look of the bricks in a worker's bag; the level passes the character's.</param>
    /// <param name="data">The level's tents and workers; the shipped level's when not given.</param>
    public TentsKit(Scene scene, Material? brick = null, TentsData? data = null)
    {
        _scene = scene;
        _data = data ?? Shipped.Value;
        var look = _data.Look;
        _body = new("Worker", look.Body) { Outline = true };
        _helmet = new("WorkerHelmet", look.Helmet);
        _brick = brick ?? new Material("WorkerBrick", look.Brick);
        _canvas = new("Tent", look.Canvas);
        _canvasDark = new("TentDoor", look.Door);
        _coin = new("TentCoin", look.Coin);
        _workerAnimations = WorkerAnimations(_data.Worker);
    }

    /// <summary>Bool "Run" (true in the template, so the first walk to the factory is a walk).</summary>
    public static AnimatorController WorkerAnimations(TentsData.WorkerData w)
    {
        var c = new AnimatorController("Worker");
        c.AddBool("Run", true);
        c.DefaultState = c.AddState("Run", w.Run.Build("Run"));
        c.AddState("Idle", w.Idle.Build("Idle"));
        c.AddTransition("Run", "Idle").WhenFalse("Run");
        c.AddTransition("Idle", "Run").WhenTrue("Run");
        return c;
    }

    /// <summary>
    /// A worker, inactive until its tent is bought: a yellow figure with a body kept out of walls and a
    /// bag of <paramref name="bagSlots"/> slots on its back that shows what it carries.
    /// </summary>
    public PomosnikController CreateWorker(string name, string id, Vector3 position, int bagSlots, Transform? load, Transform? unload,
        FactoryController? factory, WallController? wall, GameObject? flyingBrick, UPGUnitProperty? capacity)
    {
        var w = _data.Worker;
        var go = _scene.CreateObject(name, position);
        go.Layer = GameLayers.Worker;
        var col = go.AddComponent<CapsuleCollider>();
        col.Radius = w.BodyRadius;
        col.Height = w.BodyHeight;
        col.Center = new Vector3(0, Half(w.BodyHeight), 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

        var model = go.CreateChild("Model");
        var parts = PartsBuilder.Build(w.Parts, new Dictionary<string, GameObject> { ["model"] = model }, "model",
            look => look == "helmet" ? _helmet : _body);
        var mesh = parts[TentsData.Mesh];
        if (Figures != null) FigureBuilder.Worker(Figures, mesh, _body, go.Transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = _workerAnimations;

        var b = w.Bag;
        var bag = go.CreateChild("WorkerBag");
        bag.Transform.LocalPosition = b.At;
        var slots = new Transform[bagSlots];
        var shown = new GameObject[bagSlots];
        float firstColumn = Half(b.Columns - 1);
        for (int i = 0; i < bagSlots; i++)
        {
            int column = i % b.Columns, row = i / b.Columns;
            var s = bag.CreateChild("BagBrick_" + i);
            s.Transform.LocalPosition = new Vector3((column - firstColumn) * b.ColumnSpacing, b.FirstRow + row * b.RowHeight, 0);
            AddMesh(s, PrimitiveMesh.Cube, _brick, b.BrickSize);
            s.SetActive(false);
            slots[i] = s.Transform;
            shown[i] = s;
        }

        var pc = go.AddComponent<PomosnikController>();
        pc.ID = id;
        pc.Pos_1 = load;
        pc.Pos_2 = unload;
        pc.RB = rb;
        pc.Speed = w.Speed;
        pc.MyAnimator = animator;
        pc.upgradeCapacity = capacity;
        pc.WC = wall;
        pc.FC = factory;
        pc.BagTransform = bag.Transform;
        pc.BagBox_Transofrm = slots;
        pc.BagBox_Object = shown;
        pc.PcC = pc;
        pc.Brick = flyingBrick;
        go.SetActive(false);
        return pc;
    }

    /// <summary>A tent: its purchase spot (a box zone), a solid canvas and the price display over it.</summary>
    public PalatkaController CreateTent(string name, Vector3 position, int cost, GameObject worker, GameController? gc)
    {
        var t = _data.Tent;
        var go = _scene.CreateObject(name, position);
        go.Layer = GameLayers.Zone;
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = t.ZoneSize;
        zone.Center = new Vector3(0, Half(t.ZoneSize.Y), 0);

        var model = go.CreateChild("Model");
        model.Layer = GameLayers.Default;
        model.AddComponent<BoxCollider>().Size = t.BlockSize;
        model.Transform.LocalPosition = new Vector3(0, Half(t.BlockSize.Y), 0);
        PartsBuilder.Build(t.Parts, new Dictionary<string, GameObject> { ["model"] = model }, "model",
            look => look == "door" ? _canvasDark : _canvas);

        var price = go.CreateChild("Cost");
        price.Transform.LocalPosition = t.CostAt;
        var text = price.CreateChild("Text").AddComponent<WorldText>();
        text.Transform.LocalPosition = t.CostTextAt;
        text.Text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Color = Color.White;
        text.FontSize = t.CostFontSize;
        var coin = price.CreateChild("Coin");
        coin.Transform.LocalPosition = t.CostCoinAt;
        coin.Transform.LocalEulerAngles = CoinFaceUp;
        AddMesh(coin, PrimitiveMesh.Cylinder, _coin, t.CostCoinSize);

        var pc = go.AddComponent<PalatkaController>();
        pc.OpenObject2 = worker;
        pc.GC = gc;
        pc.Cost_Object = price;
        pc.Cost = cost;
        pc.CostText = text;
        return pc;
    }
}
