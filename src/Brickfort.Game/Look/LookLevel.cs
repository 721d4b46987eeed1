using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The look and the first minute, laid over what the other builders made: the camera's fit to the
/// window, the tutorial arrows and the first-steps tip, the feedback pieces (a wall under attack, coins
/// flying to the counter, the bag counter, the jolt of a hit). It runs after every other builder and
/// only adds objects and components; the rules' components keep their wiring. Its numbers are in
/// Level/look.json.
/// </summary>
public static class LookLevel
{
    public const string FactoryHintName = "Hint_Factory";
    public const string WallHintName = "Hint_Wall";

    static readonly Vector2 BottomCentre = new(0.5f, 0);

    public static void Build(LevelContext ctx)
    {
        // labels and arrows lean to face the camera
        float pitch = ctx.Level.Player.Camera.Pitch;
        var scene = ctx.Scene;
        var look = ctx.Level.Look;
        var fit = BuildCameraFit(scene, look.Camera);
        BuildField(ctx, look.Field);
        ClearDoorWay(ctx, look.Pads.DoorStationShift);
        BuildHints(scene, look.Hints, pitch);
        var doorHint = BuildDoorHint(ctx, look, pitch);
        // the HUD pieces go just over the joystick area and under the menus
        int uiIndex = 1;
        BuildTip(ctx, look.Tip, doorHint, ref uiIndex);
        BuildCoinFlight(ctx, look.Feedback, ref uiIndex);
        BuildHitFeedback(ctx, look, fit, ref uiIndex);
        BuildWaveHud(ctx, look.Waves, ref uiIndex);
        BuildTurretAnnounce(ctx, look.FirstMinute, ref uiIndex);
        BuildBagCounter(ctx, look.Feedback, pitch);
        BuildWallAlarms(ctx, look.Feedback);
        DressZones(ctx, new PadKit(look.Pads, pitch), look.Pads, look.Feedback, look.FirstMinute, look.Labels);
        ScaleFigures(ctx, look.Scale);
        BuildJoystickShow(ctx);
        BandTurrets(ctx, look);
        PlateLabels(ctx, look.Labels);
        MarkShortPrices(ctx, look.Labels);
        BuildTentPops(ctx, look.FirstMinute);
        DressBosses(ctx, look.Waves);
        var room = scene.CreateObject("WindowRoom").AddComponent<WindowRoom>();
        room.UI = ctx.Scene.FindComponent<UIController>(includeInactive: true);
        room.Fit = fit;
        room.TopBand = ctx.Level.Hud.TopBandHeight;
        room.MinRoom = look.Camera.WindowRoom;
        var bands = scene.CreateObject("LabelBands").AddComponent<LabelBands>();
        bands.Cam = scene.MainCamera;
        bands.TopBand = ctx.Level.Hud.TopBandHeight;
        bands.BottomBand = ctx.Level.Hud.BottomBandHeight;
        bands.Builder = ctx.PlayerRoot?.Transform;
        bands.BuilderHeight = look.Scale.BuilderHeight;
        bands.BuilderHalfWidth = look.Scale.BuilderHalfWidth;
        bands.BuilderFeet = look.Scale.CharacterFeet;
    }

    static CameraFit? BuildCameraFit(Scene scene, LookData.CameraData d)
    {
        var cam = scene.MainCamera;
        if (cam == null) return null;
        var fit = cam.GameObject.AddComponent<CameraFit>();
        fit.Cam = cam;
        fit.FieldOfView = d.FieldOfView;
        fit.MinHalfWidthTan = d.MinHalfWidthTan;
        fit.MaxPullBack = d.MaxPullBack;
        fit.Zoom = d.Zoom;
        fit.Lead = d.Lead;
        fit.ShiftRate = d.ShiftRate;
        cam.FieldOfView = d.FieldOfView;
        return fit;
    }

    // ---- the field beyond the wall ----------------------------------------------------------------------

    /// <summary>
    /// The land the enemies cross: a trodden path from each spawn point along its way to the wall, and
    /// trees and rocks off the paths. Flat colours and primitives, no colliders: it is only seen, and as it
    /// never moves the window merges it with the other still scenery.
    /// </summary>
    static void BuildField(LevelContext ctx, LookData.FieldData d)
    {
        var scene = ctx.Scene;
        var field = scene.CreateObject("Field");
        var path = new Material("FieldPath", d.Path) { Noise = 0.6f };
        var trunk = new Material("TreeTrunk", d.Trunk);
        var leaves = new Material("TreeLeaves", d.Leaves);
        var leavesDark = new Material("TreeLeavesDark", d.LeavesDark);
        var rock = new Material("FieldRock", d.Rock);

        var spawns = ctx.Level.Waves.Spawns;
        foreach (float x in spawns.X)
        {
            var start = new Vector2(x, spawns.Z);
            var turn = new Vector2(x, spawns.Z - spawns.FirstWaypointSouth);
            var end2 = new Vector2(x * spawns.SecondWaypointXShare, spawns.SecondWaypointZ);
            // the second leg ends at the wall line, where the sand begins
            float t = turn.Y / Math.Max(0.01f, turn.Y - end2.Y);
            var atWall = Vector2.Lerp(turn, end2, t);
            PathLeg(field, start, turn, d, path);
            PathLeg(field, turn, atWall, d, path);
        }
        foreach (var tr in d.Trees)
        {
            float k = tr.Z;
            var tree = field.CreateChild("Tree");
            tree.Transform.LocalPosition = new Vector3(tr.X, 0f, tr.Y);
            var stem = tree.CreateChild("Trunk");
            stem.Transform.LocalPosition = new Vector3(0, 0.9f * k, 0);
            AddMesh(stem, PrimitiveMesh.Cylinder, trunk, new Vector3(0.45f, 1.8f, 0.45f) * k);
            var crown = tree.CreateChild("Crown");
            crown.Transform.LocalPosition = new Vector3(0, 2.6f * k, 0);
            AddMesh(crown, PrimitiveMesh.Sphere, leaves, new Vector3(2.4f, 2.2f, 2.4f) * k);
            var top = tree.CreateChild("Top");
            top.Transform.LocalPosition = new Vector3(0.3f * k, 3.6f * k, -0.2f * k);
            AddMesh(top, PrimitiveMesh.Sphere, leavesDark, new Vector3(1.5f, 1.4f, 1.5f) * k);
        }
        foreach (var rk in d.Rocks)
        {
            float k = rk.Z;
            var stone = field.CreateChild("Stone");
            stone.Transform.LocalPosition = new Vector3(rk.X, 0.35f * k, rk.Y);
            stone.Transform.LocalEulerAngles = new Vector3(8f, rk.X * 37f % 90f, 5f);
            AddMesh(stone, PrimitiveMesh.Cube, rock, new Vector3(1.4f, 0.8f, 1.1f) * k);
            var pebble = field.CreateChild("Pebble");
            pebble.Transform.LocalPosition = new Vector3(rk.X + 0.9f * k, 0.18f * k, rk.Y - 0.5f * k);
            pebble.Transform.LocalEulerAngles = new Vector3(0f, rk.Y * 53f % 90f, 0f);
            AddMesh(pebble, PrimitiveMesh.Cube, rock, new Vector3(0.6f, 0.36f, 0.5f) * k);
        }
    }

    /// <summary>One straight stretch of path on the grass, from <paramref name="a"/> to <paramref name="b"/> (x, z).</summary>
    static void PathLeg(GameObject field, Vector2 a, Vector2 b, LookData.FieldData d, Material look)
    {
        var along = b - a;
        float length = along.Length();
        if (!(length > 0.01f)) return;
        var leg = field.CreateChild("Path");
        var mid = (a + b) * 0.5f;
        leg.Transform.LocalPosition = new Vector3(mid.X, d.PathHeight, mid.Y);
        leg.Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(along.X, along.Y) * MathX.Rad2Deg, 0f);
        // a little longer than the leg, so the two legs meet without a gap at the turn
        AddMesh(leg, PrimitiveMesh.Plane, look, new Vector3(d.PathWidth, 1f, length + d.PathWidth * 0.5f));
    }

    // ---- tutorial -----------------------------------------------------------------------------------

    /// <summary>A bouncing arrow with its caption, and a ring on the ground, on each hint object (the hints' own marker goes).</summary>
    static void BuildHints(Scene scene, LookData.HintData d, float pitch)
    {
        var arrow = new Material("HintArrow", d.Arrow);
        var ring = new Material("HintRing", d.Ring);
        Dress(scene.Find(FactoryHintName), d.FactoryCaption, arrow, ring, d, pitch);
        Dress(scene.Find(WallHintName), d.WallCaption, arrow, ring, d, pitch);
    }

    static void Dress(GameObject? hint, string caption, Material arrow, Material ring, LookData.HintData d, float pitch)
    {
        float HintArrowLength = d.ArrowLength;
        if (hint == null) return;
        var marker = hint.GetComponent<MeshRenderer>();
        if (marker != null) marker.Enabled = false;

        var bob = hint.CreateChild("Bob");
        // the arrow points down at the spot, turned to the camera like the labels: a shaft and a head
        // of two slanted bars meeting at the tip
        var turn = bob.CreateChild("Arrow");
        turn.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        var shaft = turn.CreateChild("Shaft");
        shaft.Transform.LocalPosition = new Vector3(0, Half(HintArrowLength) + d.ShaftLift, 0);
        AddMesh(shaft, PrimitiveMesh.Cube, arrow, new Vector3(d.ShaftSize.X, HintArrowLength, d.ShaftSize.Y));
        foreach (int side in Sides)
        {
            var bar = turn.CreateChild(side < 0 ? "HeadLeft" : "HeadRight");
            bar.Transform.LocalPosition = new Vector3(side * d.HeadBarAt.X, d.HeadBarAt.Y, d.HeadBarAt.Z);
            bar.Transform.LocalEulerAngles = new Vector3(0, 0, -side * d.HeadBarSlant);
            AddMesh(bar, PrimitiveMesh.Cube, arrow, d.HeadBarSize);
        }
        var label = bob.CreateChild("Caption");
        label.Transform.LocalPosition = d.CaptionAt + new Vector3(0, HintArrowLength, 0);
        label.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        var text = label.AddComponent<WorldText>();
        text.Text = caption;
        text.Color = Color.White;
        text.FontSize = d.CaptionSize;

        // the ring lies on the ground under the hint
        var r = hint.CreateChild("Ring");
        r.Transform.Position = new Vector3(hint.Transform.Position.X, d.RingHeight, hint.Transform.Position.Z);
        AddMesh(r, PrimitiveMesh.Cylinder, ring, new Vector3(d.RingSize, d.RingThickness, d.RingSize));

        var h = hint.AddComponent<HintArrow>();
        h.Bob = bob.Transform;
        h.Ring = r.Transform;
        h.Height = d.BobHeight;
        h.Rate = d.BobRate;
    }

    /// <summary>An arrow just beyond the door, for the first wave's "step out" line; hidden until then.</summary>
    static GameObject? BuildDoorHint(LevelContext ctx, LookData look, float pitch)
    {
        StolbController? a = null;
        foreach (var p in ctx.Pillars)
            if (p.DoorStolb != null) { a = p; break; }
        if (a?.DoorStolb == null) return null;
        var mid = (a.Transform.Position + a.DoorStolb.Transform.Position) * 0.5f;
        var hint = ctx.Scene.CreateObject("Hint_Door", new Vector3(mid.X, 0f, mid.Z) + look.FirstMinute.DoorHintAt);
        var d = look.Hints;
        Dress(hint, look.FirstMinute.DoorCaption, new Material("HintArrow", d.Arrow), new Material("HintRing", d.Ring), d, pitch);
        hint.SetActive(false);
        return hint;
    }

    static void BuildTip(LevelContext ctx, LookData.TipData d, GameObject? doorHint, ref int uiIndex)
    {
        if (ctx.CanvasRoot == null) return;
        var panel = UiObject(ctx.CanvasRoot, "TutorialTip", Vector2.Zero, Vector2.UnitX, BottomCentre, new Vector2(0, d.Bottom), new Vector2(-Both(d.SideMargin), d.Height), ref uiIndex);
        var shade = panel.AddComponent<Image>();
        shade.Sprite = "panel";
        shade.Color = d.Shade;
        shade.RaycastTarget = false;
        var label = panel.AddComponent<TextLabel>();
        label.FontSize = d.FontSize;
        label.Color = d.Ink;
        label.Align = TextAlign.Center;
        label.Text = TutorialTip.WalkText;

        // on an object of its own: it hides the panel and must go on watching
        var tip = ctx.Scene.CreateObject("TutorialTipDriver").AddComponent<TutorialTip>();
        tip.GC = ctx.GameController;
        tip.SM = ctx.SpawnManager;
        tip.PC = ctx.PlayerController;
        tip.Bag = ctx.PlayerBag;
        tip.DoorHint = doorHint;
        tip.Turrets = ctx.Scene.FindComponents<Stolb_Upgrade_Controller>(includeInactive: true).ToArray();
        tip.Panel = panel;
        tip.Text = label;
        tip.WalkDistance = d.WalkDistance;
        tip.FightSeconds = d.FightSeconds;
    }

    static readonly Vector2 TopCentre = new(0.5f, 1f);

    /// <summary>A banner on the canvas: a shaded strip with one line of text on it.</summary>
    static (GameObject banner, TextLabel text) Banner(LevelContext ctx, string name, Vector2 anchor, Vector2 at, Vector2 box, string text, float fontSize, Color ink, Color back, ref int uiIndex)
    {
        var go = UiObject(ctx.CanvasRoot!, name, anchor, anchor, new Vector2(0.5f, anchor.Y), at, box, ref uiIndex);
        var shade = go.AddComponent<Image>();
        shade.Sprite = "panel";
        shade.Color = back;
        shade.RaycastTarget = false;
        var label = go.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Color = ink;
        label.Align = TextAlign.Center;
        label.Text = text;
        go.SetActive(false);
        return (go, label);
    }

    static void BuildWaveHud(LevelContext ctx, LookData.WavesLookData d, ref int uiIndex)
    {
        if (ctx.CanvasRoot == null) return;
        var (boss, _) = Banner(ctx, "BossWaveBanner", BottomCentre, d.BossBannerAt, d.BossBannerBox, d.BossBanner, d.BossBannerSize, d.BossBannerInk, d.BossBannerBack, ref uiIndex);
        int at = d.LeftFormat.IndexOf("{0}", StringComparison.Ordinal);
        string prefix = at < 0 ? d.LeftFormat + " " : d.LeftFormat[..at], suffix = at < 0 ? "" : d.LeftFormat[(at + 3)..];
        var (left, leftText) = Banner(ctx, "EnemiesLeft", TopCentre, d.LeftAt, d.LeftBox, prefix + "0" + suffix, d.LeftSize, d.LeftInk, d.LeftBack, ref uiIndex);
        var hud = ctx.Scene.CreateObject("WaveHud").AddComponent<WaveHud>();
        hud.GC = ctx.GameController;
        hud.SM = ctx.SpawnManager;
        hud.BossBanner = boss;
        hud.LeftPanel = left;
        hud.LeftText = leftText;
        hud.LeftPrefix = prefix;
        hud.LeftSuffix = suffix;
    }

    static void BuildTurretAnnounce(LevelContext ctx, LookData.FirstMinuteData d, ref int uiIndex)
    {
        if (ctx.CanvasRoot == null) return;
        var (banner, _) = Banner(ctx, "TurretBuiltBanner", BottomCentre, d.AnnounceAt, d.AnnounceBox, d.TurretBuilt, d.AnnounceSize, d.AnnounceInk, d.AnnounceBack, ref uiIndex);
        var a = ctx.Scene.CreateObject("TurretAnnounce").AddComponent<TurretAnnounce>();
        a.Turrets = ctx.Scene.FindComponents<Stolb_Upgrade_Controller>(includeInactive: true).ToArray();
        a.Banner = banner;
        a.Seconds = d.AnnounceSeconds;
    }

    /// <summary>Bosses: a wider, taller health bar in a colour of its own.</summary>
    static void DressBosses(LevelContext ctx, LookData.WavesLookData d)
    {
        var fill = new Material("BossHpFill", d.BossBarFill);
        foreach (var enemy in ctx.EnemyTemplates)
        {
            if (!(enemy.Transform.LocalScale.X > 1.2f) || enemy.HpBar == null) continue;
            var bar = enemy.HpBar.Transform;
            bar.LocalScale = Vector3.Multiply(bar.LocalScale, d.BossBarScale);
            var r = enemy.Fill_Moover?.GameObject.GetComponent<MeshRenderer>();
            if (r != null) r.Material = fill;
        }
    }

    /// <summary>A tent bought during play appears with a puff.</summary>
    static void BuildTentPops(LevelContext ctx, LookData.FirstMinuteData d)
    {
        foreach (var tent in ctx.Scene.FindComponents<PalatkaController>(includeInactive: true))
        {
            var pop = tent.GameObject.AddComponent<TentPop>();
            pop.Model = tent.Transform.Find("Model");
            pop.Seconds = d.TentPopSeconds;
            pop.From = d.TentPopFrom;
            var puff = tent.GameObject.CreateChild("Puff");
            puff.Transform.LocalPosition = new Vector3(0, d.TentPuffHeight, 0);
            pop.Puff = ctx.Level.Effects.BuildPuff.AddTo(puff, playOnAwake: false);
            // the builder's dust would vanish on the sand: a darker, larger cloud
            pop.Puff.Color = d.TentPuff;
            pop.Puff.EndColor = d.TentPuff.WithAlpha(0f);
            pop.Puff.StartSize *= d.TentPuffSize;
            pop.Puff.EndSize *= d.TentPuffSize;
            pop.Puff.SpeedMin *= d.TentPuffSize;
            pop.Puff.SpeedMax *= d.TentPuffSize;
            // round the tent's foot, not inside it
            pop.Puff.RingRadius = d.TentPuffRing;
            // and a burst of sparks, as a finished wall gives
            pop.Sparks = ctx.Level.Effects.WallComplete.AddTo(puff.CreateChild("Sparks"), playOnAwake: false);
        }
    }

    /// <summary>Every price the money may not cover turns red while it does not: windows' rows and strips, the tags in the world.</summary>
    static void MarkShortPrices(LevelContext ctx, LookData.LabelData d)
    {
        var scene = ctx.Scene;
        var labels = new HashSet<TextLabel>();
        foreach (var row in scene.FindComponents<UpgradeContainer>(includeInactive: true))
            if (row.txtCost != null) labels.Add(row.txtCost);
        foreach (var s in scene.FindComponents<Stolb_Upgrade_Controller>(includeInactive: true))
            if (s.Cost_Text != null) labels.Add(s.Cost_Text);
        foreach (var s in scene.FindComponents<Art_Controller_SC>(includeInactive: true))
            if (s.Cost_Text != null) labels.Add(s.Cost_Text);
        foreach (var s in scene.FindComponents<FactoryUpgradeController>(includeInactive: true))
            if (s.Cost_Text != null) labels.Add(s.Cost_Text);
        foreach (var n in scene.FindComponents<NextTentCost>(includeInactive: true))
            if (n.CostText != null) labels.Add(n.CostText);
        foreach (var label in labels)
        {
            var sp = label.GameObject.AddComponent<ShortPrice>();
            sp.GC = ctx.GameController;
            sp.Label = label;
            sp.Short = d.Short;
        }
        foreach (var ring in scene.FindComponents<PriceRing>(includeInactive: true))
        {
            var text = ring.GameObject.GetComponent<WorldText>();
            if (text == null) continue;
            var sp = ring.GameObject.AddComponent<ShortPrice>();
            sp.GC = ctx.GameController;
            sp.World = text;
            sp.Short = d.Short;
        }
    }

    // ---- feedback -----------------------------------------------------------------------------------

    static void BuildCoinFlight(LevelContext ctx, LookData.FeedbackData d, ref int uiIndex)
    {
        if (ctx.CanvasRoot == null) return;
        var root = UiObject(ctx.CanvasRoot, "CoinFlight", Vector2.Zero, Vector2.One, CanvasMiddle, Vector2.Zero, Vector2.Zero, ref uiIndex);
        var coins = new Image[d.CoinPool];
        for (int i = 0; i < coins.Length; i++)
        {
            var c = root.CreateChild("FlyingCoin_" + i);
            var r = c.AddComponent<UIRect>();
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.SizeDelta = new Vector2(d.CoinSize, d.CoinSize);
            var img = c.AddComponent<Image>();
            img.Sprite = "coin";
            img.Color = d.CoinColour;
            img.RaycastTarget = false;
            coins[i] = img;
            c.SetActive(false);
        }
        var flight = root.AddComponent<CoinFlight>();
        flight.Coins = coins;
        flight.Duration = d.CoinSeconds;
        flight.Stagger = d.CoinStagger;
        flight.Burst = d.CoinBurst;
        flight.PopScale = d.PopScale;
        flight.PopSeconds = d.PopSeconds;
        var panel = ctx.CanvasRoot.Transform.Find("MoneyPanel");
        flight.Pop = panel;
        flight.Target = panel?.Find("CoinIcon")?.GameObject.GetComponent<UIRect>();
        flight.Cam = ctx.Scene.MainCamera;

        foreach (var enemy in ctx.EnemyTemplates)
        {
            var fx = enemy.partidleDestroy;
            if (fx == null || fx.GetComponent<KillCoins>() != null) continue;
            var kc = fx.AddComponent<KillCoins>();
            kc.Flight = flight;
            kc.Coins = d.CoinsPerKill;
        }
    }

    static void BuildHitFeedback(LevelContext ctx, LookData look, CameraFit? fit, ref int uiIndex)
    {
        if (ctx.CanvasRoot == null || ctx.PlayerController == null) return;
        var overlay = UiObject(ctx.CanvasRoot, "HitFlash", Vector2.Zero, Vector2.One, CanvasMiddle, Vector2.Zero, Vector2.Zero, ref uiIndex);
        var img = overlay.AddComponent<Image>();
        img.Sprite = "vignette";
        img.Color = look.Feedback.HitFlash.WithAlpha(look.Feedback.HitFlashAlpha);
        img.RaycastTarget = false;

        var fb = ctx.Scene.CreateObject("HitFeedback").AddComponent<HitFeedback>();
        fb.PC = ctx.PlayerController;
        fb.Fit = fit;
        fb.Overlay = img;
        fb.Flash = new Material("PlayerHitFlash", look.Feedback.BodyFlash);
        fb.OverlayAlpha = look.Feedback.HitFlashAlpha;
        fb.FlashSeconds = look.Feedback.HitFlashSeconds;
        fb.ShakeStrength = look.Camera.ShakeStrength;
        fb.ShakeSeconds = look.Camera.ShakeSeconds;
        var body = ctx.PlayerRoot?.Transform.Find("Body");
        if (body != null) fb.Body = body.GameObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();
    }

    static void BuildBagCounter(LevelContext ctx, LookData.FeedbackData d, float pitch)
    {
        if (ctx.PlayerBag == null || ctx.PlayerRoot == null) return;
        var label = ctx.Scene.CreateObject("BagCounter", ctx.PlayerStart);
        var text = label.AddComponent<WorldText>();
        text.FontSize = d.BagFontSize;
        text.Color = Color.White;
        var counter = ctx.Scene.CreateObject("BagCounterDriver").AddComponent<BagCounter>();
        counter.Bag = ctx.PlayerBag;
        counter.Follow = ctx.PlayerRoot.Transform;
        counter.Text = text;
        counter.Label = label;
        counter.Tilt = pitch;
        counter.ShowSeconds = d.BagShowSeconds;
        counter.BaseHeight = d.BagBaseHeight;
        counter.Full = d.BagFull;
    }

    static void BuildWallAlarms(LevelContext ctx, LookData.FeedbackData d)
    {
        var flash = new Material("WallFlash", d.WallFlash);
        foreach (var wall in ctx.Walls)
        {
            var alarm = ctx.Scene.CreateObject("WallAlarm_" + wall.Index).AddComponent<WallAlarm>();
            alarm.Wall = wall;
            alarm.GC = ctx.GameController;
            alarm.PC = ctx.PlayerController;
            alarm.Flash = flash;
            alarm.HoldSeconds = d.AlarmSeconds;
            alarm.BlinkRate = d.AlarmBlinkRate;
            alarm.Swell = d.AlarmSwell;
            alarm.Alarm = d.Alarm;
        }
    }

    /// <summary>
    /// The turret zones of the pillars that frame the door reach into the gap: a builder coming in and
    /// stopping there would buy a turret unasked. They move away from the door, with their rings.
    /// </summary>
    static void ClearDoorWay(LevelContext ctx, float shift)
    {
        for (int i = 0; i < ctx.Pillars.Count; i++)
        {
            var pillar = ctx.Pillars[i];
            if (pillar.DoorStolb == null) continue;
            float away = MathF.Sign(pillar.Transform.Position.X - pillar.DoorStolb.Transform.Position.X) * shift;
            var station = pillar.Transform.Find(UpgradesLevel.PillarStationName(i));
            if (station == null) continue;
            var move = new Vector3(away, 0f, 0f);
            station.Position += move;
            var ring = ctx.Scene.Find(station.GameObject.Name + "_Ring");
            if (ring != null) ring.Transform.Position += move;
        }
    }

    // ---- zones and prices -----------------------------------------------------------------------------

    public enum PadKind { Brick, Coin, Hammer, Turret, Gear, Inert }


    /// <summary>The looks of the pads, shared by every pad of a kind.</summary>
    public sealed class PadKit
    {
        const int Kinds = (int)PadKind.Inert + 1;
        public readonly Material[] Edge = new Material[Kinds];
        public readonly Material[] Fill = new Material[Kinds];
        public readonly Material Brick, BrickLight, Gold, GoldDark, Wood, Steel;
        public readonly Material TagBack, RingLit, RingUnlit;
        public readonly LookData.PadData Data;
        /// <summary>The camera's tilt, degrees: the tags lean back by it to face the camera.</summary>
        public readonly float Pitch;

        public PadKit(LookData.PadData d, float pitch)
        {
            Data = d;
            Pitch = pitch;
            Brick = new("PadBrick", d.IconBrick);
            BrickLight = new("PadBrickLight", d.IconBrickLight);
            Gold = new("PadGold", d.IconGold);
            GoldDark = new("PadGoldDark", d.IconGoldDark);
            Wood = new("PadWood", d.IconWood);
            Steel = new("PadSteel", d.IconSteel);
            Set(PadKind.Brick, d.Collect);
            Set(PadKind.Coin, d.Pay);
            Set(PadKind.Hammer, d.Build);
            Set(PadKind.Turret, d.Guns);
            Set(PadKind.Gear, d.Upgrades);
            Set(PadKind.Inert, d.Inert);
            TagBack = new Material("TagBack", d.TagBack);
            RingLit = new Material("RingLit", d.RingLit);
            RingUnlit = new Material("RingUnlit", d.RingUnlit);
        }

        void Set(PadKind kind, Color c)
        {
            Edge[(int)kind] = new Material("PadEdge" + kind, c);
            Fill[(int)kind] = new Material("PadFill" + kind, c.WithAlpha(kind == PadKind.Inert ? Data.InertFillAlpha : Data.FillAlpha));
        }
    }

    /// <summary>
    /// A pad on the ground, centred on <paramref name="parent"/>'s origin: a see-through fill, an outline
    /// (dashed for a pad that does nothing) and the kind's icon in the middle, all flat shapes.
    /// </summary>
    public static GameObject Pad(GameObject parent, Vector3 localCentre, Vector2 size, PadKind kind, PadKit kit)
    {
        var pad = parent.CreateChild("Pad_" + kind);
        pad.Transform.LocalPosition = localCentre;
        var fill = pad.CreateChild("Fill");
        fill.Transform.LocalPosition = new Vector3(0, kit.Data.FillHeight, 0);
        AddMesh(fill, PrimitiveMesh.Plane, kit.Fill[(int)kind], new Vector3(size.X, 1f, size.Y));

        float edge = kit.Data.EdgeWidth, lift = kit.Data.EdgeHeight;
        var edgeLook = kit.Edge[(int)kind];
        bool dashed = kind == PadKind.Inert;
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float length = alongX ? size.X : size.Y;
            float sign = side % 2 == 0 ? -1f : 1f;
            var at = alongX ? new Vector3(0, lift, sign * Half(size.Y - edge)) : new Vector3(sign * Half(size.X - edge), lift, 0);
            // a dashed side has a dash and a gap at the least
            int pieces = dashed ? Math.Max(2, (int)(length / kit.Data.DashLength)) : 1;
            float piece = length / pieces;
            for (int k = 0; k < pieces; k += dashed ? 2 : 1)
            {
                float offset = -Half(length) + piece * (k + 0.5f);
                var e = pad.CreateChild("Edge");
                e.Transform.LocalPosition = at + (alongX ? new Vector3(offset, 0, 0) : new Vector3(0, 0, offset));
                var scale = alongX ? new Vector3(piece, lift, edge) : new Vector3(edge, lift, piece);
                AddMesh(e, PrimitiveMesh.Cube, edgeLook, scale);
            }
        }
        Icon(pad, kind, kit, MathF.Min(size.X, size.Y));
        return pad;
    }

    static void Icon(GameObject pad, PadKind kind, PadKit kit, float room)
    {
        var d = kit.Data;
        float k = Math.Clamp(room / d.IconRoom, d.IconMinScale, d.IconMaxScale);
        var icon = pad.CreateChild("Icon");
        icon.Transform.LocalPosition = new Vector3(0, d.IconHeight, 0);
        icon.Transform.LocalScale = new Vector3(k, 1f, k);
        if (d.Icons.TryGetValue(kind, out var parts))
            PartsBuilder.Build(parts, new Dictionary<string, GameObject> { ["icon"] = icon }, "icon", look => IconLook(kit, kind, look));
    }

    static Material IconLook(PadKit kit, PadKind kind, string name) => name switch
    {
        "brick" => kit.Brick,
        "brickLight" => kit.BrickLight,
        "gold" => kit.Gold,
        "goldDark" => kit.GoldDark,
        "wood" => kit.Wood,
        "steel" => kit.Steel,
        _ => kit.Edge[(int)kind], // "hole": the kind's own outline colour shows through
    };

    /// <summary>
    /// A price as a tag standing over the spot, turned to the camera, high enough that the character
    /// paying under it does not hide it: the number, a coin beside it and a ring round the coin that
    /// fills as the price is paid. <paramref name="text"/> keeps its object and its component (the rules
    /// write it); only its place, size and neighbours change.
    /// </summary>
    public static PriceRing PriceTag(WorldText text, GameObject? coin, Vector3 worldAt, PadKit kit)
    {
        var t = text.Transform;
        t.Position = worldAt;
        t.EulerAngles = new Vector3(kit.Pitch, 0, 0);
        float size = kit.Data.TagFontSize;
        text.FontSize = size;
        text.Color = Color.White;
        // the number starts after the coin and grows to the right, so a longer price never covers it
        text.Align = TextAlign.Left;
        var go = text.GameObject;

        var d = kit.Data;
        float radius = d.RingRadius;
        var coinAt = new Vector3(-radius - d.TagPadding, 0, d.TagCoinDepth);
        float left = coinAt.X - radius - d.TagPadding, right = size * d.TagTextWidth;
        var back = go.CreateChild("TagBack");
        back.Transform.LocalPosition = new Vector3(Mid(left, right), 0, d.TagBackOffset);
        AddMesh(back, PrimitiveMesh.Cube, kit.TagBack, new Vector3(right - left, Both(radius) + d.TagBackMargin, d.TagBackThickness));

        if (coin != null)
        {
            coin.Transform.Position = Vector3.Transform(coinAt, t.Rotation) + worldAt;
            coin.Transform.Rotation = t.Rotation * MathX.Euler(CoinFaceUp);
            coin.Transform.LocalScale = Vector3.One;
            var disc = coin.GetComponent<MeshRenderer>();
            if (disc != null) disc.MeshScale = d.TagCoinSize;
        }
        int count = d.RingSegments;
        var segments = new MeshRenderer[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var seg = go.CreateChild("Ring_" + i);
            // clockwise from twelve o'clock as the viewer sees it
            seg.Transform.LocalPosition = coinAt + new Vector3(MathF.Sin(a) * radius, MathF.Cos(a) * radius, 0);
            seg.Transform.LocalEulerAngles = new Vector3(0, 0, -a * MathX.Rad2Deg);
            segments[i] = AddMesh(seg, PrimitiveMesh.Cube, kit.RingUnlit, d.TagSegmentSize);
        }
        var ring = go.AddComponent<PriceRing>();
        ring.Segments = segments;
        ring.Lit = kit.RingLit;
        ring.Unlit = kit.RingUnlit;
        return ring;
    }

    static void DressZones(LevelContext ctx, PadKit kit, LookData.PadData pads, LookData.FeedbackData feedback, LookData.FirstMinuteData first, LookData.LabelData labels)
    {
        foreach (var pillar in ctx.Pillars)
        {
            var t = pillar.Transform;
            var costText = t.GetChild(StolbController.ChildIndex.Cost).GameObject.GetComponent<WorldText>();
            if (costText == null) continue;
            // the pad and the tag go with the price label, which the pillar hides once it stands
            var spot = t.Position + pads.PillarSpot;
            // the tag's coin is on its left: the tags of the end pillars lean into the view
            float lean = spot.X < 0f ? pads.PillarLean.X : pads.PillarLean.Y;
            var ring = PriceTag(costText, t.GetChild(StolbController.ChildIndex.Coin).GameObject, spot + new Vector3(lean, pads.TagHeight, pads.PillarTagZ), kit);
            ring.Pillar = pillar;
            ring.Price = pillar.Cost;
            var pad = Pad(costText.GameObject, Vector3.Zero, pads.PillarPad, PadKind.Coin, kit);
            // the pad lies flat on the ground, whatever the tag's turn
            pad.Transform.Position = new Vector3(spot.X, 0f, spot.Z);
            pad.Transform.Rotation = Quaternion.Identity;
        }
        foreach (var wall in ctx.Walls)
        {
            if (wall.BuildText != null) wall.BuildText.FontSize = feedback.WallCounterSize;
            var marker = wall.Transform.GetChild(WallController.ChildIndex.BuildMarker).GameObject;
            // the pad takes the place and the size of the wall's flat marker
            var flat = marker.GetComponent<MeshRenderer>();
            if (flat == null) continue;
            flat.Enabled = false;
            Pad(marker, Vector3.Zero, new Vector2(flat.MeshScale.X, flat.MeshScale.Z), PadKind.Hammer, kit);
        }
        // a pad marks its zone, the size of it
        var factoryZone = ctx.Factory?.GetComponent<BoxCollider>();
        if (factoryZone != null)
            Pad(factoryZone.GameObject, new Vector3(factoryZone.Center.X, 0f, factoryZone.Center.Z), new Vector2(factoryZone.Size.X, factoryZone.Size.Z), PadKind.Brick, kit);
        // artillery spots: the pad and the price go with their price display, which a purchase hides
        foreach (var art in ctx.Scene.FindComponents<ArtBuyController>(includeInactive: true))
        {
            var display = art.Transform.Find("PriceDisplay");
            if (display == null || art.CostText == null) continue;
            var flat = display.Find("Pad")?.GameObject.GetComponent<MeshRenderer>();
            if (flat != null) flat.Enabled = false;
            var at = art.Transform.Position;
            var ring = PriceTag(art.CostText, display.Find("Coin")?.GameObject, at + pads.ArtTagAt + new Vector3(0, pads.TagHeight, 0), kit);
            ring.Art = art;
            ring.Price = art.Cost;
            var spotPad = ctx.Level.Weapons.Artillery.Spot.Pad.Size;
            var pad = Pad(display.GameObject, Vector3.Zero, new Vector2(spotPad.X, spotPad.Z), PadKind.Coin, kit);
            pad.Transform.Position = new Vector3(at.X, 0f, at.Z);
        }
        // tents: the price over the tent, a pay pad before its door
        foreach (var tent in ctx.Scene.FindComponents<PalatkaController>(includeInactive: true))
        {
            if (tent.CostText == null) continue;
            var cost = tent.CostText.Transform.Parent;
            var at = tent.Transform.Position;
            var ring = PriceTag(tent.CostText, cost?.Find("Coin")?.GameObject, at + pads.TentTagAt + new Vector3(0, pads.TagHeight, 0), kit);
            ring.Tent = tent;
            ring.Price = tent.Cost;
            var zone = tent.GetComponent<BoxCollider>();
            if (zone == null) continue;
            var centre = at + new Vector3(zone.Center.X, 0f, zone.Center.Z);
            var pad = Pad(tent.CostText.GameObject, Vector3.Zero, new Vector2(zone.Size.X, zone.Size.Z), PadKind.Coin, kit);
            pad.Transform.Position = new Vector3(centre.X, 0f, centre.Z);
            pad.Transform.Rotation = Quaternion.Identity;
        }
        // a built pillar's turret pad: "TURRET" and its price over the pad, from the moment it sells one
        for (int i = 0; i < ctx.Pillars.Count; i++)
        {
            var station = ctx.Pillars[i].Transform.Find(UpgradesLevel.PillarStationName(i));
            var sign = ctx.Scene.Find(UpgradesLevel.PillarStationName(i) + "_Price");
            var price = sign?.Transform.Find("Price")?.GameObject.GetComponent<WorldText>();
            if (station == null || sign == null || price == null) continue;
            var at = ZoneCentre(station.GameObject);
            var tag = PriceTag(price, sign.Transform.Find("Coin")?.GameObject, new Vector3(at.X, 0f, at.Z) + first.TurretTagAt, kit);
            var s = station.GameObject.GetComponent<Stolb_Upgrade_Controller>();
            tag.Price = s != null && s.CostBox.Length > 0 ? s.CostBox[0] : 0;
            var caption = price.GameObject.CreateChild("Caption");
            caption.Transform.LocalPosition = new Vector3(first.TurretCaptionAt.X, first.TurretCaptionAt.Y, 0);
            var c = caption.AddComponent<WorldText>();
            c.Text = first.TurretCaption;
            c.FontSize = first.TurretSignSize;
            c.Color = first.TurretInk;
            c.Align = TextAlign.Center;
            Plate(c, labels);
        }
        // upgrade stations stand in a fill ring: a gear pad under it, a turret pad under a pillar's
        foreach (var loading in ctx.Scene.FindComponents<UIWindowLoading>(includeInactive: true))
        {
            var go = loading.GameObject;
            bool turret = go.Name.StartsWith("TurretStation_", StringComparison.Ordinal);
            // a pillar's station shares the wall's build pad at its end: a smaller mark there
            float side = turret ? pads.TurretStationPad : pads.StationPad;
            var pad = Pad(go, Vector3.Zero, new Vector2(side, side), turret ? PadKind.Turret : PadKind.Gear, kit);
            // under the zone the character stands in, which a pillar's station holds south of the pillar
            pad.Transform.Position = turret ? ZoneCentre(go) : new Vector3(go.Transform.Position.X, 0f, go.Transform.Position.Z);
        }
        var second = ctx.Scene.Find("BuildZone_2");
        if (second != null)
        {
            var plate = second.Transform.Find("Plate");
            var flat = plate?.GameObject.GetComponent<MeshRenderer>();
            if (flat != null) flat.Enabled = false;
            float plateSize = ctx.Level.Fortifications.BuildZone.PlateSize;
            Pad(second, Vector3.Zero, new Vector2(plateSize, plateSize), PadKind.Inert, kit);
        }
    }

    /// <summary>
    /// Every world label without a tag of its own gets a dark plate with a light rim, so it reads on
    /// grass, sand and bricks alike; the stations' captions grow to the size the others have.
    /// </summary>
    static void PlateLabels(LevelContext ctx, LookData.LabelData d)
    {
        foreach (var text in ctx.Scene.FindComponents<WorldText>(includeInactive: true))
        {
            var t = text.Transform;
            // price tags have their back; the health bar's count sits on the bar
            if (t.Find("TagBack") != null || t.Parent?.Find("TagBack") != null || text.GameObject.Name == "HpCount") continue;
            if (text.GameObject.Name == "Caption" && t.Parent?.GameObject.Layer == GameLayers.StationZone)
            {
                text.FontSize = d.StationCaptionSize;
                var p = t.LocalPosition;
                t.LocalPosition = new Vector3(p.X, d.StationCaptionHeight, p.Z);
            }
            Plate(text, d);
        }
    }

    public static void Plate(WorldText text, LookData.LabelData d)
    {
        text.Plate = d.Plate;
        text.PlateRim = d.PlateRim;
        text.PlatePadding = d.PlatePadding;
        text.PlateRimWidth = d.PlateRimWidth / Math.Max(0.01f, text.FontSize);
    }

    /// <summary>A coloured band round every turret model's foot, by the model's level, so a raised turret shows it.</summary>
    static void BandTurrets(LevelContext ctx, LookData look)
    {
        if (look.TurretBands.Length == 0) return;
        var bands = new Material[look.TurretBands.Length];
        for (int i = 0; i < bands.Length; i++) bands[i] = new Material("TurretBand_" + (i + 1), look.TurretBands[i]);
        var t = ctx.Level.Weapons.Turret.Look;
        foreach (var models in ctx.Turrets)
            for (int k = 1; k <= models.Length; k++)
            {
                var model = models[k - 1];
                if (model == null) continue;
                float s = t.Scale + t.ScalePerModel * k;
                var band = model.GameObject.CreateChild("Band");
                band.Transform.LocalPosition = new Vector3(0, t.Foot.At.Y * s, 0);
                float w = t.Foot.Size.X * s * look.TurretBandSize.X;
                AddMesh(band, PrimitiveMesh.Cylinder, bands[Math.Min(k, bands.Length) - 1], new Vector3(w, look.TurretBandSize.Y * s, w));
            }
    }

    static void BuildJoystickShow(LevelContext ctx)
    {
        var pc = ctx.PlayerController;
        if (pc == null) return;
        var show = ctx.Scene.CreateObject("JoystickShow").AddComponent<JoystickShow>();
        show.PC = pc;
        show.Ring = pc.JoystickBG;
        show.Knob = pc.Joystick;
    }

    // ---- figures -------------------------------------------------------------------------------------

    /// <summary>
    /// Draws the figures larger than their bodies: each model grows from its feet, and its walk's
    /// stride with it. Colliders, muzzles and aim points keep their places, so play is unchanged.
    /// </summary>
    static void ScaleFigures(LevelContext ctx, LookData.ScaleData d)
    {
        var model = ctx.PlayerRoot?.Transform.Find("Body")?.Find("Model");
        if (model != null) Grow(model, d.Character, d.CharacterFeet);
        // the bag on the back moves out with the grown back
        var bag = ctx.PlayerRoot?.Transform.Find("PlayerBag");
        if (bag != null) MoveOut(bag, d.Character, d.CharacterFeet);
        foreach (var enemy in ctx.EnemyTemplates)
        {
            var m = enemy.Transform.Find("Model");
            if (m == null) continue;
            bool boss = enemy.Transform.LocalScale.X > 1.2f;
            // the enemy's death clip scales its model: a frame of its own carries the growth
            var frame = enemy.GameObject.CreateChild("Figure");
            m.SetParent(frame.Transform, keepWorld: false);
            float k = boss ? d.Enemy * d.Boss : d.Enemy;
            Grow(frame.Transform, k, d.EnemyFeet);
            var punch = frame.AddComponent<HitPunch>();
            punch.Body = enemy.MyMesh;
            punch.Flash = enemy.Mat_Shot;
            punch.Rest = frame.Transform.LocalScale;
            punch.Swell = d.HitSwell;
            punch.Seconds = d.HitSeconds;
            // the health bar stays over the grown head
            var bar = enemy.HpBar?.Transform;
            if (bar != null)
            {
                var p = bar.LocalPosition;
                bar.LocalPosition = new Vector3(p.X, (p.Y + d.EnemyFeet) * k - d.EnemyFeet, p.Z);
            }
        }
        foreach (var worker in ctx.Scene.FindComponents<PomosnikController>(includeInactive: true))
        {
            var m = worker.Transform.Find("Model");
            if (m != null) Grow(m, d.Worker, 0f);
            var wb = worker.Transform.Find("WorkerBag");
            if (wb != null) MoveOut(wb, d.Worker, 0f);
        }
    }

    static void Grow(Transform t, float k, float feet)
    {
        GrowFrom(t, k, feet);
        foreach (var cycle in t.GameObject.GetComponentsInChildren<WalkCycle>(true)) cycle.Stride *= k;
    }

    /// <summary>Moves <paramref name="t"/> as a part of a figure grown by <paramref name="k"/> from its feet, keeping its own size (a bag's bricks are bricks).</summary>
    static void MoveOut(Transform t, float k, float feet)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X * k, (p.Y + feet) * k - feet, p.Z * k);
    }

    /// <summary>Scales <paramref name="t"/> by <paramref name="k"/> about the point <paramref name="feet"/> under its parent's origin.</summary>
    static void GrowFrom(Transform t, float k, float feet)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X * k, (p.Y + feet) * k - feet, p.Z * k);
        t.LocalScale *= k;
    }

    /// <summary>The ground under the middle of a station's round zone.</summary>
    static Vector3 ZoneCentre(GameObject station)
    {
        var zone = station.GetComponent<CapsuleCollider>();
        var at = station.Transform.Position + (zone != null ? Vector3.Transform(zone.Center, station.Transform.Rotation) : Vector3.Zero);
        return new Vector3(at.X, 0f, at.Z);
    }

    static GameObject UiObject(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, ref int index)
    {
        var go = parent.CreateChild(name);
        var r = go.AddComponent<UIRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = sizeDelta;
        go.Transform.SetSiblingIndex(Math.Min(index, parent.Transform.ChildCount - 1));
        index++;
        return go;
    }
}
