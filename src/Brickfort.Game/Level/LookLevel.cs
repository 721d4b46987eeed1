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
    // ---- numbers -------------------------------------------------------------------------------------
    public const float FieldOfView = 66f;
    public const float MinHalfWidthTan = 0.72f;
    public const float MaxPullBack = 2.5f;

    public const string FactoryHintName = "Hint_Factory";
    public const string WallHintName = "Hint_Wall";
    public const string FactoryHintCaption = "Collect bricks";
    public const string WallHintCaption = "Build the wall";
    const float HintCaptionSize = 0.85f;
    const float HintArrowLength = 1.3f;

    public const int CoinPool = 40;
    public const int CoinsPerKill = 5;
    const float CoinSize = 30f;

    const float TipHeight = 46f;
    const float TipFontSize = 27f;

    static readonly Color HintGreen = Color.FromRgb(70, 226, 110);
    static readonly Color HintRing = Color.FromRgba(70, 226, 110, 110);
    static readonly Color TipShade = new(0.08f, 0.1f, 0.16f, 0.62f);
    static readonly Color TipInk = new(1f, 0.96f, 0.82f);
    static readonly Color CoinGold = new(1f, 0.8f, 0.18f);
    static readonly Color HitRed = new(0.9f, 0.05f, 0.05f, 0.32f);
    static readonly Color WallFlash = Color.FromRgb(255, 236, 200);
    static readonly Color BodyFlash = Color.FromRgb(255, 90, 80);

    public static void Build(LevelContext ctx)
    {
        var scene = ctx.Scene;
        var fit = BuildCameraFit(scene);
        BuildHints(scene);
        // the HUD pieces go just over the joystick area and under the menus
        int uiIndex = 1;
        BuildTip(ctx, ref uiIndex);
        BuildCoinFlight(ctx, ref uiIndex);
        BuildHitFeedback(ctx, fit, ref uiIndex);
        BuildBagCounter(ctx);
        BuildWallAlarms(ctx);
    }

    static CameraFit? BuildCameraFit(Scene scene)
    {
        var cam = scene.MainCamera;
        if (cam == null) return null;
        var fit = cam.GameObject.AddComponent<CameraFit>();
        fit.Cam = cam;
        fit.FieldOfView = FieldOfView;
        fit.MinHalfWidthTan = MinHalfWidthTan;
        fit.MaxPullBack = MaxPullBack;
        cam.FieldOfView = FieldOfView;
        return fit;
    }

    // ---- tutorial -----------------------------------------------------------------------------------

    /// <summary>A bouncing arrow with its caption, and a ring on the ground, on each hint object (the hints' own marker goes).</summary>
    static void BuildHints(Scene scene)
    {
        var arrow = new Material("HintArrow", HintGreen);
        var ring = new Material("HintRing", HintRing);
        Dress(scene.Find(FactoryHintName), FactoryHintCaption, arrow, ring);
        Dress(scene.Find(WallHintName), WallHintCaption, arrow, ring);
    }

    static void Dress(GameObject? hint, string caption, Material arrow, Material ring)
    {
        if (hint == null) return;
        var marker = hint.GetComponent<MeshRenderer>();
        if (marker != null) marker.Enabled = false;

        var bob = hint.CreateChild("Bob");
        // the arrow points down at the spot, turned to the camera like the labels: a shaft and a head
        // of two slanted bars meeting at the tip
        var turn = bob.CreateChild("Arrow");
        turn.Transform.LocalEulerAngles = new Vector3(PlayerLevel.CameraPitch, 0, 0);
        var shaft = turn.CreateChild("Shaft");
        shaft.Transform.LocalPosition = new Vector3(0, HintArrowLength * 0.5f + 0.5f, 0);
        AddMesh(shaft, PrimitiveMesh.Cube, arrow, new Vector3(0.34f, HintArrowLength, 0.2f));
        foreach (float side in new[] { -1f, 1f })
        {
            var bar = turn.CreateChild(side < 0 ? "HeadLeft" : "HeadRight");
            bar.Transform.LocalPosition = new Vector3(side * 0.3f, 0.36f, 0);
            bar.Transform.LocalEulerAngles = new Vector3(0, 0, -side * 45f);
            AddMesh(bar, PrimitiveMesh.Cube, arrow, new Vector3(0.32f, 1.05f, 0.2f));
        }
        var label = bob.CreateChild("Caption");
        label.Transform.LocalPosition = new Vector3(0, HintArrowLength + 1.25f, 0);
        label.Transform.EulerAngles = new Vector3(PlayerLevel.CameraPitch, 0, 0);
        var text = label.AddComponent<WorldText>();
        text.Text = caption;
        text.Color = Color.White;
        text.FontSize = HintCaptionSize;

        // the ring lies on the ground under the hint
        var r = hint.CreateChild("Ring");
        r.Transform.Position = new Vector3(hint.Transform.Position.X, 0.05f, hint.Transform.Position.Z);
        AddMesh(r, PrimitiveMesh.Cylinder, ring, new Vector3(2.6f, 0.02f, 2.6f));

        var h = hint.AddComponent<HintArrow>();
        h.Bob = bob.Transform;
        h.Ring = r.Transform;
    }

    static void BuildTip(LevelContext ctx, ref int uiIndex)
    {
        if (ctx.CanvasRoot == null) return;
        var panel = UiObject(ctx.CanvasRoot, "TutorialTip", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 9), new Vector2(-60, TipHeight), ref uiIndex);
        var shade = panel.AddComponent<Image>();
        shade.Sprite = "panel";
        shade.Color = TipShade;
        shade.RaycastTarget = false;
        var label = panel.AddComponent<TextLabel>();
        label.FontSize = TipFontSize;
        label.Color = TipInk;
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
    }

    // ---- feedback -----------------------------------------------------------------------------------

    static void BuildCoinFlight(LevelContext ctx, ref int uiIndex)
    {
        if (ctx.CanvasRoot == null) return;
        var root = UiObject(ctx.CanvasRoot, "CoinFlight", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, ref uiIndex);
        var coins = new Image[CoinPool];
        for (int i = 0; i < coins.Length; i++)
        {
            var c = root.CreateChild("FlyingCoin_" + i);
            var r = c.AddComponent<UIRect>();
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.SizeDelta = new Vector2(CoinSize, CoinSize);
            var img = c.AddComponent<Image>();
            img.Sprite = "coin";
            img.Color = CoinGold;
            img.RaycastTarget = false;
            coins[i] = img;
            c.SetActive(false);
        }
        var flight = root.AddComponent<CoinFlight>();
        flight.Coins = coins;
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
            kc.Coins = CoinsPerKill;
        }
    }

    static void BuildHitFeedback(LevelContext ctx, CameraFit? fit, ref int uiIndex)
    {
        if (ctx.CanvasRoot == null || ctx.PlayerController == null) return;
        var overlay = UiObject(ctx.CanvasRoot, "HitFlash", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, ref uiIndex);
        var img = overlay.AddComponent<Image>();
        img.Sprite = "vignette";
        img.Color = HitRed;
        img.RaycastTarget = false;

        var fb = ctx.Scene.CreateObject("HitFeedback").AddComponent<HitFeedback>();
        fb.PC = ctx.PlayerController;
        fb.Fit = fit;
        fb.Overlay = img;
        fb.Flash = new Material("PlayerHitFlash", BodyFlash);
        var body = ctx.PlayerRoot?.Transform.Find("Body");
        if (body != null) fb.Body = body.GameObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();
    }

    static void BuildBagCounter(LevelContext ctx)
    {
        if (ctx.PlayerBag == null || ctx.PlayerRoot == null) return;
        var label = ctx.Scene.CreateObject("BagCounter", ctx.PlayerStart);
        var text = label.AddComponent<WorldText>();
        text.FontSize = 0.75f;
        text.Color = Color.White;
        var counter = ctx.Scene.CreateObject("BagCounterDriver").AddComponent<BagCounter>();
        counter.Bag = ctx.PlayerBag;
        counter.Follow = ctx.PlayerRoot.Transform;
        counter.Text = text;
        counter.Label = label;
        counter.Tilt = PlayerLevel.CameraPitch;
    }

    static void BuildWallAlarms(LevelContext ctx)
    {
        var flash = new Material("WallFlash", WallFlash);
        foreach (var wall in ctx.Walls)
        {
            var alarm = ctx.Scene.CreateObject("WallAlarm_" + wall.Index).AddComponent<WallAlarm>();
            alarm.Wall = wall;
            alarm.GC = ctx.GameController;
            alarm.PC = ctx.PlayerController;
            alarm.Flash = flash;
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
