using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Builds the guns: in every pillar's turret container ten turrets of rising size and barrel count (each a
/// working turret; the pillar's station shows the one of its level), and the two artillery spots with
/// their price labels, each revealing an artillery piece with ten models, eight impact points, a shell
/// template and the muzzle bullet. Runs after the fortifications (it fills the pillars' containers) and
/// before the game controller is wired (the spots go into ArtBox). Stations are not built here.
/// </summary>
public static class WeaponsLevel
{
    // ---- the level's numbers: one place, ready to move into data --------------------------------------
    public const int TurretModels = 10;
    public const float TurretRange = 15f;
    public const float TurretHeadRate = 6f;    // share of the remaining turn per second
    public const float TurretBarrelRate = 9f;
    public const float SpinnerDegreesPerStep = 24f;
    /// <summary>Models from this one on carry a spinning barrel cluster instead of the heat clip.</summary>
    public const int FirstSpinningModel = 5;

    public static readonly Vector3[] ArtSpotPositions = [new(-10, 0, -8), new(10, 0, -8)];
    public static readonly int[] ArtPrices = [120, 250];
    public static readonly int[] ArtIDs = [0, 1];
    public const int ArtModels = 10;
    public const int ImpactPoints = 8;
    public const float ImpactNearZ = 8f;
    public const float ImpactFarZ = 30f;
    /// <summary>Half the x spread of a piece's impact points around the line it stands on.</summary>
    public const float ImpactSpreadX = 7f;
    public const float ShotCoolDown = 1f;
    public const float ShellSpeed = 0.55f;          // per physics step
    public static readonly Vector3 ShellDrop = new(0, 26f, -9f); // where the projectile starts, from the impact point
    public const float BlastRadius = 3.5f;
    public const float BlastDamage = 3f;

    /// <summary>What a turret's aiming ray stops at: ground and rocks, enemies, walls and pillars.</summary>
    public static int LineOfFireMask => PlayerLevel.LineOfFireMask;

    static readonly Color Steel = Color.FromRgb(86, 92, 104);
    static readonly Color DarkSteel = Color.FromRgb(46, 50, 58);
    static readonly Color Olive = Color.FromRgb(96, 110, 70);
    static readonly Color Brass = Color.FromRgb(214, 170, 70);
    static readonly Color Sandbag = Color.FromRgb(190, 168, 120);

    public static void Build(LevelContext ctx)
    {
        ConfigureLayers(ctx.Scene.Physics);
        var kit = new WeaponsKit(ctx.Scene, ctx.Upgrades, ctx.BulletTurret, ctx.BulletArt);

        for (int p = 0; p < ctx.Pillars.Count; p++)
        {
            var container = ctx.Pillars[p].Transform.GetChild(StolbController.ChildTurretModels).GameObject;
            var turrets = new TurelController[TurretModels];
            for (int k = 1; k <= TurretModels; k++)
            {
                turrets[k - 1] = kit.CreateTurret("Turret_" + k, container.Transform, k, p);
                turrets[k - 1].GameObject.SetActive(false); // level 0: no turret until the station shows one
            }
            ctx.TurretModelContainers.Add(container);
            ctx.Turrets.Add(turrets);
        }

        for (int i = 0; i < ArtSpotPositions.Length; i++)
        {
            var spot = kit.CreateArtillery("ArtBuy_" + i, ArtSpotPositions[i], ArtPrices[i], ArtIDs[i], ctx.GameController,
                out var piece, out var models, out var stationSlot);
            ctx.ArtSpots.Add(spot);
            ctx.ArtPieces.Add(piece);
            ctx.ArtModelContainers.Add(models);
            ctx.ArtIDs.Add(ArtIDs[i]);
            ctx.ArtStationSlots.Add(stationSlot);
            ctx.ArtBox.Add(spot.GameObject);
        }
    }

    /// <summary>Gun zones see enemy bodies and nothing else: a crowd's contact zones, bricks and bullets cost nothing there.</summary>
    internal static void ConfigureLayers(PhysicsWorld physics)
    {
        for (int layer = 0; layer < Layers.Count; layer++)
            if (layer != LevelContext.LayerEnemy) physics.IgnoreLayerCollision(LevelContext.LayerWeaponZone, layer);
    }

    /// <summary>Where the eight impact points of the piece at <paramref name="spot"/> lie: a zig-zag up the field in front of it.</summary>
    public static Vector3 ImpactPoint(Vector3 spot, int index)
    {
        float z = ImpactNearZ + (ImpactFarZ - ImpactNearZ) * index / (ImpactPoints - 1);
        float x = spot.X + (index % 2 == 0 ? -1f : 1f) * ImpactSpreadX * (0.35f + 0.65f * ((index / 2) % 2));
        return new Vector3(x, 0.05f, z);
    }

    /// <summary>Barrels of turret model <paramref name="k"/> (1-based): one, two, three, four, then six.</summary>
    public static int TurretBarrels(int k) => k <= 2 ? 1 : k <= 4 ? 2 : k <= 6 ? 3 : k <= 8 ? 4 : 6;

    /// <summary>Barrels of artillery model <paramref name="k"/> (1-based).</summary>
    public static int ArtBarrels(int k) => k <= 3 ? 1 : k <= 7 ? 2 : 3;

    /// <summary>Looks and builders of the guns; tests build single turrets and pieces with it.</summary>
    internal sealed class WeaponsKit
    {
        public readonly Scene Scene;
        readonly UpgradeTables _tables;
        readonly GameObject? _turretBullet;
        readonly GameObject? _artBullet;
        readonly Material _steel = new("GunSteel", Steel);
        readonly Material _dark = new("GunDark", DarkSteel);
        readonly Material _olive = new("ArtOlive", Olive);
        readonly Material _brass = new("GunBrass", Brass);
        readonly Material _sandbag = new("Sandbag", Sandbag);
        readonly Material _gold = new("ArtCoin", Color.FromRgb(255, 196, 40));
        readonly Material _marker = new("ArtMarker", Color.FromRgba(255, 230, 60, 170));
        readonly Material _warning = new("ShellWarning", Color.FromRgba(235, 50, 40, 150));
        readonly Material _crater = new("ShellCrater", Color.FromRgba(40, 34, 30, 200));
        readonly Material _shell = new("Shell", Color.FromRgb(40, 40, 44));
        readonly AnimatorController _recoil;
        readonly AnimatorController _heat;
        readonly AnimatorController _artRecoil;

        public WeaponsKit(Scene scene, UpgradeTables tables, GameObject? turretBullet, GameObject? artBullet)
        {
            Scene = scene;
            _tables = tables;
            _turretBullet = turretBullet;
            _artBullet = artBullet;
            _recoil = RecoilController("TurretRecoil", 0.12f, 0.14f);
            _artRecoil = RecoilController("ArtRecoil", 0.3f, 0.35f);

            // the heat clip of the turrets without a spinner: the vents swell and its end lowers "Active"
            var cool = new AnimationClip("Cool", 1f, loop: true).AddScaleCurve("Vents", (0f, Vector3.One), (1f, Vector3.One));
            var hot = new AnimationClip("Hot", 0.3f)
                .AddScaleCurve("Vents", (0f, Vector3.One), (0.1f, new Vector3(1.25f, 1.4f, 1.1f)), (0.3f, Vector3.One))
                .AddEvent(0.3f, nameof(TuretAnimController.EndAnim));
            _heat = new AnimatorController("TurretHeat").AddBool("Active");
            _heat.DefaultState = _heat.AddState("Cool", cool);
            _heat.AddState("Hot", hot);
            _heat.AddTransition("Cool", "Hot").WhenTrue("Active");
            _heat.AddTransition("Hot", "Cool").WhenFalse("Active");
        }

        /// <summary>Trigger "Fire" kicks the "Tubes" child back by <paramref name="kick"/> and lets it return.</summary>
        static AnimatorController RecoilController(string name, float kick, float length)
        {
            var rest = new AnimationClip(name + "Rest", 1f, loop: true).AddPositionCurve("Tubes", (0f, Vector3.Zero), (1f, Vector3.Zero));
            var fire = new AnimationClip(name + "Fire", length)
                .AddPositionCurve("Tubes", (0f, Vector3.Zero), (length * 0.25f, new Vector3(0, 0, -kick)), (length, Vector3.Zero));
            var c = new AnimatorController(name).AddTrigger("Fire");
            c.DefaultState = c.AddState("Rest", rest);
            c.AddState("Fire", fire);
            c.AddTransition("Rest", "Fire").WhenTrigger("Fire");
            c.AddTransition("Fire", "Fire").WhenTrigger("Fire");
            c.AddTransition("Fire", "Rest").WithExitTime(1f);
            return c;
        }

        // ---- turrets ----------------------------------------------------------------------------------

        /// <summary>Turret model <paramref name="k"/> (1-based) of turret <paramref name="id"/>, standing on <paramref name="parent"/>'s origin.</summary>
        public TurelController CreateTurret(string name, Transform? parent, int k, int id)
        {
            float s = 0.7f + 0.07f * k;
            int barrels = TurretBarrels(k);
            bool spinning = k >= FirstSpinningModel;

            var root = Scene.CreateObject(name, parent);
            root.Layer = LevelContext.LayerWeaponZone;
            var zone = root.AddComponent<SphereCollider>();
            zone.IsTrigger = true;
            zone.Radius = TurretRange;

            var foot = root.CreateChild("Base");
            foot.Transform.LocalPosition = new Vector3(0, 0.15f * s, 0);
            AddMesh(foot, PrimitiveMesh.Cylinder, _dark, new Vector3(1.1f * s, 0.15f * s, 1.1f * s));

            // the head turns about the vertical; the barrel pivots inside it
            var head = root.CreateChild("Head");
            head.Transform.LocalPosition = new Vector3(0, 0.55f * s, 0);
            AddMesh(head, PrimitiveMesh.Cube, _steel, new Vector3(0.9f * s, 0.5f * s, 1.0f * s)).CastsBlobShadow = true;
            var vents = head.CreateChild("Vents");
            vents.Transform.LocalPosition = new Vector3(0, 0.3f * s, -0.3f * s);
            AddMesh(vents, PrimitiveMesh.Cube, _brass, new Vector3(0.6f * s, 0.1f * s, 0.3f * s));
            if (k >= 7)
            {
                // the big ones wear shoulder plates
                foreach (float side in new[] { -1f, 1f })
                {
                    var plate = head.CreateChild("Plate");
                    plate.Transform.LocalPosition = new Vector3(side * 0.5f * s, 0, 0.05f * s);
                    AddMesh(plate, PrimitiveMesh.Cube, _dark, new Vector3(0.12f * s, 0.6f * s, 0.9f * s));
                }
            }

            var barrel = head.CreateChild("Barrel");
            barrel.Transform.LocalPosition = new Vector3(0, 0.05f * s, 0.35f * s);
            var tubes = barrel.CreateChild("Tubes");
            float length = (0.9f + 0.05f * k) * s;
            RotateSC? spinner = null;
            if (spinning)
            {
                // the cluster spins about its own x axis, which lies along the barrel
                var cluster = tubes.CreateChild("Spinner");
                cluster.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
                spinner = cluster.AddComponent<RotateSC>();
                spinner.SpeedX = SpinnerDegreesPerStep;
                var hub = cluster.CreateChild("Hub");
                hub.Transform.LocalPosition = new Vector3(length * 0.5f, 0, 0);
                hub.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                AddMesh(hub, PrimitiveMesh.Cylinder, _dark, new Vector3(0.28f * s, length * 0.5f, 0.28f * s));
                float r = 0.13f * s + 0.012f * barrels;
                for (int b = 0; b < barrels; b++)
                {
                    float a = MathF.Tau * b / barrels;
                    var tube = cluster.CreateChild("Tube_" + b);
                    tube.Transform.LocalPosition = new Vector3(length * 0.5f, MathF.Cos(a) * r, MathF.Sin(a) * r);
                    tube.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                    AddMesh(tube, PrimitiveMesh.Cylinder, _steel, new Vector3(0.1f * s, length * 0.5f, 0.1f * s));
                }
            }
            else
            {
                for (int b = 0; b < barrels; b++)
                {
                    float x = (b - (barrels - 1) * 0.5f) * 0.22f * s;
                    var tube = tubes.CreateChild("Tube_" + b);
                    tube.Transform.LocalPosition = new Vector3(x, 0, length * 0.5f);
                    tube.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
                    AddMesh(tube, PrimitiveMesh.Cylinder, _steel, new Vector3(0.13f * s, length * 0.5f, 0.13f * s));
                }
            }
            var recoil = barrel.AddComponent<Animator>();
            recoil.Controller = _recoil;

            var muzzle = barrel.CreateChild("Muzzle");
            muzzle.Transform.LocalPosition = new Vector3(0, 0, length + 0.1f);
            var flash = muzzle.CreateChild("Flash").AddComponent<ParticleEffect>();
            flash.Style = ParticleStyle.MuzzleFlash;
            flash.Color = Color.FromRgb(255, 200, 90);
            flash.Duration = 0.06f;
            flash.Lifetime = 0.08f;
            flash.Count = 6;
            flash.StartSize = 0.3f + 0.03f * k;
            flash.PlayOnAwake = false;

            // at rest the barrel looks level, straight ahead of the head
            var zero = head.CreateChild("ZeroX");
            zero.Transform.LocalPosition = new Vector3(0, 0.05f * s, 6f);

            var tc = root.AddComponent<TurelController>();
            tc.ID = id;
            tc.RotateSpeed_Y = TurretHeadRate;
            tc.RotateSpeed_X = TurretBarrelRate;
            tc.Y_Transform = head.Transform;
            tc.X_Transform = barrel.Transform;
            tc.animControl = recoil;
            tc.rateFire = _tables.TurretFireRate;
            tc.Bullet_Object = _turretBullet;
            tc.Bullet_Position = muzzle.Transform;
            tc.FirePS = flash;
            tc.lm = LineOfFireMask;
            tc.ZeroX = zero.Transform;
            tc.RotateController = spinner;
            if (!spinning)
            {
                var heat = head.AddComponent<Animator>();
                heat.Controller = _heat;
                head.AddComponent<TuretAnimController>().MyAinm = heat;
                tc.MyAnim = heat;
            }
            return tc;
        }

        // ---- artillery ---------------------------------------------------------------------------------

        /// <summary>
        /// An artillery spot at <paramref name="at"/> (inactive: ArtBox shows it from the second wave on) and
        /// the piece it reveals, with its model container (model 1 shown), its impact points, its shell
        /// template and an empty slot for its station.
        /// </summary>
        public ArtBuyController CreateArtillery(string name, Vector3 at, int price, int id, GameController? gc,
            out GameObject piece, out GameObject models, out GameObject stationSlot)
        {
            var spotGo = Scene.CreateObject(name, at);
            spotGo.Layer = LevelContext.LayerZone;
            var zone = spotGo.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(3f, 2.5f, 3f);
            zone.Center = new Vector3(0, 1.25f, 0);

            // the price display: label, coin and the pad the character stands on; all go once bought
            var display = spotGo.CreateChild("PriceDisplay");
            var label = display.CreateChild("Cost");
            label.Transform.LocalPosition = new Vector3(-0.35f, 1.6f, 0);
            var text = label.AddComponent<WorldText>();
            text.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.Color = Color.White;
            text.FontSize = 1f;
            var coin = display.CreateChild("Coin");
            coin.Transform.LocalPosition = new Vector3(0.9f, 1.6f, 0);
            coin.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            AddMesh(coin, PrimitiveMesh.Cylinder, _gold, new Vector3(0.5f, 0.05f, 0.5f));
            var pad = display.CreateChild("Pad");
            pad.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
            AddMesh(pad, PrimitiveMesh.Plane, _marker, new Vector3(3f, 1f, 3f));
            var ghost = display.CreateChild("Ghost");
            ghost.Transform.LocalPosition = new Vector3(0, 0.4f, 0.2f);
            AddMesh(ghost, PrimitiveMesh.Cube, _marker, new Vector3(1.2f, 0.8f, 1.6f));

            // the piece, its emplacement and its station's place, hidden until bought
            piece = Scene.CreateObject("Art_" + id, at);
            var shell = CreateShell("Shell_" + id);
            var impacts = Scene.CreateObject("ImpactPoints_" + id);
            var points = new Transform[ImpactPoints];
            for (int i = 0; i < ImpactPoints; i++)
                points[i] = Scene.CreateObject("Impact_" + i, ImpactPoint(at, i), impacts.Transform).Transform;
            models = piece.CreateChild("Models");
            for (int k = 1; k <= ArtModels; k++)
            {
                var model = CreateArtModel("ArtModel_" + k, models.Transform, k, id, shell, points);
                model.GameObject.SetActive(k == 1); // station level 1 shows model 1
            }
            piece.SetActive(false);

            var emplacement = Scene.CreateObject("ArtEmplacement_" + id, at);
            for (int i = 0; i < 10; i++)
            {
                float a = MathF.PI * (0.15f + 0.7f * i / 9f); // a horseshoe open to the south
                var bag = emplacement.CreateChild("Sandbag_" + i);
                bag.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 2.1f, 0.25f, MathF.Sin(a) * 2.1f);
                bag.Transform.LocalEulerAngles = new Vector3(0, -a * MathX.Rad2Deg + 90f, 0);
                AddMesh(bag, PrimitiveMesh.Cube, _sandbag, new Vector3(1.2f, 0.5f, 0.6f));
            }
            emplacement.SetActive(false);

            stationSlot = Scene.CreateObject("ArtStation_" + id, at + new Vector3(0, 0, -3.2f));
            stationSlot.SetActive(false);

            var spot = spotGo.AddComponent<ArtBuyController>();
            spot.OpenObject = piece;
            spot.OpenObject_Trigger = stationSlot;
            spot.OpenObject2 = emplacement;
            spot.GC = gc;
            spot.Cost = price;
            spot.CostText = text;
            spotGo.SetActive(false);
            return spot;
        }

        /// <summary>Artillery model <paramref name="k"/> (1-based): a working piece of its own, sharing the impact points and shell.</summary>
        public ArtFiringSC CreateArtModel(string name, Transform? parent, int k, int id, GameObject shell, Transform[] impactPoints)
        {
            float s = 0.8f + 0.06f * k;
            int barrels = ArtBarrels(k);
            var root = Scene.CreateObject(name, parent);

            var carriage = root.CreateChild("Carriage");
            carriage.Transform.LocalPosition = new Vector3(0, 0.35f * s, 0);
            AddMesh(carriage, PrimitiveMesh.Cube, _olive, new Vector3(1.4f * s, 0.5f * s, 1.8f * s)).CastsBlobShadow = true;
            foreach (float side in new[] { -1f, 1f })
            {
                var wheel = root.CreateChild("Wheel");
                wheel.Transform.LocalPosition = new Vector3(side * 0.8f * s, 0.4f * s, -0.2f * s);
                wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                AddMesh(wheel, PrimitiveMesh.Cylinder, _dark, new Vector3(0.8f * s, 0.1f * s, 0.8f * s));
            }

            // raised a little: the muzzle shot flies out over the wall into the field
            var barrel = root.CreateChild("Barrel");
            barrel.Transform.LocalPosition = new Vector3(0, 0.8f * s, 0.2f * s);
            barrel.Transform.LocalEulerAngles = new Vector3(-6f, 0, 0);
            var tubes = barrel.CreateChild("Tubes");
            float length = (1.6f + 0.08f * k) * s;
            for (int b = 0; b < barrels; b++)
            {
                float x = (b - (barrels - 1) * 0.5f) * 0.34f * s;
                var tube = tubes.CreateChild("Tube_" + b);
                tube.Transform.LocalPosition = new Vector3(x, 0, length * 0.5f);
                tube.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
                AddMesh(tube, PrimitiveMesh.Cylinder, _dark, new Vector3(0.26f * s, length * 0.5f, 0.26f * s));
                var ring = tube.CreateChild("Ring");
                ring.Transform.LocalPosition = new Vector3(0, length * 0.45f, 0);
                AddMesh(ring, PrimitiveMesh.Cylinder, k >= 8 ? _brass : _steel, new Vector3(0.34f * s, 0.06f, 0.34f * s));
            }
            var recoil = barrel.AddComponent<Animator>();
            recoil.Controller = _artRecoil;

            var muzzle = barrel.CreateChild("Muzzle");
            muzzle.Transform.LocalPosition = new Vector3(0, 0, length + 0.2f);
            var flash = muzzle.CreateChild("Flash").AddComponent<ParticleEffect>();
            flash.Style = ParticleStyle.MuzzleFlash;
            flash.Color = Color.FromRgb(255, 170, 70);
            flash.Duration = 0.1f;
            flash.Lifetime = 0.2f;
            flash.Count = 10;
            flash.StartSize = 0.6f + 0.04f * k;
            flash.PlayOnAwake = false;

            var art = root.AddComponent<ArtFiringSC>();
            art.ID = id;
            art.ShotCoolDown = ShotCoolDown;
            art.ShotObjectSC = shell.GetComponent<ShotArtController>();
            art.ShotPosBox = impactPoints;
            art.FirePS = flash;
            art.Shot_Object = shell;
            art.Bullet_Position = muzzle.Transform;
            art.Bullet_Object = _artBullet;
            art.animControl = recoil;
            art.rateFire = _tables.ArtFireRate;
            return art;
        }

        /// <summary>
        /// The shell template: 0 the projectile (shown when it falls), 1 the explosion, 2 the blast zone,
        /// 3 the warning ring on the ground (until the impact), 4 the scorch mark (after it).
        /// </summary>
        public GameObject CreateShell(string name)
        {
            var root = GameObject.CreateTemplate(name);

            var projectile = root.CreateChild("Projectile");
            projectile.Transform.LocalPosition = ShellDrop;
            AddMesh(projectile, PrimitiveMesh.Capsule, _shell, new Vector3(0.45f, 0.5f, 0.45f));
            var trail = projectile.CreateChild("Trail").AddComponent<ParticleEffect>();
            trail.Style = ParticleStyle.Smoke;
            trail.Color = Color.FromRgb(200, 200, 200);
            trail.Loop = true;
            trail.Lifetime = 0.5f;
            trail.Count = 10;
            trail.StartSize = 0.35f;
            projectile.SetActive(false);

            var boom = root.CreateChild("Explosion").AddComponent<ParticleEffect>();
            boom.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            boom.Style = ParticleStyle.Explosion;
            boom.Color = Color.FromRgb(255, 150, 50);
            boom.Duration = 0.3f;
            boom.Lifetime = 0.9f;
            boom.Count = 36;
            boom.StartSize = 0.9f;
            boom.PlayOnAwake = false;

            var blast = root.CreateChild("Blast");
            blast.Layer = LevelContext.LayerWeaponZone;
            blast.Transform.LocalPosition = new Vector3(0, 1f, 0);
            var sphere = blast.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = BlastRadius;
            blast.AddComponent<BombSC>().Damage = BlastDamage;
            blast.SetActive(false);

            var warning = root.CreateChild("Warning");
            warning.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
            AddMesh(warning, PrimitiveMesh.Cylinder, _warning, new Vector3(BlastRadius * 2f, 0.01f, BlastRadius * 2f));

            var scorch = root.CreateChild("Scorch");
            scorch.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
            AddMesh(scorch, PrimitiveMesh.Cylinder, _crater, new Vector3(BlastRadius * 1.4f, 0.01f, BlastRadius * 1.4f));
            scorch.SetActive(false);

            var sc = root.AddComponent<ShotArtController>();
            sc.Shot = projectile.Transform;
            sc.Speed = ShellSpeed;
            sc.PS = boom;
            sc.BombObject = blast;
            sc.Cooldown = ShotCoolDown;
            return root;
        }
    }
}
