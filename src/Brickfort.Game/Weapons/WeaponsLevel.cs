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
        /// <summary>The spinning cluster's x axis laid along the barrel.</summary>
        static readonly Vector3 ClusterAlongBarrel = new(0, -90, 0);

        public readonly Scene Scene;
        public readonly WeaponsData Data;
        readonly UpgradeTables _tables;
        readonly Vector3 _artStationOffset;
        readonly GameObject? _turretBullet;
        readonly GameObject? _artBullet;
        readonly EffectsData _fx;
        readonly Material _steel;
        readonly Material _dark;
        readonly Material _olive;
        readonly Material _brass;
        readonly Material _sandbag;
        readonly Material _gold;
        readonly Material _marker;
        readonly Material _warning;
        readonly Material _crater;
        readonly Material _shell;
        readonly AnimatorController _recoil;
        readonly AnimatorController _heat;
        readonly AnimatorController _artRecoil;

        /// <summary>Takes the level's gun numbers, colours, tables and bullet templates from <paramref name="ctx"/> (the bullets' builder has made them).</summary>
        public WeaponsKit(LevelContext ctx)
        {
            Scene = ctx.Scene;
            Data = ctx.Level.Weapons;
            _tables = ctx.Upgrades;
            _artStationOffset = ctx.Level.Upgrades.Stations.ArtStationOffset;
            _turretBullet = ctx.BulletTurret;
            _artBullet = ctx.BulletArt;
            _fx = ctx.Level.Effects;
            var p = ctx.Level.Palette;
            _steel = new("GunSteel", p.GunSteel);
            _dark = new("GunDark", p.GunDark);
            _olive = new("ArtOlive", p.ArtOlive);
            _brass = new("GunBrass", p.GunBrass);
            _sandbag = new("Sandbag", p.Sandbag);
            _gold = new("ArtCoin", p.Coin);
            _marker = new("ArtMarker", p.Marker);
            _warning = new("ShellWarning", p.ShellWarning);
            _crater = new("ShellScorch", p.ShellScorch);
            _shell = new("Shell", p.Shell);
            var look = Data.Turret.Look;
            _recoil = RecoilController("TurretRecoil", look.Recoil);
            _artRecoil = RecoilController("ArtRecoil", Data.Artillery.Look.Recoil);

            // the heat clip of the turrets without a spinner: the vents swell and its end lowers "Active"
            _heat = new AnimatorController("TurretHeat").AddBool("Active");
            _heat.DefaultState = _heat.AddState("Cool", look.Cool.Build("Cool"));
            _heat.AddState("Hot", look.Hot.Build("Hot"));
            _heat.AddTransition("Cool", "Hot").WhenTrue("Active");
            _heat.AddTransition("Hot", "Cool").WhenFalse("Active");
        }

        /// <summary>Trigger "Fire" plays <paramref name="fire"/> (it kicks the "Tubes" child back) and returns to rest.</summary>
        static AnimatorController RecoilController(string name, ClipData fire)
        {
            var rest = new AnimationClip(name + "Rest", 1f, loop: true).AddPositionCurve("Tubes", (0f, Vector3.Zero), (1f, Vector3.Zero));
            var c = new AnimatorController(name).AddTrigger("Fire");
            c.DefaultState = c.AddState("Rest", rest);
            c.AddState("Fire", fire.Build(name + "Fire"));
            c.AddTransition("Rest", "Fire").WhenTrigger("Fire");
            c.AddTransition("Fire", "Fire").WhenTrigger("Fire");
            c.AddTransition("Fire", "Rest").WithExitTime(1f);
            return c;
        }

        /// <summary>A child at <paramref name="part"/>'s place with its mesh, both in units of <paramref name="s"/>; x is mirrored by <paramref name="side"/>.</summary>
        static GameObject Part(GameObject parent, string name, WeaponsData.PartData part, float s, PrimitiveMesh mesh, Material material, out MeshRenderer renderer, float side = 1f)
        {
            var go = parent.CreateChild(name);
            go.Transform.LocalPosition = new Vector3(side * part.At.X, part.At.Y, part.At.Z) * s;
            renderer = AddMesh(go, mesh, material, part.Size * s);
            return go;
        }

        static GameObject Part(GameObject parent, string name, WeaponsData.PartData part, float s, PrimitiveMesh mesh, Material material, float side = 1f) =>
            Part(parent, name, part, s, mesh, material, out _, side);

        // ---- turrets ----------------------------------------------------------------------------------

        /// <summary>Turret model <paramref name="k"/> (1-based) of turret <paramref name="id"/>, standing on <paramref name="parent"/>'s origin.</summary>
        public TurelController CreateTurret(string name, Transform? parent, int k, int id)
        {
            var d = Data.Turret;
            var look = d.Look;
            float s = look.Scale + look.ScalePerModel * k;
            int barrels = d.Barrels[Math.Clamp(k - 1, 0, d.Barrels.Length - 1)];
            bool spinning = k >= d.FirstSpinningModel;

            var root = Scene.CreateObject(name, parent);
            root.Layer = GameLayers.WeaponZone;
            var zone = root.AddComponent<SphereCollider>();
            zone.IsTrigger = true;
            zone.Radius = d.Range;

            Part(root, "Base", look.Foot, s, PrimitiveMesh.Cylinder, _dark);

            // the head turns about the vertical; the barrel pivots inside it
            var head = Part(root, "Head", look.Head, s, PrimitiveMesh.Cube, _steel, out var headMesh);
            headMesh.CastsBlobShadow = true;
            Part(head, "Vents", look.Vents, s, PrimitiveMesh.Cube, _brass);
            if (k >= look.PlatesFromModel)
                foreach (int side in Sides)
                    Part(head, "Plate", look.Plate, s, PrimitiveMesh.Cube, _dark, side);

            var barrel = head.CreateChild("Barrel");
            barrel.Transform.LocalPosition = look.BarrelAt * s;
            var tubes = barrel.CreateChild("Tubes");
            float length = (look.BarrelLength + look.BarrelLengthPerModel * k) * s;
            RotateSC? spinner = null;
            if (spinning)
            {
                // the cluster spins about its own x axis, which lies along the barrel
                var cluster = tubes.CreateChild("Spinner");
                cluster.Transform.LocalEulerAngles = ClusterAlongBarrel;
                spinner = cluster.AddComponent<RotateSC>();
                spinner.SpeedX = d.SpinnerDegreesPerStep;
                float half = Half(length);
                var hub = cluster.CreateChild("Hub");
                hub.Transform.LocalPosition = new Vector3(half, 0, 0);
                hub.Transform.LocalEulerAngles = AlongX;
                AddMesh(hub, PrimitiveMesh.Cylinder, _dark, new Vector3(look.HubWidth * s, half, look.HubWidth * s));
                float r = look.SpinnerRadius * s + look.SpinnerRadiusPerBarrel * barrels;
                for (int b = 0; b < barrels; b++)
                {
                    float a = MathF.Tau * b / barrels;
                    var tube = cluster.CreateChild("Tube_" + b);
                    tube.Transform.LocalPosition = new Vector3(half, MathF.Cos(a) * r, MathF.Sin(a) * r);
                    tube.Transform.LocalEulerAngles = AlongX;
                    AddMesh(tube, PrimitiveMesh.Cylinder, _steel, new Vector3(look.SpinnerTubeWidth * s, half, look.SpinnerTubeWidth * s));
                }
            }
            else
            {
                TubeRow(tubes, barrels, look.TubeSpacing * s, length, look.TubeWidth * s, _steel);
            }
            var recoil = barrel.AddComponent<Animator>();
            recoil.Controller = _recoil;

            var muzzle = barrel.CreateChild("Muzzle");
            muzzle.Transform.LocalPosition = new Vector3(0, 0, length + look.MuzzleAhead);
            // bigger guns, bigger flashes
            var flash = _fx.TurretFlash.AddTo(muzzle.CreateChild("Flash"), playOnAwake: false);
            flash.StartSize *= 1f + look.FlashGrowthPerModel * k;
            flash.EndSize *= 1f + look.FlashGrowthPerModel * k;

            // at rest the barrel looks level, straight ahead of the head
            var zero = head.CreateChild("ZeroX");
            zero.Transform.LocalPosition = new Vector3(0, look.BarrelAt.Y * s, look.ZeroAhead);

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
            tc.lm = GameLayers.LineOfFireMask;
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

        /// <summary><paramref name="barrels"/> tubes side by side, centred, pointing along z from the origin of <paramref name="tubes"/>; <paramref name="dress"/> adds to each as it is made.</summary>
        static void TubeRow(GameObject tubes, int barrels, float spacing, float length, float width, Material material, Action<GameObject>? dress = null)
        {
            float half = Half(length);
            for (int b = 0; b < barrels; b++)
            {
                float x = (b - Half(barrels - 1)) * spacing;
                var tube = tubes.CreateChild("Tube_" + b);
                tube.Transform.LocalPosition = new Vector3(x, 0, half);
                tube.Transform.LocalEulerAngles = CoinFaceUp;
                AddMesh(tube, PrimitiveMesh.Cylinder, material, new Vector3(width, half, width));
                dress?.Invoke(tube);
            }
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
            var a = Data.Artillery;
            var look = a.Spot;
            var spotGo = Scene.CreateObject(name, at);
            spotGo.Layer = GameLayers.Zone;
            var zone = spotGo.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = look.Zone.Size;
            zone.Center = look.Zone.At;

            // the price display: label, coin and the pad the character stands on; all go once bought
            var display = spotGo.CreateChild("PriceDisplay");
            var label = display.CreateChild("Cost");
            label.Transform.LocalPosition = look.LabelAt;
            var text = label.AddComponent<WorldText>();
            text.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.Color = Color.White;
            text.FontSize = look.LabelSize;
            var coin = Part(display, "Coin", look.Coin, 1f, PrimitiveMesh.Cylinder, _gold);
            coin.Transform.LocalEulerAngles = CoinFaceUp;
            Part(display, "Pad", look.Pad, 1f, PrimitiveMesh.Plane, _marker);
            Part(display, "Ghost", look.Ghost, 1f, PrimitiveMesh.Cube, _marker);

            // the piece, its emplacement and its station's place, hidden until bought
            piece = Scene.CreateObject("Art_" + id, at);
            var shell = CreateShell("Shell_" + id);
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

            var e = a.Emplacement;
            var emplacement = Scene.CreateObject("ArtEmplacement_" + id, at);
            for (int i = 0; i < e.Bags; i++)
            {
                float angle = MathF.PI * (e.ArcFrom + (e.ArcTo - e.ArcFrom) * i / (e.Bags - 1));
                var bag = emplacement.CreateChild("Sandbag_" + i);
                bag.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * e.Radius, e.Height, MathF.Sin(angle) * e.Radius);
                // each bag lies along the arc
                bag.Transform.LocalEulerAngles = new Vector3(0, -angle * MathX.Rad2Deg + 90f, 0);
                AddMesh(bag, PrimitiveMesh.Cube, _sandbag, e.BagSize);
            }
            emplacement.SetActive(false);

            // the piece's upgrade station is built on this object, and its name keys the station's stored
            // level: never rename it
            stationSlot = Scene.CreateObject(UpgradesLevel.ArtStationName(id), at + _artStationOffset);
            stationSlot.SetActive(false);

            var spot = spotGo.AddComponent<ArtBuyController>();
            spot.OpenObject = piece;
            spot.OpenObject_Trigger = stationSlot;
            spot.OpenObject2 = emplacement;
            spot.GC = gc;
            spot.Cost = price;
            spot.CostText = text;
            spot.MakeKeys();
            spotGo.SetActive(false);
            return spot;
        }

        /// <summary>Artillery model <paramref name="k"/> (1-based): a working piece of its own, sharing the impact points and shell.</summary>
        public ArtFiringSC CreateArtModel(string name, Transform? parent, int k, int id, GameObject shell, Transform[] impactPoints)
        {
            var a = Data.Artillery;
            var look = a.Look;
            float s = look.Scale + look.ScalePerModel * k;
            int barrels = a.Barrels[Math.Clamp(k - 1, 0, a.Barrels.Length - 1)];
            var root = Scene.CreateObject(name, parent);

            Part(root, "Carriage", look.Carriage, s, PrimitiveMesh.Cube, _olive, out var carriage);
            carriage.CastsBlobShadow = true;
            foreach (int side in Sides)
                Part(root, "Wheel", look.Wheel, s, PrimitiveMesh.Cylinder, _dark, side).Transform.LocalEulerAngles = AlongX;

            // raised a little: the muzzle shot flies out over the wall into the field
            var barrel = root.CreateChild("Barrel");
            barrel.Transform.LocalPosition = look.BarrelAt * s;
            barrel.Transform.LocalEulerAngles = new Vector3(look.BarrelPitch, 0, 0);
            var tubes = barrel.CreateChild("Tubes");
            float length = (look.BarrelLength + look.BarrelLengthPerModel * k) * s;
            var ringMaterial = k >= look.BrassFromModel ? _brass : _steel;
            var ringSize = new Vector3(look.RingWidth * s, look.RingHeight, look.RingWidth * s);
            var ringAt = new Vector3(0, length * look.RingAlong, 0);
            TubeRow(tubes, barrels, look.TubeSpacing * s, length, look.TubeWidth * s, _dark, tube =>
            {
                var ring = tube.CreateChild("Ring");
                ring.Transform.LocalPosition = ringAt;
                AddMesh(ring, PrimitiveMesh.Cylinder, ringMaterial, ringSize);
            });
            var recoil = barrel.AddComponent<Animator>();
            recoil.Controller = _artRecoil;

            var muzzle = barrel.CreateChild("Muzzle");
            muzzle.Transform.LocalPosition = new Vector3(0, 0, length + look.MuzzleAhead);
            var flash = _fx.ArtFlash.AddTo(muzzle.CreateChild("Flash"), playOnAwake: false);
            flash.StartSize *= 1f + look.FlashGrowthPerModel * k;
            flash.EndSize *= 1f + look.FlashGrowthPerModel * k;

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
            var look = a.ShellLook;
            var root = GameObject.CreateTemplate(name);

            var projectile = root.CreateChild("Projectile");
            projectile.Transform.LocalPosition = a.ShellDrop;
            AddMesh(projectile, PrimitiveMesh.Capsule, _shell, look.ProjectileSize);
            _fx.ShellTrail.AddTo(projectile.CreateChild("Trail"), playOnAwake: true);
            projectile.SetActive(false);

            var boomObject = root.CreateChild("Explosion");
            boomObject.Transform.LocalPosition = new Vector3(0, look.ExplosionHeight, 0);
            var boom = _fx.ShellBlast.AddTo(boomObject, playOnAwake: false);

            var blast = root.CreateChild("Blast");
            blast.Layer = GameLayers.WeaponZone;
            blast.Transform.LocalPosition = new Vector3(0, look.BlastHeight, 0);
            var sphere = blast.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = a.BlastRadius;
            blast.AddComponent<BombSC>().Damage = a.BlastDamage;
            blast.SetActive(false);

            Mark(root, "Warning", look, a.BlastRadius * look.WarningWidth, _warning);
            Mark(root, "Scorch", look, a.BlastRadius * look.ScorchWidth, _crater).SetActive(false);

            var sc = root.AddComponent<ShotArtController>();
            sc.Shot = projectile.Transform;
            sc.Speed = a.ShellSpeed;
            sc.PS = boom;
            sc.BombObject = blast;
            sc.Cooldown = a.ShotCoolDown;
            return root;
        }

        /// <summary>A flat disc on the ground under the shell's impact.</summary>
        static GameObject Mark(GameObject root, string name, WeaponsData.ShellLookData look, float width, Material material)
        {
            var mark = root.CreateChild(name);
            mark.Transform.LocalPosition = new Vector3(0, look.MarkHeight, 0);
            AddMesh(mark, PrimitiveMesh.Cylinder, material, new Vector3(width, look.MarkThickness, width));
            return mark;
        }
    }
}
