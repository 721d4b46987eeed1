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
        BuildHints(scene, look.Hints, pitch);
        // the HUD pieces go just over the joystick area and under the menus
        int uiIndex = 1;
        BuildTip(ctx, look.Tip, ref uiIndex);
        BuildCoinFlight(ctx, look.Feedback, ref uiIndex);
        BuildHitFeedback(ctx, look, fit, ref uiIndex);
        BuildBagCounter(ctx, look.Feedback, pitch);
        BuildWallAlarms(ctx, look.Feedback);
        DressZones(ctx, new PadKit(look.Pads, pitch), look.Pads, look.Feedback);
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
        cam.FieldOfView = d.FieldOfView;
        return fit;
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

    static void BuildTip(LevelContext ctx, LookData.TipData d, ref int uiIndex)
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
        tip.Panel = panel;
        tip.Text = label;
        tip.WalkDistance = d.WalkDistance;
        tip.FightSeconds = d.FightSeconds;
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

    static void DressZones(LevelContext ctx, PadKit kit, LookData.PadData pads, LookData.FeedbackData feedback)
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
        // upgrade stations stand in a fill ring: a gear pad under it, a turret pad under a pillar's
        foreach (var loading in ctx.Scene.FindComponents<UIWindowLoading>(includeInactive: true))
        {
            var go = loading.GameObject;
            bool turret = go.Name.StartsWith("TurretStation_", StringComparison.Ordinal);
            // a pillar's station shares the wall's build pad at its end: a smaller mark there
            float side = turret ? pads.TurretStationPad : pads.StationPad;
            var pad = Pad(go, Vector3.Zero, new Vector2(side, side), turret ? PadKind.Turret : PadKind.Gear, kit);
            pad.Transform.Position = new Vector3(go.Transform.Position.X, 0f, go.Transform.Position.Z);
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
