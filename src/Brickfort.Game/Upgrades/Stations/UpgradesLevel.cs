using static Brickfort.Game.LevelMeshes;
using System.Globalization;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The upgrade stations in the world: one on every pillar (turret number = pillar number), one at each
/// artillery piece, the factory station and the units station, each with a ring on the ground that
/// fills while the player waits for the window. Built after the guns (the pillars' containers hold
/// the turrets, the artillery spots leave a place for their stations) and the windows (the stations
/// write the windows' strips). Numbers come from Level/upgrades.json. Station object names are stored
/// keys (name + "_Lvl"): keep them distinct and never rename them.
/// </summary>
public static class UpgradesLevel
{
    public const string FactoryStationName = "FactoryStation";
    public const string UnitsStationName = "UnitsStation";
    public static string PillarStationName(int pillar) => "TurretStation_" + pillar.ToString(CultureInfo.InvariantCulture);
    public static string ArtStationName(int id) => "ArtStation_" + id.ToString(CultureInfo.InvariantCulture);

    public static void Build(LevelContext ctx, WindowsLevel.Windows windows)
    {
        var kit = new Kit(ctx);
        for (int i = 0; i < ctx.Pillars.Count; i++) kit.PillarStation(windows, ctx.Pillars[i], i);
        for (int i = 0; i < ctx.ArtPieces.Count; i++)
        {
            int id = i < ctx.ArtIDs.Count ? ctx.ArtIDs[i] : i;
            var slot = i < ctx.ArtStationSlots.Count ? ctx.ArtStationSlots[i] : null;
            var container = i < ctx.ArtModelContainers.Count ? ctx.ArtModelContainers[i] : null;
            kit.ArtStation(windows, ctx.ArtPieces[i], container, id, slot);
        }
        kit.FactoryStation(windows);
        kit.UnitsStation();
    }

    sealed class Kit
    {
        readonly LevelContext _ctx;
        readonly UpgradesData.StationsData _s;
        readonly Material _ringLit, _ringUnlit, _coin, _pedestal;
        readonly Color _label;

        public Kit(LevelContext ctx)
        {
            _ctx = ctx;
            var data = ctx.Level.Upgrades;
            _s = data.Stations;
            _ringLit = new Material("StationRingLit", data.Look.RingLit);
            _ringUnlit = new Material("StationRingUnlit", data.Look.RingUnlit);
            _pedestal = new Material("StationPedestal", data.Look.Pedestal);
            _coin = new Material("Coin", ctx.Level.Palette.Coin);
            _label = ctx.Level.Palette.Label;
        }

        Scene Scene => _ctx.Scene;

        public Stolb_Upgrade_Controller PillarStation(WindowsLevel.Windows windows, StolbController pillar, int id)
        {
            var p = pillar.Transform;
            var go = pillar.GameObject.CreateChild(PillarStationName(id));
            go.Layer = GameLayers.StationZone;
            var zone = go.AddComponent<CapsuleCollider>();
            zone.IsTrigger = true;
            zone.Radius = _s.PillarZoneRadius;
            zone.Height = _s.PillarZoneHeight;
            zone.Center = _s.PillarZoneCentre;

            // the ring and the turret's price sign show with the built pillar
            var shownWhenBuilt = p.GetChild(StolbController.ChildIndex.Cap);
            var ring = CreateRing(go.Name + "_Ring", shownWhenBuilt, p.Position + new Vector3(_s.PillarZoneCentre.X, _s.RingLift, _s.PillarZoneCentre.Z));
            var sign = Scene.CreateObject(go.Name + "_Price", shownWhenBuilt);
            sign.Transform.Position = p.Position + new Vector3(0, _s.PriceSignHeight, 0);
            var price = sign.CreateChild("Price");
            price.Transform.LocalPosition = _s.PriceLabelAt;
            var text = price.AddComponent<WorldText>();
            text.Text = _s.TurretCostBox[0].ToString(CultureInfo.InvariantCulture);
            text.FontSize = _s.PriceFontSize;
            text.Color = _label;
            var coin = sign.CreateChild("Coin");
            coin.Transform.LocalPosition = _s.PriceCoinAt;
            coin.Transform.LocalEulerAngles = CoinFaceUp;
            AddMesh(coin, PrimitiveMesh.Cylinder, _coin, _s.PriceCoinSize);

            var s = go.AddComponent<Stolb_Upgrade_Controller>();
            s.ID = id;
            s.Lvl = 0; // no turret until one is bought
            s.CostBox = (int[])_s.TurretCostBox.Clone();
            s.GC = _ctx.GameController;
            s.uiLoading = ring;
            s.OBjObj = sign;
            s.Lvl_Text = windows.TurretStrip.Lvl_Text;
            s.Cost_Text = windows.TurretStrip.Cost_Text;
            s.BuyButton = windows.TurretStrip.BuyButton;
            s.MaxButton = windows.TurretStrip.MaxButton;
            s.MakeKeys();
            return s;
        }

        /// <summary>The station beside a piece, on the place its spot reveals with the piece (or under the piece itself).</summary>
        public Art_Controller_SC ArtStation(WindowsLevel.Windows windows, GameObject piece, GameObject? container, int id, GameObject? slot)
        {
            var at = piece.Transform.Position + _s.ArtStationOffset;
            var go = slot ?? Scene.CreateObject(ArtStationName(id), piece.Transform);
            go.Transform.Position = at;
            go.Layer = GameLayers.StationZone;
            Zone(go);
            var ring = CreateRing(go.Name + "_Ring", go.Transform, at + new Vector3(0, _s.RingLift, 0));

            var s = go.AddComponent<Art_Controller_SC>();
            s.ID = id;
            s.CostBox = (int[])_s.StationCostBox.Clone();
            s.GC = _ctx.GameController;
            s.uiLoading = ring;
            s.UpgradeBox = container;
            s.Lvl_Text = windows.ArtStrip.Lvl_Text;
            s.Cost_Text = windows.ArtStrip.Cost_Text;
            s.BuyButton = windows.ArtStrip.BuyButton;
            s.MaxButton = windows.ArtStrip.MaxButton;
            s.MakeKeys();
            return s;
        }

        public void FactoryStation(WindowsLevel.Windows windows)
        {
            var go = Standing(FactoryStationName, _s.FactoryStation, "FACTORY", out var ring);
            var s = go.AddComponent<FactoryUpgradeController>();
            s.CostBox = (int[])_s.StationCostBox.Clone();
            s.SpeedBox = (float[])_s.FactorySpeedBox.Clone();
            s.GC = _ctx.GameController;
            s.uiLoading = ring;
            s.Lvl_Text = windows.FactoryStrip.Lvl_Text;
            s.Cost_Text = windows.FactoryStrip.Cost_Text;
            s.BuyButton = windows.FactoryStrip.BuyButton;
            s.MaxButton = windows.FactoryStrip.MaxButton;
            s.MakeKeys();
            var factory = _ctx.Factory;
            if (factory != null && factory.Transform.ChildCount > 0)
                s.Factory_Animator = factory.Transform.GetChild(0).GameObject.GetComponent<Animator>();
            var fx = go.CreateChild("UpgradeEffect");
            fx.Transform.LocalPosition = new Vector3(0, _s.EffectHeight, 0);
            s.PS = _ctx.Level.Effects.WallComplete.AddTo(fx, playOnAwake: false);
        }

        public void UnitsStation()
        {
            var go = Standing(UnitsStationName, _s.UnitsStation, "UNITS", out var ring);
            go.AddComponent<CharacterUpgradeMenu>().uiLoading = ring;
        }

        void Zone(GameObject go)
        {
            var zone = go.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = _s.ZoneSize;
            zone.Center = new Vector3(0, Half(_s.ZoneSize.Y), 0);
        }

        /// <summary>A station standing on its own: its zone, a step with a caption, and the ring.</summary>
        GameObject Standing(string name, Vector3 at, string caption, out UIWindowLoading ring)
        {
            var go = Scene.CreateObject(name, at);
            go.Layer = GameLayers.StationZone;
            Zone(go);
            var step = go.CreateChild("Step");
            step.Transform.LocalPosition = _s.StepAt + new Vector3(0, 0, _s.RingRadius);
            AddMesh(step, PrimitiveMesh.Cube, _pedestal, _s.StepSize);
            var label = go.CreateChild("Caption");
            label.Transform.LocalPosition = new Vector3(0, _s.CaptionHeight, 0);
            label.Transform.LocalEulerAngles = new Vector3(_s.CaptionTilt, 0, 0);
            var text = label.AddComponent<WorldText>();
            text.Text = caption;
            text.FontSize = _s.CaptionFontSize;
            text.Color = _label;
            ring = CreateRing(name + "_Ring", go.Transform, at + new Vector3(0, _s.RingLift, 0));
            return go;
        }

        /// <summary>The fill indicator: a hidden image holds the fill amount, a ring of segments on the ground shows it.</summary>
        UIWindowLoading CreateRing(string name, Transform parent, Vector3 worldCentre)
        {
            var go = Scene.CreateObject(name, parent);
            go.Transform.Position = worldCentre;
            int n = _s.RingSegments;
            var segments = new MeshRenderer[n];
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n; // clockwise from north, seen from above
                var seg = go.CreateChild("Segment_" + i.ToString(CultureInfo.InvariantCulture));
                seg.Transform.LocalPosition = new Vector3(MathF.Sin(a) * _s.RingRadius, 0, MathF.Cos(a) * _s.RingRadius);
                seg.Transform.LocalEulerAngles = new Vector3(0, a * MathX.Rad2Deg, 0);
                segments[i] = AddMesh(seg, PrimitiveMesh.Cube, _ringLit, _s.RingSegmentSize);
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
            view.lit = _ringLit;
            view.unlit = _ringUnlit;
            return loading;
        }
    }
}
