/*
 * Lays the visual layer over a level whose objects already exist: camera fit, tutorial arrows and
 * tip, coin flight, hit flash, bag counter, wall alarms, ground pads and price tags. Build is the
 * entry; it stores the camera pitch, then runs the builders in turn, handing the camera fit on to
 * the hit feedback and one running sibling index through the canvas pieces. The builders create
 * objects, add components and fill their fields from the look data, and those components do the
 * work during play. DressZones comes last and shares one PadKit of materials between Pad, Icon and
 * PriceTag. A missing canvas, player or hint makes a builder skip its piece rather than fail.
 */
using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The look and the first minute, laid over what the other builders made: the camera's fit to the
/// window, the tutorial arrows and the first-steps tip, the feedback pieces (a wall under attack, coins
/// flying to the counter, the bag counter, the jolt of a hit). It runs after every other builder and
/// only adds objects and components; the rules' components keep their wiring. Its numbers are here at
/// the top.
/// </summary>
public static class LookLevel
{
    /// <summary>
    /// Both hint names are looked up with Scene.Find, so they must match the names the hint objects
    /// were created with. A mismatch raises no error; that hint just gets no arrow.
    /// </summary>
    public const string FactoryHintName = "Hint_Factory";
    public const string WallHintName = "Hint_Wall";

    /// <summary>The camera's tilt (from the player's level data): labels and arrows lean to face it.</summary>
    static float CameraPitch = 50f;

    /// <summary>
    /// Meant to run once per scene. Apart from KillCoins, nothing checks whether a piece is already
    /// there, so a second run would add a second set of arrows, pads and drivers.
    /// </summary>
    public static void Build(LevelContext ctx)
    {
        // Must come before the builders: Dress, BuildBagCounter and PriceTag read this static
        // field. A PriceTag call made before Build would lean by the default of 50 degrees.
        CameraPitch = ctx.Level.Player.Camera.Pitch;
        var scene = ctx.Scene;
        var look = ctx.Level.Look;
        var fit = BuildCameraFit(scene, look.Camera);
        BuildHints(scene, look.Hints);
        // the HUD pieces go just over the joystick area and under the menus
        int uiIndex = 1;
        // The order of these three calls is their stacking order on the canvas: tip at 1, coin
        // flight at 2, hit flash at 3, given enough children. A builder that returns early leaves
        // the index alone, so the next one takes its slot.
        BuildTip(ctx, look.Tip, ref uiIndex);
        BuildCoinFlight(ctx, look.Feedback, ref uiIndex);
        BuildHitFeedback(ctx, look, fit, ref uiIndex);
        BuildBagCounter(ctx, look.Feedback);
        BuildWallAlarms(ctx, look.Feedback);
        // One kit is made here and passed on, so pads of the same kind share materials instead of
        // each creating its own.
        DressZones(ctx, new PadKit(look.Pads), look.Pads, look.Feedback);
    }

    /// <summary>
    /// Adds the CameraFit to the main camera's own object and returns it for the hit feedback.
    /// Without a main camera the result is null, and HitFeedback.Fit is then null too.
    /// </summary>
    static CameraFit? BuildCameraFit(Scene scene, LookData.CameraData d)
    {
        var cam = scene.MainCamera;
        if (cam == null) return null;
        var fit = cam.GameObject.AddComponent<CameraFit>();
        fit.Cam = cam;
        fit.FieldOfView = d.FieldOfView;
        fit.MinHalfWidthTan = d.MinHalfWidthTan;
        fit.MaxPullBack = d.MaxPullBack;
        // The camera gets the field of view directly as well, so it holds the right value from the
        // build on without waiting for CameraFit to act.
        cam.FieldOfView = d.FieldOfView;
        return fit;
    }

    // ---- tutorial -----------------------------------------------------------------------------------

    /// <summary>A bouncing arrow with its caption, and a ring on the ground, on each hint object (the hints' own marker goes).</summary>
    static void BuildHints(Scene scene, LookData.HintData d)
    {
        // The two hints share these two materials, so a change to one material shows on both.
        var arrow = new Material("HintArrow", d.Arrow);
        var ring = new Material("HintRing", d.Ring);
        Dress(scene.Find(FactoryHintName), d.FactoryCaption, arrow, ring, d);
        Dress(scene.Find(WallHintName), d.WallCaption, arrow, ring, d);
    }

    /// <summary>
    /// Builds two separate branches under the hint: Bob carries the arrow and caption, Ring stays
    /// beside it. HintArrow receives both transforms, so Bob can move without taking the ring
    /// along.
    /// </summary>
    static void Dress(GameObject? hint, string caption, Material arrow, Material ring, LookData.HintData d)
    {
        float HintArrowLength = d.ArrowLength;
        if (hint == null) return;
        var marker = hint.GetComponent<MeshRenderer>();
        // Only the renderer is switched off. The hint object itself must stay active, since the
        // new pieces are its children.
        if (marker != null) marker.Enabled = false;

        var bob = hint.CreateChild("Bob");
        // the arrow points down at the spot, turned to the camera like the labels: a shaft and a head
        // of two slanted bars meeting at the tip
        var turn = bob.CreateChild("Arrow");
        turn.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0, 0);
        var shaft = turn.CreateChild("Shaft");
        // A cube is centred on its object, so half the length plus 0.5 makes the shaft run from
        // 0.5 up to the length plus 0.5, leaving the space below for the head.
        shaft.Transform.LocalPosition = new Vector3(0, HintArrowLength * 0.5f + 0.5f, 0);
        AddMesh(shaft, PrimitiveMesh.Cube, arrow, new Vector3(0.34f, HintArrowLength, 0.2f));
        foreach (float side in new[] { -1f, 1f })
        {
            var bar = turn.CreateChild(side < 0 ? "HeadLeft" : "HeadRight");
            bar.Transform.LocalPosition = new Vector3(side * 0.3f, 0.36f, 0);
            // The opposite turns make the bars a V whose lower ends meet near the arrow's origin.
            // For the right bar half the length is 0.525, which at 45 degrees is 0.37 each way, so
            // its lower end lies at about (-0.07, -0.01).
            bar.Transform.LocalEulerAngles = new Vector3(0, 0, -side * 45f);
            AddMesh(bar, PrimitiveMesh.Cube, arrow, new Vector3(0.32f, 1.05f, 0.2f));
        }
        var label = bob.CreateChild("Caption");
        label.Transform.LocalPosition = new Vector3(0, HintArrowLength + 1.9f, -0.6f);
        // This is a world angle, unlike the arrow's local one, so the caption leans by the
        // camera's pitch even if the hint object is turned.
        label.Transform.EulerAngles = new Vector3(CameraPitch, 0, 0);
        var text = label.AddComponent<WorldText>();
        text.Text = caption;
        text.Color = Color.White;
        text.FontSize = d.CaptionSize;

        // the ring lies on the ground under the hint
        var r = hint.CreateChild("Ring");
        // World coordinates put the ring at height 0.05 however high the hint object stands; only
        // x and z come from the hint.
        r.Transform.Position = new Vector3(hint.Transform.Position.X, 0.05f, hint.Transform.Position.Z);
        AddMesh(r, PrimitiveMesh.Cylinder, ring, new Vector3(d.RingSize, 0.02f, d.RingSize));

        var h = hint.AddComponent<HintArrow>();
        h.Bob = bob.Transform;
        h.Ring = r.Transform;
        h.Height = d.BobHeight;
        h.Rate = d.BobRate;
    }

    static void BuildTip(LevelContext ctx, LookData.TipData d, ref int uiIndex)
    {
        if (ctx.CanvasRoot == null) return;
        // The anchors span the bottom edge from left to right, so the width of -60 is a difference
        // from the canvas width, while the height is taken as given.
        var panel = UiObject(ctx.CanvasRoot, "TutorialTip", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 9), new Vector2(-60, d.Height), ref uiIndex);
        var shade = panel.AddComponent<Image>();
        shade.Sprite = "panel";
        shade.Color = d.Shade;
        // The tip is for reading only; as a raycast target it would take touches meant for what
        // lies under it.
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
        var root = UiObject(ctx.CanvasRoot, "CoinFlight", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, ref uiIndex);
        var coins = new Image[d.CoinPool];
        // The whole pool is created up front and switched off, so a flight can reuse coins instead
        // of creating objects during play. CoinPool fixes how many can be in the air at once.
        for (int i = 0; i < coins.Length; i++)
        {
            var c = root.CreateChild("FlyingCoin_" + i);
            var r = c.AddComponent<UIRect>();
            // Both anchors sit on the root's lower left corner, so a coin's anchored position
            // counts from that corner and its size is absolute.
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
        // Each step may be missing: without a MoneyPanel, a CoinIcon or its UIRect the target is
        // null, and the flight is still created.
        flight.Target = panel?.Find("CoinIcon")?.GameObject.GetComponent<UIRect>();
        flight.Cam = ctx.Scene.MainCamera;

        foreach (var enemy in ctx.EnemyTemplates)
        {
            var fx = enemy.partidleDestroy;
            // Enemy templates may share one destroy effect. The check for an existing KillCoins
            // keeps such an effect from getting the component twice, which would pay out its coins
            // twice on screen.
            if (fx == null || fx.GetComponent<KillCoins>() != null) continue;
            var kc = fx.AddComponent<KillCoins>();
            kc.Flight = flight;
            kc.Coins = d.CoinsPerKill;
        }
    }

    /// <summary>
    /// Needs both the canvas and the player controller. The camera fit and the player's body are
    /// optional, and their fields stay null or untouched when those are missing.
    /// </summary>
    static void BuildHitFeedback(LevelContext ctx, LookData look, CameraFit? fit, ref int uiIndex)
    {
        if (ctx.CanvasRoot == null || ctx.PlayerController == null) return;
        var overlay = UiObject(ctx.CanvasRoot, "HitFlash", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, ref uiIndex);
        var img = overlay.AddComponent<Image>();
        img.Sprite = "vignette";
        // The overlay starts at the same alpha that is handed over as OverlayAlpha below, so the
        // two values agree from the start.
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
        // The argument true takes in inactive children too, so body parts that are hidden at build
        // time are also in the list.
        if (body != null) fb.Body = body.GameObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();
    }

    static void BuildBagCounter(LevelContext ctx, LookData.FeedbackData d)
    {
        if (ctx.PlayerBag == null || ctx.PlayerRoot == null) return;
        // The label is a scene object of its own, not a child of the player, so the player's
        // turning does not turn the text. The driver gets the player's transform to follow and
        // sits on another object, so hiding the label does not stop it.
        var label = ctx.Scene.CreateObject("BagCounter", ctx.PlayerStart);
        var text = label.AddComponent<WorldText>();
        text.FontSize = d.BagFontSize;
        text.Color = Color.White;
        var counter = ctx.Scene.CreateObject("BagCounterDriver").AddComponent<BagCounter>();
        counter.Bag = ctx.PlayerBag;
        counter.Follow = ctx.PlayerRoot.Transform;
        counter.Text = text;
        counter.Label = label;
        counter.Tilt = CameraPitch;
        counter.ShowSeconds = d.BagShowSeconds;
        counter.BaseHeight = d.BagBaseHeight;
        counter.Full = d.BagFull;
    }

    static void BuildWallAlarms(LevelContext ctx, LookData.FeedbackData d)
    {
        // One flash material serves every wall, while each wall has its own WallAlarm on its own
        // object.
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
        /// <summary>
        /// Edge and Fill are indexed by the number of the PadKind, so their length must cover all
        /// six kinds. A new kind needs longer arrays, a Set call in the constructor and, if it is
        /// to show a symbol, a case in Icon.
        /// </summary>
        public readonly Material[] Edge = new Material[6];
        public readonly Material[] Fill = new Material[6];
        public readonly Material Brick = new("PadBrick", Color.FromRgb(214, 84, 52));
        public readonly Material BrickLight = new("PadBrickLight", Color.FromRgb(240, 130, 90));
        public readonly Material Gold = new("PadGold", Color.FromRgb(255, 200, 40));
        public readonly Material GoldDark = new("PadGoldDark", Color.FromRgb(200, 140, 20));
        public readonly Material Wood = new("PadWood", Color.FromRgb(150, 100, 60));
        public readonly Material Steel = new("PadSteel", Color.FromRgb(95, 100, 112));
        public readonly Material TagBack, RingLit, RingUnlit;
        public readonly LookData.PadData Data;

        public PadKit(LookData.PadData d)
        {
            // Has to be assigned before the Set calls, because Set reads the fill alphas from
            // Data.
            Data = d;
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
            // An inert pad takes its own fill alpha, so it can look fainter or stronger than the
            // working pads; the edge keeps the colour's own alpha.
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
        // The layers are stacked by small steps, fill at 0.03, edge at 0.05 and icon at 0.06, so
        // that flat shapes do not flicker through each other.
        fill.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        AddMesh(fill, PrimitiveMesh.Plane, kit.Fill[(int)kind], new Vector3(size.X, 1f, size.Y));

        float edge = kit.Data.EdgeWidth;
        var edgeLook = kit.Edge[(int)kind];
        bool dashed = kind == PadKind.Inert;
        // Sides 0 and 1 run along x at the low and high z end, sides 2 and 3 run along z at the
        // low and high x end.
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float length = alongX ? size.X : size.Y;
            float sign = side % 2 == 0 ? -1f : 1f;
            // Subtracting the edge width before halving keeps the strip inside the pad's size.
            // With a depth of 2.8 and an edge of 0.2 the strip's middle is at 1.3 and its outer
            // side at 1.4.
            var at = alongX ? new Vector3(0, 0.05f, sign * (size.Y - edge) * 0.5f) : new Vector3(sign * (size.X - edge) * 0.5f, 0.05f, 0);
            // A dashed side is cut into pieces of about 0.6 and every second one is drawn. A side
            // of 3 gives 5 pieces, drawn at -1.2, 0 and 1.2, so a dash sits at both ends. The
            // minimum of 2 leaves a short side one dash and one gap; a solid side is a single
            // piece at offset 0.
            int pieces = dashed ? Math.Max(2, (int)(length / 0.6f)) : 1;
            float piece = length / pieces;
            for (int k = 0; k < pieces; k += dashed ? 2 : 1)
            {
                float offset = -length * 0.5f + piece * (k + 0.5f);
                var e = pad.CreateChild("Edge");
                e.Transform.LocalPosition = at + (alongX ? new Vector3(offset, 0, 0) : new Vector3(0, 0, offset));
                var scale = alongX ? new Vector3(piece, 0.05f, edge) : new Vector3(edge, 0.05f, piece);
                AddMesh(e, PrimitiveMesh.Cube, edgeLook, scale);
            }
        }
        Icon(pad, kind, kit, MathF.Min(size.X, size.Y));
        return pad;
    }

    static void Icon(GameObject pad, PadKind kind, PadKit kit, float room)
    {
        // The icon grows with the pad's shorter side within limits: 2.4 gives 1.5, while 3 would
        // give 1.875 and is held at 1.8. Only x and z are scaled, so the heights of the stacked
        // shapes stay as written. Inert has no case below and leaves an empty Icon object.
        float k = Math.Clamp(room / 1.6f, 0.9f, 1.8f);
        var icon = pad.CreateChild("Icon");
        icon.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        icon.Transform.LocalScale = new Vector3(k, 1f, k);
        switch (kind)
        {
            case PadKind.Brick:
                Flat(icon, "Brick", PrimitiveMesh.Cube, kit.Brick, new Vector3(-0.25f, 0, -0.2f), new Vector3(1.0f, 0.08f, 0.45f));
                Flat(icon, "Brick", PrimitiveMesh.Cube, kit.BrickLight, new Vector3(0.25f, 0.05f, 0.3f), new Vector3(1.0f, 0.08f, 0.45f));
                break;
            case PadKind.Coin:
                Flat(icon, "Coin", PrimitiveMesh.Cylinder, kit.GoldDark, Vector3.Zero, new Vector3(1.0f, 0.03f, 1.0f));
                Flat(icon, "Face", PrimitiveMesh.Cylinder, kit.Gold, new Vector3(0, 0.03f, 0), new Vector3(0.78f, 0.03f, 0.78f));
                break;
            case PadKind.Hammer:
            {
                // Handle and head hang on one turned object, so a single 35 degree turn slants the
                // whole hammer and their offsets can stay straight.
                var h = icon.CreateChild("Hammer");
                h.Transform.LocalEulerAngles = new Vector3(0, 35f, 0);
                Flat(h, "Handle", PrimitiveMesh.Cube, kit.Wood, new Vector3(0, 0, -0.15f), new Vector3(0.16f, 0.06f, 1.1f));
                Flat(h, "Head", PrimitiveMesh.Cube, kit.Steel, new Vector3(0, 0.03f, 0.45f), new Vector3(0.7f, 0.1f, 0.28f));
                break;
            }
            case PadKind.Turret:
                Flat(icon, "Base", PrimitiveMesh.Cylinder, kit.Steel, Vector3.Zero, new Vector3(0.75f, 0.04f, 0.75f));
                Flat(icon, "Barrel", PrimitiveMesh.Cube, kit.Steel, new Vector3(0, 0.05f, 0.45f), new Vector3(0.2f, 0.06f, 0.7f));
                break;
            case PadKind.Gear:
                // Each bar runs right through the centre and sticks out at both ends, so four bars
                // 45 degrees apart make eight teeth.
                for (int i = 0; i < 4; i++)
                {
                    var t = icon.CreateChild("Tooth");
                    t.Transform.LocalEulerAngles = new Vector3(0, i * 45f, 0);
                    AddMesh(t, PrimitiveMesh.Cube, kit.Steel, new Vector3(0.22f, 0.06f, 1.05f));
                }
                Flat(icon, "Wheel", PrimitiveMesh.Cylinder, kit.Steel, new Vector3(0, 0.01f, 0), new Vector3(0.72f, 0.04f, 0.72f));
                // No real opening is cut: a disc in the pad's edge colour lies higher than the
                // wheel and reads as a hole.
                Flat(icon, "Hole", PrimitiveMesh.Cylinder, kit.Edge[(int)PadKind.Gear], new Vector3(0, 0.03f, 0), new Vector3(0.28f, 0.04f, 0.28f));
                break;
        }
    }

    static void Flat(GameObject parent, string name, PrimitiveMesh mesh, Material m, Vector3 at, Vector3 size)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        AddMesh(go, mesh, m, size);
    }

    /// <summary>
    /// A price as a tag standing over the spot, turned to the camera, high enough that the character
    /// paying under it does not hide it: the number, a coin beside it and a ring round the coin that
    /// fills as the price is paid. <paramref name="text"/> keeps its object and its component (the rules
    /// write it); only its place, size and neighbours change.
    /// </summary>
    public static PriceRing PriceTag(WorldText text, GameObject? coin, Vector3 worldAt, PadKit kit)
    {
        var t = text.Transform;
        // Place and lean come first, because the backing and the ring are children of the text and
        // the coin's world position is worked out from this rotation.
        t.Position = worldAt;
        t.EulerAngles = new Vector3(CameraPitch, 0, 0);
        float size = kit.Data.TagFontSize;
        text.FontSize = size;
        text.Color = Color.White;
        // the number starts after the coin and grows to the right, so a longer price never covers it
        text.Align = TextAlign.Left;
        var go = text.GameObject;

        float radius = kit.Data.RingRadius;
        var coinAt = new Vector3(-radius - 0.3f, 0, -0.02f);
        // The backing reaches from 0.3 beyond the ring's left side to a width estimated from the
        // font size, not measured from the text. With a radius of 0.7 and a size of 2 it runs from
        // -2 to 3.8.
        float left = coinAt.X - radius - 0.3f, right = size * 1.9f;
        var back = go.CreateChild("TagBack");
        back.Transform.LocalPosition = new Vector3((left + right) * 0.5f, 0, 0.06f);
        AddMesh(back, PrimitiveMesh.Cube, kit.TagBack, new Vector3(right - left, radius * 2f + 0.5f, 0.06f));

        if (coin != null)
        {
            // The coin is not a child of the text, so its offset is turned and moved into world
            // space by hand. It lands in the middle of the ring as long as the text has a world
            // scale of 1.
            coin.Transform.Position = Vector3.Transform(coinAt, t.Rotation) + worldAt;
            // The right-hand turn applies first: it stands the disc up on its edge, then the tag's
            // lean tilts it to the camera. The other order would turn it about the wrong axes.
            coin.Transform.Rotation = t.Rotation * MathX.Euler(90, 0, 0);
            coin.Transform.LocalScale = Vector3.One;
            var disc = coin.GetComponent<MeshRenderer>();
            if (disc != null) disc.MeshScale = new Vector3(1.2f, 0.08f, 1.2f);
        }
        int count = kit.Data.RingSegments;
        var segments = new MeshRenderer[count];
        for (int i = 0; i < count; i++)
        {
            // Segments are spread evenly and stored in the order of the angle. With 12 of them,
            // number 3 is at 90 degrees, directly to the right of the coin, and turned by -90 so
            // its long side follows the circle. A count of 0 gives an empty ring.
            float a = i * MathF.PI * 2f / count;
            var seg = go.CreateChild("Ring_" + i);
            // clockwise from twelve o'clock as the viewer sees it
            seg.Transform.LocalPosition = coinAt + new Vector3(MathF.Sin(a) * radius, MathF.Cos(a) * radius, 0);
            seg.Transform.LocalEulerAngles = new Vector3(0, 0, -a * 180f / MathF.PI);
            segments[i] = AddMesh(seg, PrimitiveMesh.Cube, kit.RingUnlit, new Vector3(0.3f, 0.16f, 0.05f));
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
            // Pillars are read by child position: child 1 holds the price text and child 2 the
            // coin. A builder that changes this order breaks the lookup here.
            var costText = t.GetChild(1).GameObject.GetComponent<WorldText>();
            if (costText == null) continue;
            // the pad and the tag go with the price label, which the pillar hides once it stands
            var spot = t.Position + new Vector3(0, 0, -2.2f);
            // the tag's coin is on its left: the tags of the end pillars lean into the view
            float lean = spot.X < 0f ? 0.5f : -0.9f;
            // The lean depends on the pillar's side: at x = -6 the tag stands at -5.5, at x = 6 it
            // stands at 5.1. A pillar at exactly 0 counts as the right side.
            var ring = PriceTag(costText, t.GetChild(2).GameObject, spot + new Vector3(lean, pads.TagHeight, 0.4f), kit);
            ring.Pillar = pillar;
            ring.Price = pillar.Cost;
            var pad = Pad(costText.GameObject, Vector3.Zero, new Vector2(2.4f, 2.8f), PadKind.Coin, kit);
            // the pad lies flat on the ground, whatever the tag's turn
            pad.Transform.Position = new Vector3(spot.X, 0f, spot.Z);
            pad.Transform.Rotation = Quaternion.Identity;
        }
        foreach (var wall in ctx.Walls)
        {
            if (wall.BuildText != null) wall.BuildText.FontSize = feedback.WallCounterSize;
            var marker = wall.Transform.GetChild(1).GameObject;
            var flat = marker.GetComponent<MeshRenderer>();
            // The old marker's mesh scale becomes the pad's size, so the new pad covers the same
            // area. The marker object stays as the parent, and the pad is shown and hidden with
            // it.
            var size = flat != null ? new Vector2(flat.MeshScale.X, flat.MeshScale.Z) : new Vector2(8f, 2.6f);
            if (flat != null) flat.Enabled = false;
            Pad(marker, Vector3.Zero, size, PadKind.Hammer, kit);
        }
        if (ctx.Factory != null)
        {
            var zone = ctx.Factory.GetComponent<BoxCollider>();
            // The collider's centre is local to the factory and so is the pad's, so it is used
            // directly with its height dropped. The fixed numbers serve a factory without a
            // BoxCollider.
            var centre = zone != null ? new Vector3(zone.Center.X, 0f, zone.Center.Z) : new Vector3(2.5f, 0, 2.4f);
            var size = zone != null ? new Vector2(zone.Size.X, zone.Size.Z) : new Vector2(5f, 3.5f);
            Pad(ctx.Factory.GameObject, centre, size, PadKind.Brick, kit);
        }
        // artillery spots: the pad and the price go with their price display, which a purchase hides
        foreach (var art in ctx.Scene.FindComponents<ArtBuyController>(includeInactive: true))
        {
            var display = art.Transform.Find("PriceDisplay");
            if (display == null || art.CostText == null) continue;
            var flat = display.Find("Pad")?.GameObject.GetComponent<MeshRenderer>();
            if (flat != null) flat.Enabled = false;
            var at = art.Transform.Position;
            var ring = PriceTag(art.CostText, display.Find("Coin")?.GameObject, at + new Vector3(0.6f, pads.TagHeight - 0.8f, 0.6f), kit);
            ring.Art = art;
            ring.Price = art.Cost;
            var pad = Pad(display.GameObject, Vector3.Zero, new Vector2(3f, 3f), PadKind.Coin, kit);
            // The pad hangs on the display and not on the leaning text, so only its position is
            // set here, unlike at the pillars and tents.
            pad.Transform.Position = new Vector3(at.X, 0f, at.Z);
        }
        // tents: the price over the tent, a pay pad before its door
        foreach (var tent in ctx.Scene.FindComponents<PalatkaController>(includeInactive: true))
        {
            if (tent.CostText == null) continue;
            // The coin is a sibling of the price text, so it is searched under the text's parent.
            // Without a parent or a Coin the tag is built without one.
            var cost = tent.CostText.Transform.Parent;
            var at = tent.Transform.Position;
            var ring = PriceTag(tent.CostText, cost?.Find("Coin")?.GameObject, at + new Vector3(0.6f, pads.TagHeight, 0f), kit);
            ring.Tent = tent;
            ring.Price = tent.Cost;
            var zone = tent.GetComponent<BoxCollider>();
            // The collider's centre is added straight to the world position, which fits a tent
            // that is neither turned nor scaled.
            var centre = zone != null ? at + new Vector3(zone.Center.X, 0f, zone.Center.Z) : at;
            var size = zone != null ? new Vector2(zone.Size.X, zone.Size.Z) : new Vector2(3f, 3f);
            var pad = Pad(tent.CostText.GameObject, Vector3.Zero, size, PadKind.Coin, kit);
            pad.Transform.Position = new Vector3(centre.X, 0f, centre.Z);
            pad.Transform.Rotation = Quaternion.Identity;
        }
        // upgrade stations stand in a fill ring: a gear pad under it, a turret pad under a pillar's
        foreach (var loading in ctx.Scene.FindComponents<UIWindowLoading>(includeInactive: true))
        {
            var go = loading.GameObject;
            // The name's prefix alone decides between turret and gear, compared exactly and with
            // case, so renaming the pillar stations changes their pads.
            bool turret = go.Name.StartsWith("TurretStation_", StringComparison.Ordinal);
            // a pillar's station shares the wall's build pad at its end: a smaller mark there
            float side = turret ? 1.7f : 2.4f;
            var pad = Pad(go, Vector3.Zero, new Vector2(side, side), turret ? PadKind.Turret : PadKind.Gear, kit);
            pad.Transform.Position = new Vector3(go.Transform.Position.X, 0f, go.Transform.Position.Z);
        }
        var second = ctx.Scene.Find("BuildZone_2");
        if (second != null)
        {
            var plate = second.Transform.Find("Plate");
            var flat = plate?.GameObject.GetComponent<MeshRenderer>();
            if (flat != null) flat.Enabled = false;
            // At 3 by 3 the inert outline shows three dashes on each side, and the zone's own
            // plate is hidden so that it does not cover them.
            Pad(second, Vector3.Zero, new Vector2(3f, 3f), PadKind.Inert, kit);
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
        // The object is already a child here, so the highest valid place is the child count minus
        // one. On a canvas with no other children, index 1 is cut to 0. The caller's index still
        // goes up by one, so the next piece asks for the place above.
        go.Transform.SetSiblingIndex(Math.Min(index, parent.Transform.ChildCount - 1));
        index++;
        return go;
    }
}
