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
        var kit = new TentsKit(scene, brick) { Figures = new FigureLook(ctx.Level) };

        var manager = scene.CreateObject("PalatkaManager").AddComponent<PalatkaManager>();
        var points = scene.CreateObject("WorkerPoints");
        for (int k = 0; k < data.Tents.Count; k++)
        {
            var t = data.Tents[k];
            if (t.Wall >= ctx.Walls.Count)
                throw new LevelDataException(LevelData.Folder + TentsData.File, $"tents[{k}].wall", $"no wall of index {t.Wall} (the level has {ctx.Walls.Count})");
            var wall = ctx.Walls[t.Wall];
            var load = scene.CreateObject("LoadPoint_" + k, points.Transform);
            load.Transform.Position = (factory?.Transform.Position ?? Vector3.Zero) + data.LoadingOffsets[k];
            var unload = scene.CreateObject("UnloadPoint_" + k, points.Transform);
            unload.Transform.Position = wall.Transform.Position + data.UnloadingOffset;

            string id = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var worker = kit.CreateWorker("Worker_" + id, id, t.Position + data.Worker.StartOffset, data.Worker.BagSlots,
                load.Transform, unload.Transform, factory, wall, bag?.Brick, ctx.Upgrades.WorkerCapacity);
            worker.Speed = data.Worker.Speed;
            var tent = kit.CreateTent("Palatka_" + id, t.Position, t.Price, worker.GameObject, ctx.GameController);
            manager.controllers.Add(tent);
            ctx.Workers.Add(worker);
        }
        ctx.PalatkaManager = manager;
    }
}

/// <summary>Builders of a tent and of a worker; tests build small fixtures with them.</summary>
internal sealed class TentsKit
{
    static readonly Color Yellow = Color.FromRgb(250, 200, 40);
    static readonly Color HelmetYellow = Color.FromRgb(255, 150, 20);
    static readonly Color Canvas = Color.FromRgb(70, 150, 110);
    static readonly Color CanvasDark = Color.FromRgb(46, 110, 80);
    static readonly Color BrickRed = Color.FromRgb(214, 84, 52);

    readonly Scene _scene;
    readonly Material _body = new("Worker", Yellow) { Outline = true };
    readonly Material _helmet = new("WorkerHelmet", HelmetYellow);
    readonly Material _brick;
    readonly Material _canvas = new("Tent", Canvas);
    readonly Material _canvasDark = new("TentDoor", CanvasDark);
    readonly Material _coin = new("TentCoin", Color.FromRgb(255, 196, 40));
    readonly AnimatorController _workerAnimations = WorkerAnimations();

    public const float DefaultSpeed = 4f;

    /// <summary>Arms and legs for the workers; none when left out (small test fixtures).</summary>
    public FigureLook? Figures { get; init; }

    /// <param name="brick">The look of the bricks in a worker's bag; the level passes the character's.</param>
    public TentsKit(Scene scene, Material? brick = null)
    {
        _scene = scene;
        _brick = brick ?? new Material("WorkerBrick", BrickRed);
    }

    /// <summary>Bool "Run" (true in the template, so the first walk to the factory is a walk).</summary>
    public static AnimatorController WorkerAnimations()
    {
        var rest = new Vector3(0f, 1f, 0f);
        var idle = new AnimationClip("Idle", 1.4f, loop: true)
            .AddPositionCurve("Mesh", (0f, rest), (0.7f, rest + new Vector3(0f, 0.04f, 0f)), (1.4f, rest))
            .AddRotationCurve("Mesh", (0f, Vector3.Zero), (1.4f, Vector3.Zero));
        var run = new AnimationClip("Run", 0.45f, loop: true)
            .AddPositionCurve("Mesh", (0f, rest), (0.225f, rest + new Vector3(0f, 0.14f, 0f)), (0.45f, rest))
            .AddRotationCurve("Mesh", (0f, new Vector3(6f, 0f, -5f)), (0.225f, new Vector3(6f, 0f, 5f)), (0.45f, new Vector3(6f, 0f, -5f)));
        var c = new AnimatorController("Worker");
        c.AddBool("Run", true);
        c.DefaultState = c.AddState("Run", run);
        c.AddState("Idle", idle);
        c.AddTransition("Run", "Idle").WhenFalse("Run");
        c.AddTransition("Idle", "Run").WhenTrue("Run");
        return c;
    }

    /// <summary>
    /// A worker, inactive until its tent is bought: a yellow figure with a body kept out of walls and a
    /// bag of <paramref name="bagSlots"/> slots on its back, two abreast, that shows what it carries.
    /// </summary>
    public PomosnikController CreateWorker(string name, string id, Vector3 position, int bagSlots, Transform? load, Transform? unload,
        FactoryController? factory, WallController? wall, GameObject? flyingBrick, UPGUnitProperty? capacity)
    {
        var go = _scene.CreateObject(name, position);
        go.Layer = LevelContext.LayerWorker;
        var col = go.AddComponent<CapsuleCollider>();
        col.Radius = 0.45f;
        col.Height = 2f;
        col.Center = new Vector3(0, 1f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

        var model = go.CreateChild("Model");
        var mesh = model.CreateChild("Mesh");
        mesh.Transform.LocalPosition = new Vector3(0, 1f, 0);
        AddMesh(mesh, PrimitiveMesh.Capsule, _body, new Vector3(0.85f, 1f, 0.85f)).CastsBlobShadow = true;
        var helmet = mesh.CreateChild("Helmet");
        helmet.Transform.LocalPosition = new Vector3(0, 0.78f, 0.04f);
        AddMesh(helmet, PrimitiveMesh.Sphere, _helmet, new Vector3(0.8f, 0.4f, 0.85f));
        var brim = mesh.CreateChild("Brim");
        brim.Transform.LocalPosition = new Vector3(0, 0.66f, 0.3f);
        AddMesh(brim, PrimitiveMesh.Cube, _helmet, new Vector3(0.6f, 0.06f, 0.3f));
        if (Figures != null) FigureBuilder.Worker(Figures, mesh, _body, go.Transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = _workerAnimations;

        var bag = go.CreateChild("WorkerBag");
        bag.Transform.LocalPosition = new Vector3(0, 0.9f, -0.56f);
        var slots = new Transform[bagSlots];
        var shown = new GameObject[bagSlots];
        for (int i = 0; i < bagSlots; i++)
        {
            int column = i % 2, row = i / 2;
            var s = bag.CreateChild("BagBrick_" + i);
            s.Transform.LocalPosition = new Vector3((column - 0.5f) * 0.5f, 0.11f + row * 0.24f, 0);
            AddMesh(s, PrimitiveMesh.Cube, _brick, new Vector3(0.46f, 0.22f, 0.32f));
            s.SetActive(false);
            slots[i] = s.Transform;
            shown[i] = s;
        }

        var pc = go.AddComponent<PomosnikController>();
        pc.ID = id;
        pc.Pos_1 = load;
        pc.Pos_2 = unload;
        pc.RB = rb;
        pc.Speed = DefaultSpeed;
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
        var go = _scene.CreateObject(name, position);
        go.Layer = LevelContext.LayerZone;
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(3.4f, 2.5f, 3.4f);
        zone.Center = new Vector3(0, 1.25f, 0);

        // a ridge tent: a long block turned on its edge, half sunk, and a darker door flap facing the base
        var model = go.CreateChild("Model");
        model.Layer = LevelContext.LayerDefault;
        model.AddComponent<BoxCollider>().Size = new Vector3(2.8f, 1.8f, 3f);
        model.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var canvas = model.CreateChild("Canvas");
        canvas.Transform.LocalPosition = new Vector3(0, -0.7f, 0);
        canvas.Transform.LocalEulerAngles = new Vector3(0, 0, 45f);
        AddMesh(canvas, PrimitiveMesh.Cube, _canvas, new Vector3(2.3f, 2.3f, 3f)).CastsBlobShadow = true;
        var door = model.CreateChild("Door");
        door.Transform.LocalPosition = new Vector3(0, -0.7f, 1.51f);
        door.Transform.LocalEulerAngles = new Vector3(0, 0, 45f);
        AddMesh(door, PrimitiveMesh.Cube, _canvasDark, new Vector3(1.3f, 1.3f, 0.04f));

        var price = go.CreateChild("Cost");
        price.Transform.LocalPosition = new Vector3(0, 2.8f, 0);
        var text = price.CreateChild("Text").AddComponent<WorldText>();
        text.Transform.LocalPosition = new Vector3(-0.35f, 0, 0);
        text.Text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Color = Color.White;
        text.FontSize = 1f;
        var coin = price.CreateChild("Coin");
        coin.Transform.LocalPosition = new Vector3(0.75f, 0, 0);
        coin.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        AddMesh(coin, PrimitiveMesh.Cylinder, _coin, new Vector3(0.5f, 0.05f, 0.5f));

        var pc = go.AddComponent<PalatkaController>();
        pc.OpenObject2 = worker;
        pc.GC = gc;
        pc.Cost_Object = price;
        pc.Cost = cost;
        pc.CostText = text;
        return pc;
    }
}
