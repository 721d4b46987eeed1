using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Builds the wall line (six pillars, four walls, the door), the factory with its conveyor and pallet,
/// the bag on the character's back, the flying-brick and debris templates, and the second build zone.
/// The child order of walls, pillars and the factory is what their components read by index, so it is
/// kept exactly; extra children go after the fixed ones.
/// </summary>
public static class FortificationsLevel
{
    public static readonly float[] PillarX = [-20f, -11f, -2f, 2f, 11f, 20f];
    public const int PillarPrice = 20;
    public const int WallSlots = 60;
    public static readonly Vector3 FactoryPosition = new(-14, 0, -18);
    public const int FactorySlots = 30;
    public const int BagSlots = 30;

    public static void Build(LevelContext ctx)
    {
        var kit = new FortificationsKit(ctx.Scene);
        var scene = ctx.Scene;
        var ground = ctx.Level.Ground;
        kit.CreateDebrisFloor(new Vector3(0, 0, ground.MidZ),
            new Vector2(Both(ground.HalfWidth + ground.GrassMargin), ground.Length + Both(ground.GrassMargin)));
        var gc = ctx.GameController;

        // tutorial: go to the factory first, then to a wall
        var tutorial = scene.CreateObject("Tutorial");
        var hintFactory = kit.Hint("Hint_Factory", FactoryPosition + new Vector3(2.5f, 5f, 0), tutorial.Transform);
        var hintWall = kit.Hint("Hint_Wall", new Vector3(-6.5f, 6f, -1f), tutorial.Transform);
        hintWall.SetActive(false);

        // pillars P0..P5; P1..P4 stand from the start
        var pillars = new StolbController[PillarX.Length];
        for (int i = 0; i < PillarX.Length; i++)
        {
            bool startBuy = i >= 1 && i <= 4;
            pillars[i] = kit.CreatePillar("Stolb_" + i, new Vector3(PillarX[i], 0, 0), startBuy ? 0 : PillarPrice, startBuy, gc);
        }

        // walls W0..W3 between neighbouring pillars, skipping the door gap P2-P3
        int[,] ends = { { 0, 1 }, { 1, 2 }, { 3, 4 }, { 4, 5 } };
        var walls = new WallController[4];
        for (int w = 0; w < 4; w++)
        {
            var a = pillars[ends[w, 0]];
            var b = pillars[ends[w, 1]];
            float cx = (a.Transform.Position.X + b.Transform.Position.X) * 0.5f;
            var wall = kit.CreateWall("Wall_" + w, new Vector3(cx, 0, 0), w, gc);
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
            for (int w = 0; w < 4; w++)
                if (ends[w, 0] == i || ends[w, 1] == i) list.Add(walls[w]);
            pillars[i].WallsBox = list.ToArray();
        }

        kit.CreateDoor(pillars[2], pillars[3]);

        // the character's bag, then the factory that fills it
        PlayerBagController? bag = null;
        if (ctx.PlayerRoot != null)
        {
            bag = kit.AttachBag(ctx.PlayerRoot, BagSlots, gc, ctx.Upgrades.PlayerCapacity);
            if (ctx.PlayerController != null)
            {
                ctx.PlayerController.PBC = bag;
                ctx.PlayerController.PlayerBag = bag.GameObject;
            }
        }
        var factory = kit.CreateFactory(FactoryPosition, FactorySlots, ctx.Upgrades.FactoryOutputCapacity, ctx.Upgrades.FactoryProductionSpeed);
        factory.PBC = bag;
        factory.ObuchObject1 = hintFactory;
        factory.ObuchObject2 = hintWall;
        if (bag != null) bag.FC = factory;

        // a second build site beside the factory; it has slots and polls, but no build step yet
        kit.CreateBuildZone("BuildZone_2", new Vector3(-4, 0, -22), 8);

        ctx.Pillars.AddRange(pillars);
        ctx.Walls.AddRange(walls);
        ctx.Factory = factory;
        ctx.PlayerBag = bag;
    }
}

/// <summary>
/// Shared looks and templates of the fortifications, and builders of each piece. Tests build small
/// fixtures with it (a factory with 8 slots, a bag with 12) that keep the scene's structure.
/// </summary>
internal sealed class FortificationsKit
{
    public static readonly Vector3 BrickSize = new(1.0f, 0.5f, 0.5f);
    public static readonly Vector3 SmallBrick = new(0.6f, 0.3f, 0.3f);
    public static readonly Vector3 BagBrickSize = new(0.5f, 0.25f, 0.36f);

    public readonly Scene Scene;
    public readonly Material Brick = new("Brick", Color.FromRgb(214, 84, 52));
    public readonly Material Stone = new("Stone", Color.FromRgb(150, 150, 158));
    public readonly Material Gold = new("Coin", Color.FromRgb(255, 196, 40));
    public readonly Material Marker = new("Marker", Color.FromRgba(255, 230, 60, 170));
    public readonly Material Wood = new("Door", Color.FromRgb(150, 96, 52));
    public readonly Material Machine = new("Machine", Color.FromRgb(72, 112, 168));
    public readonly Material Belt = new("Belt", Color.FromRgb(60, 60, 66));
    public readonly Material Pallet = new("Pallet", Color.FromRgb(176, 136, 86));
    public readonly Material HintLook = new("Hint", Color.FromRgb(80, 220, 120));

    public readonly GameObject FlyingBrick;
    public readonly GameObject BagFlyingBrick;
    public readonly GameObject Debris;
    public readonly AnimationClip AppearClip;
    public readonly AnimatorController AppearController;
    readonly AnimatorController _doorController;
    readonly AnimatorController _machineController;

    public FortificationsKit(Scene scene)
    {
        Scene = scene;
        FlyingBrick = CreateFlyingBrick("FlyingBrick", SmallBrick);
        BagFlyingBrick = CreateFlyingBrick("BagBrick", SmallBrick);
        Debris = CreateDebris();

        AppearClip = new AnimationClip("BrickAppear", 0.25f)
            .AddScaleCurve("", (0f, new Vector3(0.1f)), (0.25f, Vector3.One))
            .AddEvent(0.25f, "EndAnim");
        AppearController = new AnimatorController("BrickAppear");
        AppearController.DefaultState = AppearController.AddState("Appear", AppearClip);

        var closed = new AnimationClip("DoorClosed", 0.3f).AddRotationCurve("Hinge", (0f, Vector3.Zero));
        // positive yaw turns clockwise seen from above: the leaf (pointing +x from its hinge) swings south at +90
        var openUp = new AnimationClip("DoorOpenUp", 0.4f).AddRotationCurve("Hinge", (0f, Vector3.Zero), (0.4f, new Vector3(0, -95, 0)));
        var openDown = new AnimationClip("DoorOpenDown", 0.4f).AddRotationCurve("Hinge", (0f, Vector3.Zero), (0.4f, new Vector3(0, 95, 0)));
        _doorController = new AnimatorController("Door").AddBool("OpenUp").AddBool("OpenDown");
        _doorController.DefaultState = _doorController.AddState("Closed", closed);
        _doorController.AddState("OpenUp", openUp);
        _doorController.AddState("OpenDown", openDown);
        _doorController.AddTransition("Closed", "OpenUp").WhenTrue("OpenUp");
        _doorController.AddTransition("Closed", "OpenDown").WhenTrue("OpenDown");
        _doorController.AddTransition("OpenUp", "Closed").WhenFalse("OpenUp");
        _doorController.AddTransition("OpenDown", "Closed").WhenFalse("OpenDown");

        // one press per pass; the event near the end drops the brick on the belt
        var press = new AnimationClip("FactoryPress", 1f, loop: true)
            .AddPositionCurve("Press", (0f, new Vector3(0, 3.4f, 0)), (0.7f, new Vector3(0, 2.6f, 0)), (1f, new Vector3(0, 3.4f, 0)))
            .AddEvent(0.7f, "Spawn");
        _machineController = new AnimatorController("Factory").AddFloat("Speed", 1f);
        _machineController.DefaultState = _machineController.AddState("Work", press).WithSpeedParameter("Speed");
    }

    // ---- templates ----------------------------------------------------------------------------------
    GameObject CreateFlyingBrick(string name, Vector3 size)
    {
        var root = GameObject.CreateTemplate(name);
        root.Layer = LevelContext.LayerBrick;
        var visible = root.CreateChild("Visible");
        visible.Layer = LevelContext.LayerBrick;
        var mesh = visible.AddComponent<MeshRenderer>();
        mesh.Material = Brick;
        mesh.MeshScale = size;
        var bc = root.AddComponent<BrickController>();
        bc.MyTransform = root.Transform;
        bc.Y_Transform = visible.Transform;
        bc.Speed = 0.075f;
        bc.Start_Speed_Y_Down = 0.3f;
        bc.Gravity = 0.045f;
        bc.RotateSpeed = 25f;
        return root;
    }

    GameObject CreateDebris()
    {
        var root = GameObject.CreateTemplate("BrickDebris");
        root.Layer = LevelContext.LayerBrick;
        var mesh = root.AddComponent<MeshRenderer>();
        mesh.Material = Brick;
        mesh.MeshScale = BrickSize * 0.9f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = BrickSize * 0.8f;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        // a short tumble, then it lies still (and sleeps) until it vanishes
        rb.Drag = 0.3f;
        rb.AngularDrag = 3f;
        var d = root.AddComponent<WallDestroyBrickController>();
        d.RB = rb;
        d.Forse_Z = 150f;
        d.Forse_X = 60f;
        return root;
    }

    // ---- pieces ----------------------------------------------------------------------------------
    /// <summary>
    /// The ground that debris lands on. Nothing else in the scene needs a floor (the character walks at a
    /// fixed height, enemies do not fall), so it sits on a layer of its own and meets only bricks.
    /// </summary>
    public GameObject CreateDebrisFloor(Vector3 centre, Vector2 size)
    {
        var go = Scene.CreateObject("DebrisFloor", centre + new Vector3(0, -0.5f, 0));
        go.Layer = LevelContext.LayerDebrisFloor;
        go.AddComponent<BoxCollider>().Size = new Vector3(size.X, 1f, size.Y);
        return go;
    }

    public GameObject Hint(string name, Vector3 position, Transform? parent)
    {
        var go = Scene.CreateObject(name, parent);
        go.Transform.Position = position;
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Mesh = PrimitiveMesh.Sphere;
        mesh.MeshScale = new Vector3(0.8f);
        mesh.Material = HintLook;
        return go;
    }

    /// <summary>The built model of a pillar (its child 3), which walls watch to know the pillar stands.</summary>
    public static GameObject BuiltModel(StolbController pillar) => pillar.Transform.GetChild(3).GameObject;

    public StolbController CreatePillar(string name, Vector3 position, int cost, bool startBuy, GameController? gc)
    {
        var go = Scene.CreateObject(name, position);
        go.Layer = LevelContext.LayerZone;
        var zone = go.AddComponent<CapsuleCollider>();
        zone.IsTrigger = true;
        zone.Radius = 1.6f;
        zone.Height = 3f;
        zone.Center = new Vector3(0, 1.5f, -2.2f);

        // 0: unfinished marker, a tilted block floating over the pillar
        var marker = go.CreateChild("Unfinished");
        marker.Transform.LocalPosition = new Vector3(0, 5.4f, 0);
        marker.Transform.LocalEulerAngles = new Vector3(45, 0, 45);
        AddMesh(marker, PrimitiveMesh.Cube, Marker, new Vector3(0.5f));

        // 1: price, 2: coin beside it, both over the purchase spot
        var price = go.CreateChild("Cost");
        price.Transform.LocalPosition = new Vector3(-0.3f, 1.6f, -2.2f);
        var text = price.AddComponent<WorldText>();
        text.Text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Color = Color.White;
        text.FontSize = 1f;
        var coin = go.CreateChild("Coin");
        coin.Transform.LocalPosition = new Vector3(0.7f, 1.6f, -2.2f);
        coin.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        AddMesh(coin, PrimitiveMesh.Cylinder, Gold, new Vector3(0.5f, 0.05f, 0.5f));

        // 3: the built model, solid
        var built = go.CreateChild("Build");
        built.Layer = LevelContext.LayerWall;
        built.Transform.LocalPosition = new Vector3(0, 2.25f, 0);
        AddMesh(built, PrimitiveMesh.Cube, Stone, new Vector3(1.2f, 4.5f, 1.2f)).CastsBlobShadow = true;
        built.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 4.5f, 1.2f);
        built.SetActive(false);

        // 4: build puff
        var puff = go.CreateChild("BuildEffect");
        puff.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var ps = puff.AddComponent<ParticleEffect>();
        ps.Style = ParticleStyle.BuildPuff;
        ps.Color = Color.FromRgb(230, 220, 200);
        ps.PlayOnAwake = false;
        ps.Duration = 0.5f;

        // 5: a cap stone that crowns a built pillar
        var cap = go.CreateChild("Cap");
        cap.Transform.LocalPosition = new Vector3(0, 4.65f, 0);
        AddMesh(cap, PrimitiveMesh.Cube, Stone, new Vector3(1.5f, 0.3f, 1.5f));
        cap.SetActive(false);

        // 6: turret models by level, filled by the pillar's upgrade station
        var turrets = go.CreateChild("TurretModels");
        turrets.Transform.LocalPosition = new Vector3(0, 4.8f, 0);
        turrets.SetActive(false);

        // after the fixed children: the foundation always shows where a pillar goes
        var plate = go.CreateChild("Foundation");
        plate.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        AddMesh(plate, PrimitiveMesh.Plane, Stone, new Vector3(1.6f, 1f, 1.6f));

        var sc = go.AddComponent<StolbController>();
        sc.StartBuy = startBuy;
        sc.Cost = cost;
        sc.GC = gc;
        return sc;
    }

    public WallController CreateWall(string name, Vector3 position, int index, GameController? gc, int[]? courses = null)
    {
        courses ??= [7, 8, 7, 8, 7, 8, 7, 8]; // from the bottom; the destruction bands follow these courses
        int widest = 0;
        foreach (int c in courses) widest = Math.Max(widest, c);

        var go = Scene.CreateObject(name, position);
        go.Layer = LevelContext.LayerZone;
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(widest * BrickSize.X, 2.5f, 3.2f);
        zone.Center = new Vector3(0, 1.25f, -2.1f);
        zone.Enabled = false; // locked until both pillars stand

        // 0: the slots, course by course from the bottom, each course centred
        var slots = go.CreateChild("Bricks");
        int slot = 0;
        for (int course = 0; course < courses.Length; course++)
        {
            int count = courses[course];
            float y = BrickSize.Y * (course + 0.5f);
            for (int k = 0; k < count; k++)
            {
                float x = (k - (count - 1) * 0.5f) * BrickSize.X;
                CreateLaidBrick(slots.Transform, "Brick_" + slot, new Vector3(x, y, 0));
                slot++;
            }
        }
        slots.SetActive(false);

        // 1: build marker on the ground on the base side
        var mark = go.CreateChild("BuildMarker");
        mark.Transform.LocalPosition = new Vector3(0, 0.03f, -2.1f);
        AddMesh(mark, PrimitiveMesh.Plane, Marker, new Vector3(widest * BrickSize.X, 1f, 2.6f));

        // 2: counter label over the wall
        var label = go.CreateChild("Counter");
        label.Transform.LocalPosition = new Vector3(0, courses.Length * BrickSize.Y + 1f, -0.5f);
        var text = label.AddComponent<WorldText>();
        text.Text = "0 / " + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Color = Color.White;
        text.FontSize = 1.2f;
        label.SetActive(false);

        // 3: completion effect
        var fx = go.CreateChild("CompleteEffect");
        fx.Transform.LocalPosition = new Vector3(0, courses.Length * BrickSize.Y, 0);
        var ps = fx.AddComponent<ParticleEffect>();
        ps.Style = ParticleStyle.Sparks;
        ps.Color = Color.FromRgb(255, 220, 90);
        ps.PlayOnAwake = false;
        ps.Duration = 1f;
        ps.Count = 40;

        var wc = go.AddComponent<WallController>();
        wc.Index = index;
        wc.GC = gc;
        wc.layerPlayer = Layers.Mask(LevelContext.LayerPlayer);
        wc.BrickDestroy = Debris;
        wc.BuildText = text;
        return wc;
    }

    /// <summary>
    /// A laid brick: solid, tagged for the enemies (wall, slot container, slot is the depth they look up),
    /// its own mesh off until the appearance animation of its stand-in ends.
    /// </summary>
    void CreateLaidBrick(Transform container, string name, Vector3 localPosition)
    {
        var go = Scene.CreateObject(name, container);
        go.Tag = LevelContext.TagWallTriggerForEnemy;
        go.Layer = LevelContext.LayerWall;
        go.Transform.LocalPosition = localPosition;
        // slots face the base: a blow from outside knocks the brick inwards, away from the crowd at the wall
        go.Transform.LocalRotation = MathX.Euler(0, 180, 0);
        var mesh = AddMesh(go, PrimitiveMesh.Cube, Brick, BrickSize * 0.97f);
        mesh.Enabled = false;
        go.AddComponent<BoxCollider>().Size = BrickSize;

        var anim = go.CreateChild("Appear");
        AddMesh(anim, PrimitiveMesh.Cube, Brick, BrickSize * 0.97f);
        anim.AddComponent<Animator>().Controller = AppearController;
        anim.AddComponent<BrickWallAnimatorController>().Mesh = mesh;
    }

    public void CreateDoor(StolbController left, StolbController right)
    {
        float x0 = left.Transform.Position.X + 0.6f;
        float x1 = right.Transform.Position.X - 0.6f;
        var center = new Vector3((x0 + x1) * 0.5f, 0, left.Transform.Position.Z);
        float width = x1 - x0;

        var door = Scene.CreateObject("Door", center);
        var hinge = door.CreateChild("Hinge");
        hinge.Transform.LocalPosition = new Vector3(-width * 0.5f, 0, 0);
        var leaf = hinge.CreateChild("Leaf");
        leaf.Transform.LocalPosition = new Vector3(width * 0.5f, 1.5f, 0);
        AddMesh(leaf, PrimitiveMesh.Cube, Wood, new Vector3(width, 3f, 0.2f));
        var animator = door.AddComponent<Animator>();
        animator.Controller = _doorController;

        var zoneGo = door.CreateChild("DoorZone");
        zoneGo.Layer = LevelContext.LayerZone;
        var zone = zoneGo.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(width, 2.5f, 6f);
        zone.Center = new Vector3(0, 1.25f, 0);
        zoneGo.AddComponent<DoorAnimator>().MyAnimator = animator;

        // marks on the ground where the door will stand, until it does
        var mark1 = Scene.CreateObject("DoorMark_1", center + new Vector3(-width * 0.25f, 0.03f, 0));
        AddMesh(mark1, PrimitiveMesh.Plane, Marker, new Vector3(width * 0.45f, 1f, 0.8f));
        var mark2 = Scene.CreateObject("DoorMark_2", center + new Vector3(width * 0.25f, 0.03f, 0));
        AddMesh(mark2, PrimitiveMesh.Plane, Marker, new Vector3(width * 0.45f, 1f, 0.8f));

        door.SetActive(false);
        Pair(left, right, door, mark1, mark2);
        Pair(right, left, door, mark1, mark2);
    }

    static void Pair(StolbController self, StolbController other, GameObject door, GameObject mark1, GameObject mark2)
    {
        self.DoorObject = door;
        self.DoorStolb = other;
        self.Stolb_2 = BuiltModel(other);
        self.DoorObject_Sprite_1 = mark1;
        self.DoorObject_Sprite_2 = mark2;
    }

    /// <summary>The bag on the character's back: slots two abreast, filled row by row upwards, so a full bag is a tall stack.</summary>
    public PlayerBagController AttachBag(GameObject character, int slots, GameController? gc, UPGUnitProperty? capacity)
    {
        var bag = character.CreateChild("PlayerBag");
        bag.Transform.LocalPosition = new Vector3(0, -0.55f, -0.62f);
        for (int i = 0; i < slots; i++)
        {
            int column = i % 2, row = i / 2;
            var s = bag.CreateChild("BagBrick_" + i);
            s.Transform.LocalPosition = new Vector3((column - 0.5f) * 0.54f, BagBrickSize.Y * 0.5f + row * (BagBrickSize.Y + 0.02f), 0);
            AddMesh(s, PrimitiveMesh.Cube, Brick, BagBrickSize);
        }
        var pbc = bag.AddComponent<PlayerBagController>();
        pbc.BagTransform = bag.Transform;
        pbc.Brick = FlyingBrick;
        pbc.GC = gc;
        pbc.upgradeCapacity = capacity;
        return pbc;
    }

    public FactoryController CreateFactory(Vector3 position, int slots, UPGFactoryProperty? outputCapacity, UPGFactoryProperty? productionSpeed)
    {
        var go = Scene.CreateObject("Factory", position);
        go.Layer = LevelContext.LayerZone;
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(5f, 2.5f, 3.5f);
        zone.Center = new Vector3(2.5f, 1.25f, 2.4f);

        // 0: the machine; its press animation produces the bricks
        var machine = go.CreateChild("Machine");
        machine.Transform.LocalPosition = new Vector3(-4f, 0, 0);
        var body = machine.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        AddMesh(body, PrimitiveMesh.Cube, Machine, new Vector3(3f, 3f, 3f)).CastsBlobShadow = true;
        body.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 3f);
        var press = machine.CreateChild("Press");
        press.Transform.LocalPosition = new Vector3(0, 3.4f, 0);
        AddMesh(press, PrimitiveMesh.Cylinder, Belt, new Vector3(1.2f, 0.4f, 1.2f));
        machine.AddComponent<Animator>().Controller = _machineController;
        var spawner = machine.AddComponent<FactorySpawner>();
        spawner.factoryProductionSpeed = productionSpeed;

        // 1: the pallet: slots in three columns, ten rows high, filled from the bottom
        var pallet = go.CreateChild("Pallet");
        pallet.Transform.LocalPosition = new Vector3(2.5f, 0, 0);
        for (int i = 0; i < slots; i++)
        {
            int column = i % 3, row = i / 3;
            var s = pallet.CreateChild("Slot_" + i);
            s.Transform.LocalPosition = new Vector3((column - 1) * 0.65f, 0.3f + row * 0.31f, 0);
            AddMesh(s, PrimitiveMesh.Cube, Brick, SmallBrick);
        }

        // 2: the conveyor brick, a template kept inactive at the machine's outlet
        var konveer = go.CreateChild(FactoryController.KonveerName);
        konveer.Transform.LocalPosition = new Vector3(-2.4f, 1.05f, 0);
        AddMesh(konveer, PrimitiveMesh.Cube, Brick, SmallBrick);
        var kc = konveer.AddComponent<KonveerController>();
        kc.Speed = 0.06f;
        kc.Speed2 = 0.08f;
        konveer.SetActive(false);

        // after the fixed children: belt, hand-over point, pallet board
        var belt = go.CreateChild("Conveyor");
        belt.Transform.LocalPosition = new Vector3(-0.7f, 0.45f, 0);
        AddMesh(belt, PrimitiveMesh.Cube, Belt, new Vector3(3.6f, 0.9f, 0.9f));
        belt.AddComponent<BoxCollider>().Size = new Vector3(3.6f, 0.9f, 0.9f);
        var handOver = go.CreateChild("HandOver");
        handOver.Transform.LocalPosition = new Vector3(1.1f, 1.05f, 0);
        var board = go.CreateChild("PalletBoard");
        board.Transform.LocalPosition = new Vector3(2.5f, 0.07f, 0);
        AddMesh(board, PrimitiveMesh.Cube, Pallet, new Vector3(2.2f, 0.14f, 0.8f));
        kc.Pos_1 = handOver.Transform;

        var fc = go.AddComponent<FactoryController>();
        fc.outputCapacity = outputCapacity;
        fc.BagBrick = BagFlyingBrick;
        kc.FC = fc;
        spawner.FC = fc;
        return fc;
    }

    public BuildControllwe CreateBuildZone(string name, Vector3 position, int slots)
    {
        var go = Scene.CreateObject(name, position);
        go.Layer = LevelContext.LayerZone;
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(3f, 2f, 3f);
        zone.Center = new Vector3(0, 1f, 0);
        var container = go.CreateChild("Slots");
        for (int i = 0; i < slots; i++)
        {
            var s = container.CreateChild("Slot_" + i);
            s.Transform.LocalPosition = new Vector3((i % 4 - 1.5f) * 0.65f, 0.15f + i / 4 * 0.31f, 0);
            AddMesh(s, PrimitiveMesh.Cube, Brick, SmallBrick);
        }
        var plate = go.CreateChild("Plate");
        plate.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        AddMesh(plate, PrimitiveMesh.Plane, Marker, new Vector3(3f, 1f, 3f));
        return go.AddComponent<BuildControllwe>();
    }
}
