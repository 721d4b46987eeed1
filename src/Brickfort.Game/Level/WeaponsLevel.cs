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
    /// <summary>What a turret's aiming ray stops at: ground and rocks, enemies, walls and pillars.</summary>
    public static int LineOfFireMask => PlayerLevel.LineOfFireMask;

    public static void Build(LevelContext ctx)
    {
        var kit = new WeaponsKit(ctx);
        var data = ctx.Level.Weapons;

        for (int p = 0; p < ctx.Pillars.Count; p++)
        {
            var container = ctx.Pillars[p].Transform.GetChild(StolbController.ChildTurretModels).GameObject;
            var turrets = new TurelController[data.Turret.Models];
            for (int k = 1; k <= turrets.Length; k++)
            {
                turrets[k - 1] = kit.CreateTurret("Turret_" + k, container.Transform, k, p);
                turrets[k - 1].GameObject.SetActive(false); // level 0: no turret until the station shows one
            }
            ctx.TurretModelContainers.Add(container);
            ctx.Turrets.Add(turrets);
        }

        foreach (var s in data.Artillery.Spots)
        {
            var spot = kit.CreateArtillery(s.Name, s.Position, s.Price, s.Id, ctx.GameController,
                out var piece, out var models, out var stationSlot);
            ctx.ArtSpots.Add(spot);
            ctx.ArtPieces.Add(piece);
            ctx.ArtModelContainers.Add(models);
            ctx.ArtIDs.Add(s.Id);
            ctx.ArtStationSlots.Add(stationSlot);
            ctx.ArtBox.Add(spot.GameObject);
        }
    }

    /// <summary>Looks and builders of the guns; tests build single turrets and pieces with it.</summary>
    internal sealed class WeaponsKit
    {
        public readonly Scene Scene;
        public readonly WeaponsData Data;
        readonly UpgradeTables _tables;
        readonly GameObject? _turretBullet;
        readonly GameObject? _artBullet;
        readonly EffectsData _fx;
        readonly Material _steel;
        readonly Material _dark;
        readonly Material _olive;
        readonly Material _brass;
        readonly Material _sandbag;
        readonly Material _gold = new("ArtCoin", Color.FromRgb(255, 196, 40));
        readonly Material _marker = new("ArtMarker", Color.FromRgba(255, 230, 60, 170));
        readonly Material _warning;
        readonly Material _crater;
        readonly Material _shell;
        readonly AnimatorController _recoil;
        readonly AnimatorController _heat;
        readonly AnimatorController _artRecoil;

        /// <summary>Takes the level's gun numbers, colours, tables and bullet templates from <paramref name="ctx"/> (the player's builder has made the bullets).</summary>
        public WeaponsKit(LevelContext ctx)
        {
            Scene = ctx.Scene;
            Data = ctx.Level.Weapons;
            _tables = ctx.Upgrades;
            _turretBullet = ctx.BulletTurret;
            _artBullet = ctx.BulletArt;
            _fx = ctx.Level.Effects;
            var p = ctx.Level.Palette;
            _steel = new("GunSteel", p.GunSteel);
            _dark = new("GunDark", p.GunDark);
            _olive = new("ArtOlive", p.ArtOlive);
            _brass = new("GunBrass", p.GunBrass);
            _sandbag = new("Sandbag", p.Sandbag);
            _warning = new("ShellWarning", p.ShellWarning);
            _crater = new("ShellScorch", p.ShellScorch);
            _shell = new("Shell", p.Shell);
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
            var d = Data.Turret;
            float s = 0.7f + 0.07f * k;
            int barrels = d.Barrels[Math.Clamp(k - 1, 0, d.Barrels.Length - 1)];
            bool spinning = k >= d.FirstSpinningModel;

            var root = Scene.CreateObject(name, parent);
            root.Layer = LevelContext.LayerWeaponZone;
            var zone = root.AddComponent<SphereCollider>();
            zone.IsTrigger = true;
            zone.Radius = d.Range;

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
                spinner.SpeedX = d.SpinnerDegreesPerStep;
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
            // bigger guns, bigger flashes
            var flash = _fx.TurretFlash.AddTo(muzzle.CreateChild("Flash"), playOnAwake: false);
            flash.StartSize *= 1f + 0.1f * k;
            flash.EndSize *= 1f + 0.1f * k;

            // at rest the barrel looks level, straight ahead of the head
            var zero = head.CreateChild("ZeroX");
            zero.Transform.LocalPosition = new Vector3(0, 0.05f * s, 6f);

            var tc = root.AddComponent<TurelController>();
            tc.ID = id;
            tc.RotateSpeed_Y = d.HeadRate;
            tc.RotateSpeed_X = d.BarrelRate;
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
            var a = Data.Artillery;
            var impacts = Scene.CreateObject("ImpactPoints_" + id);
            var points = new Transform[a.ImpactPoints];
            for (int i = 0; i < points.Length; i++)
                points[i] = Scene.CreateObject("Impact_" + i, a.ImpactPoint(at, i), impacts.Transform).Transform;
            models = piece.CreateChild("Models");
            for (int k = 1; k <= a.Models; k++)
            {
                var model = CreateArtModel("ArtModel_" + k, models.Transform, k, id, shell, points);
                model.GameObject.SetActive(k == 1); // station level 1 shows model 1
            }
            piece.SetActive(false);

            var emplacement = Scene.CreateObject("ArtEmplacement_" + id, at);
            for (int i = 0; i < 10; i++)
            {
                float angle = MathF.PI * (0.15f + 0.7f * i / 9f); // a horseshoe open to the south
                var bag = emplacement.CreateChild("Sandbag_" + i);
                bag.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 2.1f, 0.25f, MathF.Sin(angle) * 2.1f);
                bag.Transform.LocalEulerAngles = new Vector3(0, -angle * MathX.Rad2Deg + 90f, 0);
                AddMesh(bag, PrimitiveMesh.Cube, _sandbag, new Vector3(1.2f, 0.5f, 0.6f));
            }
            emplacement.SetActive(false);

            // the piece's upgrade station is built on this object, and its name keys the station's stored
            // level: never rename it
            stationSlot = Scene.CreateObject(UpgradesLevel.ArtStationName(id), at + new Vector3(0, 0, -3.2f));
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
            var a = Data.Artillery;
            float s = 0.8f + 0.06f * k;
            int barrels = a.Barrels[Math.Clamp(k - 1, 0, a.Barrels.Length - 1)];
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
            var flash = _fx.ArtFlash.AddTo(muzzle.CreateChild("Flash"), playOnAwake: false);
            flash.StartSize *= 1f + 0.067f * k;
            flash.EndSize *= 1f + 0.067f * k;

            var art = root.AddComponent<ArtFiringSC>();
            art.ID = id;
            art.ShotCoolDown = a.ShotCoolDown;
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
            var a = Data.Artillery;
            var root = GameObject.CreateTemplate(name);

            var projectile = root.CreateChild("Projectile");
            projectile.Transform.LocalPosition = a.ShellDrop;
            AddMesh(projectile, PrimitiveMesh.Capsule, _shell, new Vector3(0.45f, 0.5f, 0.45f));
            _fx.ShellTrail.AddTo(projectile.CreateChild("Trail"), playOnAwake: true);
            projectile.SetActive(false);

            var boomObject = root.CreateChild("Explosion");
            boomObject.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var boom = _fx.ShellBlast.AddTo(boomObject, playOnAwake: false);

            var blast = root.CreateChild("Blast");
            blast.Layer = LevelContext.LayerWeaponZone;
            blast.Transform.LocalPosition = new Vector3(0, 1f, 0);
            var sphere = blast.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = a.BlastRadius;
            blast.AddComponent<BombSC>().Damage = a.BlastDamage;
            blast.SetActive(false);

            var warning = root.CreateChild("Warning");
            warning.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
            AddMesh(warning, PrimitiveMesh.Cylinder, _warning, new Vector3(a.BlastRadius * 2f, 0.01f, a.BlastRadius * 2f));

            var scorch = root.CreateChild("Scorch");
            scorch.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
            AddMesh(scorch, PrimitiveMesh.Cylinder, _crater, new Vector3(a.BlastRadius * 1.4f, 0.01f, a.BlastRadius * 1.4f));
            scorch.SetActive(false);

            var sc = root.AddComponent<ShotArtController>();
            sc.Shot = projectile.Transform;
            sc.Speed = a.ShellSpeed;
            sc.PS = boom;
            sc.BombObject = blast;
            sc.Cooldown = a.ShotCoolDown;
            return root;
        }
    }
}
