using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The upgrade stations in the world: one on every pillar (turret number = pillar number), one at each
/// artillery piece, the factory station and the units station, each with a ring on the ground that
/// fills while the player waits for the window. Built after the fortifications (the pillars carry
/// their stations) and the windows (the stations write the windows' strips). Station object names are
/// stored keys (name + "_Lvl"): keep them distinct and never rename them.
/// </summary>
public static class UpgradesLevel
{
    // ---- numbers -------------------------------------------------------------------------------------
    /// <summary>Price per pillar station level, index = level; level 0 buys the turret.</summary>
    public static readonly int[] TurretCostBox = [60, 80, 110, 150, 200, 260, 330, 410, 500, 600, 720];
    /// <summary>Price per artillery and factory station level, index = level (they start at 1).</summary>
    public static readonly int[] StationCostBox = [0, 100, 150, 220, 300, 400, 520, 660, 820, 1000, 1200];
    /// <summary>The machine's playback speed per factory station level: 1.0 at level 1 to 2.0 at level 10.</summary>
    public static readonly float[] FactorySpeedBox = [1f, 1f, 1.111f, 1.222f, 1.333f, 1.444f, 1.556f, 1.667f, 1.778f, 1.889f, 2f];
    public static readonly Vector3 FactoryStationPosition = new(-6, 0, -18);
    public static readonly Vector3 UnitsStationPosition = new(8, 0, -14);
    /// <summary>The artillery spots, by artillery number; a station stands south of each piece.</summary>
    public static readonly Vector3[] ArtSpots = [new(-10, 0, -8), new(10, 0, -8)];
    public static readonly Vector3 ArtStationOffset = new(0, 0, -3f);
    /// <summary>The pillar station's zone on the base side of the pillar, where the player stands.</summary>
    public static readonly Vector3 PillarZoneCentre = new(0, 1.5f, -2.2f);
    /// <summary>Small enough that the zones of the two door pillars, 4 m apart, never hold the player at once.</summary>
    public const float PillarZoneRadius = 1.35f;
    public static readonly Vector3 StationZoneSize = new(2.6f, 2.5f, 2.6f);
    public const float RingRadius = 1.25f;
    const int RingSegments = 24;
    public const int ModelCount = UpgradeStation.MaxLvl;

    public const string FactoryStationName = "FactoryStation";
    public const string UnitsStationName = "UnitsStation";
    public static string PillarStationName(int pillar) => "TurretStation_" + pillar.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string ArtStationName(int id) => "ArtStation_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static readonly Material RingLit = new("StationRingLit", Color.FromRgb(255, 214, 64));
    static readonly Material RingUnlit = new("StationRingUnlit", Color.FromRgba(40, 46, 60, 200));
    static readonly Material Metal = new("TurretMetal", Color.FromRgb(88, 96, 112));
    static readonly Material MetalDark = new("TurretMetalDark", Color.FromRgb(52, 56, 66));
    static readonly Material Coin = new("StationCoin", Color.FromRgb(255, 196, 40));
    static readonly Material Pedestal = new("StationPedestal", Color.FromRgb(70, 120, 200));

    public static void Build(LevelContext ctx, WindowsLevel.Windows windows)
    {
        for (int i = 0; i < ctx.Pillars.Count; i++) BuildPillarStation(ctx, windows, ctx.Pillars[i], i);
        BuildArtStations(ctx, windows);
        BuildFactoryStation(ctx, windows);
        BuildUnitsStation(ctx);
    }

    // ---- pillar stations -----------------------------------------------------------------------------

    public static Stolb_Upgrade_Controller BuildPillarStation(LevelContext ctx, WindowsLevel.Windows? windows, StolbController pillar, int id)
    {
        var p = pillar.Transform;
        var container = p.GetChild(Stolb_Upgrade_Controller.ModelContainerChild).GameObject;
        if (container.Transform.ChildCount < ModelCount) AddTurretModels(container);
        // level 0: no turret shows until one is bought
        for (int i = 0; i < container.Transform.ChildCount; i++) container.Transform.GetChild(i).GameObject.SetActive(false);

        var go = pillar.GameObject.CreateChild(PillarStationName(id));
        go.Layer = LevelContext.LayerStationZone;
        var zone = go.AddComponent<CapsuleCollider>();
        zone.IsTrigger = true;
        zone.Radius = PillarZoneRadius;
        zone.Height = 3f;
        zone.Center = PillarZoneCentre;

        // the ring and the turret's price sign show with the built pillar (its child 5)
        var shownWhenBuilt = p.GetChild(5).GameObject;
        var ring = CreateRing(ctx.Scene, go.Name + "_Ring", shownWhenBuilt.Transform, p.Position + new Vector3(0, 0.06f, PillarZoneCentre.Z));
        var sign = ctx.Scene.CreateObject(go.Name + "_Price", shownWhenBuilt.Transform);
        sign.Transform.Position = p.Position + new Vector3(0, 6.2f, 0);
        var text = sign.AddComponent<WorldText>();
        text.Text = TurretCostBox[0].ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.FontSize = 0.9f;
        text.Color = Color.White;
        text.Transform.Position += new Vector3(-0.35f, 0, 0);
        var coin = sign.CreateChild("Coin");
        coin.Transform.LocalPosition = new Vector3(1.05f, 0, 0);
        coin.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        AddMesh(coin, PrimitiveMesh.Cylinder, Coin, new Vector3(0.5f, 0.05f, 0.5f));

        var s = go.AddComponent<Stolb_Upgrade_Controller>();
        s.ID = id;
        s.Lvl = 0;
        s.CostBox = (int[])TurretCostBox.Clone();
        s.GC = ctx.GameController;
        s.uiLoading = ring;
        s.OBjObj = sign;
        if (windows != null)
        {
            s.Lvl_Text = windows.TurretStrip.Lvl_Text;
            s.Cost_Text = windows.TurretStrip.Cost_Text;
            s.BuyButton = windows.TurretStrip.BuyButton;
            s.MaxButton = windows.TurretStrip.MaxButton;
        }
        return s;
    }

    /// <summary>Stand-in turret models (base, head, barrels) for a container the weapons have not filled: they grow with the level.</summary>
    static void AddTurretModels(GameObject container)
    {
        for (int k = container.Transform.ChildCount; k < ModelCount; k++)
        {
            float size = 0.8f + 0.05f * k;
            int barrels = 1 + k / 3;
            var m = container.CreateChild("Turret_" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            m.Transform.LocalScale = new Vector3(size);
            var b = m.CreateChild("Base");
            b.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            AddMesh(b, PrimitiveMesh.Cylinder, MetalDark, new Vector3(1.1f, 0.4f, 1.1f));
            var head = m.CreateChild("Head");
            head.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
            AddMesh(head, PrimitiveMesh.Cube, Metal, new Vector3(0.8f, 0.55f, 0.9f));
            for (int i = 0; i < barrels; i++)
            {
                var barrel = head.CreateChild("Barrel");
                barrel.Transform.LocalPosition = new Vector3((i - (barrels - 1) * 0.5f) * 0.22f, 0.05f, 0.75f);
                AddMesh(barrel, PrimitiveMesh.Cube, MetalDark, new Vector3(0.12f, 0.12f, 0.9f));
            }
        }
    }

    // ---- artillery stations --------------------------------------------------------------------------

    static void BuildArtStations(LevelContext ctx, WindowsLevel.Windows windows)
    {
        for (int id = 0; id < ArtSpots.Length; id++)
        {
            var piece = id < ctx.ArtPieces.Count ? ctx.ArtPieces[id] : null;
            var container = id < ctx.ArtModelContainers.Count ? ctx.ArtModelContainers[id] : null;
            if (piece == null)
            {
                // no artillery piece in this scene yet: a stand-in that shows from the second wave on
                piece = ctx.Scene.CreateObject("ArtPiece_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), ArtSpots[id]);
                container = piece.CreateChild("Models");
                AddArtModels(container);
                piece.SetActive(false);
                ctx.ArtBox.Add(piece);
            }
            // the weapons builder leaves a hidden place for the station that the spot reveals with the piece
            var slot = id < ctx.ArtStationSlots.Count ? ctx.ArtStationSlots[id] : null;
            var station = BuildArtStation(ctx, piece, container, id, slot);
            station.Lvl_Text = windows.ArtStrip.Lvl_Text;
            station.Cost_Text = windows.ArtStrip.Cost_Text;
            station.BuyButton = windows.ArtStrip.BuyButton;
            station.MaxButton = windows.ArtStrip.MaxButton;
        }
    }

    public static Art_Controller_SC BuildArtStation(LevelContext ctx, GameObject piece, GameObject? container, int id, GameObject? slot = null)
    {
        var at = piece.Transform.Position + ArtStationOffset;
        var go = slot ?? ctx.Scene.CreateObject(ArtStationName(id), piece.Transform);
        go.Transform.Position = at;
        go.Layer = LevelContext.LayerStationZone;
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = StationZoneSize;
        zone.Center = new Vector3(0, StationZoneSize.Y * 0.5f, 0);
        var ring = CreateRing(ctx.Scene, go.Name + "_Ring", go.Transform, at + new Vector3(0, 0.06f, 0));

        var s = go.AddComponent<Art_Controller_SC>();
        s.ID = id;
        s.CostBox = (int[])StationCostBox.Clone();
        s.GC = ctx.GameController;
        s.uiLoading = ring;
        s.UpgradeBox = container;
        return s;
    }

    static void AddArtModels(GameObject container)
    {
        for (int k = container.Transform.ChildCount; k < ModelCount; k++)
        {
            float size = 1f + 0.06f * k;
            var m = container.CreateChild("Art_" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            m.Transform.LocalScale = new Vector3(size);
            var b = m.CreateChild("Base");
            b.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            AddMesh(b, PrimitiveMesh.Cube, MetalDark, new Vector3(1.6f, 0.6f, 1.6f));
            var barrel = m.CreateChild("Barrel");
            barrel.Transform.LocalPosition = new Vector3(0, 1.0f, 0.4f);
            barrel.Transform.LocalEulerAngles = new Vector3(-35, 0, 0);
            AddMesh(barrel, PrimitiveMesh.Cylinder, Metal, new Vector3(0.45f, 1.6f, 0.45f));
            m.SetActive(k == 0);
        }
    }

    // ---- factory and units stations ------------------------------------------------------------------

    static void BuildFactoryStation(LevelContext ctx, WindowsLevel.Windows windows)
    {
        var go = StationObject(ctx, FactoryStationName, FactoryStationPosition, "FACTORY", out var ring);
        var s = go.AddComponent<FactoryUpgradeController>();
        s.CostBox = (int[])StationCostBox.Clone();
        s.SpeedBox = (float[])FactorySpeedBox.Clone();
        s.GC = ctx.GameController;
        s.uiLoading = ring;
        s.Lvl_Text = windows.FactoryStrip.Lvl_Text;
        s.Cost_Text = windows.FactoryStrip.Cost_Text;
        s.BuyButton = windows.FactoryStrip.BuyButton;
        s.MaxButton = windows.FactoryStrip.MaxButton;
        var factory = ctx.Factory;
        if (factory != null && factory.Transform.ChildCount > 0)
            s.Factory_Animator = factory.Transform.GetChild(0).GameObject.GetComponent<Animator>();
        var fx = go.CreateChild("UpgradeEffect");
        fx.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        s.PS = ctx.Level.Effects.WallComplete.AddTo(fx, playOnAwake: false);
    }

    static void BuildUnitsStation(LevelContext ctx)
    {
        var go = StationObject(ctx, UnitsStationName, UnitsStationPosition, "UNITS", out var ring);
        go.AddComponent<CharacterUpgradeMenu>().uiLoading = ring;
    }

    /// <summary>A standing station: its zone, a pedestal with a label, and the ring.</summary>
    static GameObject StationObject(LevelContext ctx, string name, Vector3 at, string caption, out UIWindowLoading ring)
    {
        var go = ctx.Scene.CreateObject(name, at);
        go.Layer = LevelContext.LayerStationZone;
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = StationZoneSize;
        zone.Center = new Vector3(0, StationZoneSize.Y * 0.5f, 0);
        var post = go.CreateChild("Pedestal");
        post.Transform.LocalPosition = new Vector3(0, 0.05f, RingRadius + 0.55f);
        AddMesh(post, PrimitiveMesh.Cube, Pedestal, new Vector3(0.9f, 0.1f, 0.5f));
        var label = go.CreateChild("Caption");
        label.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
        label.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        var text = label.AddComponent<WorldText>();
        text.Text = caption;
        text.FontSize = 0.7f;
        text.Color = Color.White;
        ring = CreateRing(ctx.Scene, name + "_Ring", go.Transform, at + new Vector3(0, 0.06f, 0));
        return go;
    }

    /// <summary>The fill indicator: a hidden image holds the fill amount, a ring of segments on the ground shows it.</summary>
    static UIWindowLoading CreateRing(Scene scene, string name, Transform parent, Vector3 worldCentre)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.Position = worldCentre;
        var segments = new MeshRenderer[RingSegments];
        for (int i = 0; i < RingSegments; i++)
        {
            float a = i * MathF.Tau / RingSegments; // clockwise from north, seen from above
            var seg = go.CreateChild("Segment_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            seg.Transform.LocalPosition = new Vector3(MathF.Sin(a) * RingRadius, 0, MathF.Cos(a) * RingRadius);
            seg.Transform.LocalEulerAngles = new Vector3(0, a * 180f / MathF.PI, 0);
            segments[i] = AddMesh(seg, PrimitiveMesh.Cube, RingLit, new Vector3(0.3f, 0.05f, 0.14f));
        }
        // the image has no place on the screen: it only carries the fill amount
        var holder = go.CreateChild("Fill");
        holder.SetActive(false);
        var image = holder.AddComponent<Image>();
        image.FillMethod = FillMethod.Radial360;
        var loading = go.AddComponent<UIWindowLoading>();
        loading.fillAmount = image;
        var view = go.AddComponent<StationFillRing>();
        view.source = image;
        view.segments = segments;
        view.lit = RingLit;
        view.unlit = RingUnlit;
        return loading;
    }
}
