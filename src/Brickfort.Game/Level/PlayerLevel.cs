using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Builds the character and what travels with it: the body with its model and animations, the camera
/// rig, the muzzle, the aiming zone, the health bar, the hit, healing and muzzle effects, the joystick
/// on its touch area, the three bullet templates and the cleaner volumes beyond the map's edges.
/// The bag on the character's back is the fortifications builder's; it hangs it on
/// <see cref="LevelContext.PlayerRoot"/> and wires it into the player.
/// </summary>
public static class PlayerLevel
{
    // starting values of the level; tuned in play
    public const float WalkStep = 0.2f;   // metres per physics step
    public const float CameraShare = 0.1f; // of the remaining distance per physics step
    public const float AimZoneRadius = 17f; // from the start it reaches the enemies beating W1 and W2
    public const float AimTurnRate = 10f;  // share of the remaining turn per second
    public const float HealthBarHeight = 9f; // 7.63 south of the character: this height puts it just under the figure on screen

    /// <summary>The box the cleaner volumes enclose: the ground's edges with room to spare, from under the ground to well above the guns.</summary>
    static (Vector3 Min, Vector3 Max) MapBox(GroundData g) =>
        (new(-g.HalfWidth - 12f, -2f, g.SouthEdge - 12f), new(g.HalfWidth + 12f, 40f, g.NorthEdge + 12f));

    public static readonly Vector3 CameraOffset = new(0f, 22f, -16f);
    public const float CameraPitch = 52f; // the wall line sits under the HUD band, with the ground beyond it in view

    /// <summary>What the firing ray and the line of sight stop at: ground and rocks, enemies, walls and pillars.</summary>
    public static int LineOfFireMask => Layers.Mask(LevelContext.LayerDefault, LevelContext.LayerEnemy, LevelContext.LayerWall);

    static readonly Color Blue = Color.FromRgb(52, 120, 230);
    static readonly Color DarkBlue = Color.FromRgb(30, 60, 140);
    static readonly Color Gunmetal = Color.FromRgb(60, 64, 72);
    static readonly Color BarBack = Color.FromRgb(40, 20, 20);
    static readonly Color BarFill = Color.FromRgb(90, 220, 90);
    static readonly Color Gold = Color.FromRgb(255, 200, 40);

    public static void Build(LevelContext ctx)
    {
        var scene = ctx.Scene;

        // ---- the character ------------------------------------------------------------------------------
        var player = scene.CreateObject("Player", ctx.PlayerStart);
        player.Tag = LevelContext.TagPlayer;
        player.Layer = LevelContext.LayerPlayer;
        var cc = player.AddComponent<CharacterController>();
        cc.Radius = 0.5f;
        cc.Height = 2.5f;
        cc.Center = new Vector3(0f, -0.2f, 0f); // feet just above the ground at the walking height of 1.5

        var body = scene.CreateObject("Body", player.Transform);
        var model = scene.CreateObject("Model", body.Transform);
        var mesh = scene.CreateObject("Mesh", model.Transform);
        mesh.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        var bodyRenderer = AddMesh(mesh, PrimitiveMesh.Capsule, new Material("Player", Blue), new Vector3(1f, 1.25f, 1f));
        bodyRenderer.CastsBlobShadow = true;
        var visor = scene.CreateObject("Visor", mesh.Transform);
        visor.Transform.LocalPosition = new Vector3(0f, 0.75f, 0.38f);
        var visorRenderer = AddMesh(visor, PrimitiveMesh.Cube, new Material("PlayerVisor", DarkBlue), new Vector3(0.6f, 0.22f, 0.3f));
        var gun = scene.CreateObject("Gun", mesh.Transform);
        gun.Transform.LocalPosition = new Vector3(0.42f, 0.2f, 0.45f);
        var gunRenderer = AddMesh(gun, PrimitiveMesh.Cube, new Material("PlayerGun", Gunmetal), new Vector3(0.18f, 0.18f, 0.8f));

        // the muzzle turns with the body; its ray is level at the walking height
        var muzzle = scene.CreateObject("Muzzle", body.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0.42f, 0f, 0.95f);
        var muzzleFlash = ctx.Level.Effects.MuzzleFlash.AddTo(scene.CreateObject("MuzzleFlash", muzzle.Transform), playOnAwake: false);

        var hitObject = scene.CreateObject("HitEffect", player.Transform);
        hitObject.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var hit = ctx.Level.Effects.PlayerHit.AddTo(hitObject, playOnAwake: false);

        var zero = scene.CreateObject("ZeroVector", player.Transform);
        zero.Transform.LocalPosition = new Vector3(0f, 0f, 5f);

        var lose = model.AddComponent<PlayerAnimatorController>();
        lose.LoseMEnu = ctx.LoseMenu;
        var animator = model.AddComponent<Animator>();
        animator.Controller = CharacterAnimations();

        // ---- the aiming zone ----------------------------------------------------------------------------
        var zoneObject = scene.CreateObject("PlayerTrigger", player.Transform);
        zoneObject.Layer = LevelContext.LayerPlayerZone;
        var zone = zoneObject.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = AimZoneRadius;
        var trigger = zoneObject.AddComponent<PlayerTrigger>();
        trigger.PlayerBody = body.Transform;
        trigger.RotateSpeed = AimTurnRate;
        trigger.ZeroVector = zero.Transform;
        trigger.lm = LineOfFireMask;
        // the coin effects are the waves builder's, made before this one
        trigger.MoneyParticle_5 = ctx.MoneyParticle_5;
        trigger.MoneyParticle_10 = ctx.MoneyParticle_10;
        trigger.MoneyParticle_15 = ctx.MoneyParticle_15;

        // ---- healing effect and health bar (world objects kept with the character every frame) ----------
        var healing = ctx.Level.Effects.Healing.AddTo(scene.CreateObject("HealingEffect", ctx.PlayerStart), playOnAwake: false);

        var bar = BuildHealthBar(scene, ctx.PlayerStart, out var fill, out var hpText, out var barAnimator);

        // ---- the camera rig ------------------------------------------------------------------------------
        var rig = scene.CreateObject("CameraRig", ctx.PlayerStart);
        var camObject = scene.CreateObject("Main Camera", rig.Transform);
        camObject.Transform.LocalPosition = CameraOffset;
        camObject.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        var camera = camObject.AddComponent<Camera>();
        scene.MainCamera = camera;

        // ---- the joystick on its touch area ----------------------------------------------------------------
        var area = BuildJoystick(ctx, out var joystickBG, out var knob);
        var pc = area.AddComponent<PlayerController>();
        pc.PC_Hit = hit;
        pc.Speed = WalkStep;
        pc.CamSpeed = CameraShare;
        pc.CameraTransform = rig.Transform;
        pc.PlayerAnimator = animator;
        pc.JoystickBG = joystickBG;
        pc.Joystick = knob;
        pc.Player = player.Transform;
        pc.PT = trigger;
        pc.Slider_HP_Transform = bar.Transform;
        pc.Slider_HP_Object = bar;
        pc.HP_Count_Text = hpText;
        pc.Fill_Moover = fill;
        pc.HP_PS_Transform = healing.Transform;
        pc.PlayerTrigger = zoneObject;
        pc.PS_Health = healing;
        pc.HP_Animator = barAnimator;
        pc.GC = ctx.GameController;
        pc.lm = LineOfFireMask;
        pc.FirePS = muzzleFlash;
        pc.Bullet_Position = muzzle.Transform;
        trigger.PC = pc;

        // ---- bullets and the volumes that end them -------------------------------------------------------
        ctx.BulletPlayer = BulletTemplate("Bullet_Player", OwnerBullet.Player, 0.8f, 0.14f, Gold, ctx.Upgrades);
        ctx.BulletTurret = BulletTemplate("Bullet_Turret", OwnerBullet.Turret, 1.0f, 0.16f, Color.FromRgb(255, 140, 40), ctx.Upgrades);
        ctx.BulletArt = BulletTemplate("Bullet_Art", OwnerBullet.Art, 1.2f, 0.3f, Color.FromRgb(70, 70, 70), ctx.Upgrades);
        pc.Bullet_Object = ctx.BulletPlayer;
        var (mapMin, mapMax) = MapBox(ctx.Level.Ground);
        BuildCleaners(scene, mapMin, mapMax);

        ctx.PlayerRoot = player;
        ctx.PlayerController = pc;
        ctx.PlayerTrigger = trigger;
    }

    // ---- animations ----------------------------------------------------------------------------------------

    /// <summary>Bools "Moove", "Fire" and "Death"; the death clip's event shows the lose menu.</summary>
    public static AnimatorController CharacterAnimations()
    {
        var rest = new Vector3(0f, -0.2f, 0f);
        var idle = new AnimationClip("Idle", 1.6f, loop: true)
            .AddPositionCurve("Mesh", (0f, rest), (0.8f, rest + new Vector3(0f, 0.04f, 0f)), (1.6f, rest))
            .AddRotationCurve("Mesh", (0f, Vector3.Zero), (1.6f, Vector3.Zero));
        var run = new AnimationClip("Run", 0.4f, loop: true)
            .AddPositionCurve("Mesh", (0f, rest), (0.2f, rest + new Vector3(0f, 0.15f, 0f)), (0.4f, rest))
            .AddRotationCurve("Mesh", (0f, new Vector3(8f, 0f, -4f)), (0.2f, new Vector3(8f, 0f, 4f)), (0.4f, new Vector3(8f, 0f, -4f)));
        var fire = new AnimationClip("Fire", 0.2f, loop: true)
            .AddPositionCurve("Mesh", (0f, rest), (0.05f, rest + new Vector3(0f, 0f, -0.06f)), (0.2f, rest))
            .AddRotationCurve("Mesh", (0f, Vector3.Zero), (0.2f, Vector3.Zero));
        var fireRun = new AnimationClip("FireRun", 0.4f, loop: true)
            .AddPositionCurve("Mesh", (0f, rest), (0.2f, rest + new Vector3(0f, 0.12f, -0.05f)), (0.4f, rest))
            .AddRotationCurve("Mesh", (0f, new Vector3(4f, 0f, -3f)), (0.2f, new Vector3(4f, 0f, 3f)), (0.4f, new Vector3(4f, 0f, -3f)));
        var death = new AnimationClip("Death", 1.2f)
            .AddPositionCurve("Mesh", (0f, rest), (0.7f, new Vector3(0f, -0.95f, -0.6f)))
            .AddRotationCurve("Mesh", (0f, Vector3.Zero), (0.7f, new Vector3(-85f, 0f, 0f)))
            .AddEvent(1.2f, nameof(PlayerAnimatorController.LoseVoid));

        var c = new AnimatorController("Player");
        c.AddBool("Moove").AddBool("Fire").AddBool("Death");
        c.AddState("Idle", idle);
        c.AddState("Run", run);
        c.AddState("Fire", fire);
        c.AddState("FireRun", fireRun);
        c.AddState("Death", death);
        c.AddAnyStateTransition("Death").WhenTrue("Death");
        c.AddTransition("Death", "Idle").WhenFalse("Death");
        c.AddTransition("Idle", "Run").WhenTrue("Moove").WhenFalse("Fire");
        c.AddTransition("Idle", "Fire").WhenTrue("Fire").WhenFalse("Moove");
        c.AddTransition("Idle", "FireRun").WhenTrue("Fire").WhenTrue("Moove");
        c.AddTransition("Run", "Idle").WhenFalse("Moove").WhenFalse("Fire");
        c.AddTransition("Run", "FireRun").WhenTrue("Fire");
        c.AddTransition("Run", "Fire").WhenFalse("Moove").WhenTrue("Fire");
        c.AddTransition("Fire", "Idle").WhenFalse("Fire").WhenFalse("Moove");
        c.AddTransition("Fire", "FireRun").WhenTrue("Moove");
        c.AddTransition("Fire", "Run").WhenFalse("Fire").WhenTrue("Moove");
        c.AddTransition("FireRun", "Run").WhenFalse("Fire").WhenTrue("Moove");
        c.AddTransition("FireRun", "Fire").WhenFalse("Moove").WhenTrue("Fire");
        c.AddTransition("FireRun", "Idle").WhenFalse("Moove").WhenFalse("Fire");
        return c;
    }

    /// <summary>Bool "Disable" plays the hide clip, whose end event puts the bar away.</summary>
    public static AnimatorController HealthBarAnimations()
    {
        var shown = new AnimationClip("Shown", 1f, loop: true)
            .AddScaleCurve("", (0f, Vector3.One), (1f, Vector3.One));
        var hide = new AnimationClip("Hide", 0.35f)
            .AddScaleCurve("", (0f, Vector3.One), (0.35f, new Vector3(0.01f, 0.01f, 0.01f)))
            .AddEvent(0.35f, nameof(HP_Slider_Controller.EndAnim));
        var c = new AnimatorController("HealthBar");
        c.AddBool("Disable");
        c.AddState("Shown", shown);
        c.AddState("Hide", hide);
        c.AddTransition("Shown", "Hide").WhenTrue("Disable");
        c.AddTransition("Hide", "Shown").WhenFalse("Disable");
        return c;
    }

    static GameObject BuildHealthBar(Scene scene, Vector3 start, out Transform fill, out WorldText text, out Animator animator)
    {
        const float width = 1.8f;
        var bar = scene.CreateObject("PlayerHpBar", new Vector3(start.X, HealthBarHeight, start.Z - 7.63f));
        bar.Transform.EulerAngles = new Vector3(45f, 0f, 0f);

        var back = AddMesh(scene.CreateObject("Back", bar.Transform), PrimitiveMesh.Cube, new Material("PlayerHpBack", BarBack), new Vector3(width + 0.08f, 0.26f, 0.04f));

        // the fill scales in x from the bar's left edge
        var fillObject = scene.CreateObject("Fill", bar.Transform);
        fillObject.Transform.LocalPosition = new Vector3(-width / 2f, 0f, -0.02f);
        var fillRenderer = AddMesh(fillObject, PrimitiveMesh.Cube, new Material("PlayerHpFill", BarFill), new Vector3(width, 0.18f, 0.04f));
        fillRenderer.MeshOffset = new Vector3(width / 2f, 0f, 0f);
        fill = fillObject.Transform;

        var label = scene.CreateObject("HpCount", bar.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0.42f, -0.03f);
        text = label.AddComponent<WorldText>();
        text.Text = "100";
        text.Color = Color.FromRgb(35, 30, 45); // dark: it mostly stands over the sand of the base
        text.FontSize = 0.5f;

        animator = bar.AddComponent<Animator>();
        animator.Controller = HealthBarAnimations();
        bar.AddComponent<HP_Slider_Controller>().MyAnim = animator;
        return bar;
    }

    static GameObject BuildJoystick(LevelContext ctx, out Image background, out Image knob)
    {
        var scene = ctx.Scene;
        // under the HUD strip at the top; pressing anywhere here brings the joystick to the finger
        var area = scene.CreateObject("JoystickArea", ctx.CanvasRoot?.Transform);
        var areaRect = area.AddComponent<UIRect>();
        areaRect.SetAnchors(Vector2.Zero, new Vector2(1f, 0.86f));
        areaRect.SizeDelta = Vector2.Zero;
        areaRect.AnchoredPosition = Vector2.Zero;
        var areaImage = area.AddComponent<Image>();
        areaImage.Color = Color.Clear;
        areaImage.RaycastTarget = true;
        // behind every other element, so HUD buttons and menus stay clickable over it
        if (area.Transform.Parent != null) area.Transform.SetSiblingIndex(0);

        var bg = scene.CreateObject("JoystickBG", area.Transform);
        var bgRect = bg.AddComponent<UIRect>();
        bgRect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        bgRect.SizeDelta = new Vector2(220f, 220f);
        bgRect.AnchoredPosition = new Vector2(0f, 170f);
        background = bg.AddComponent<Image>();
        background.Sprite = "joystick_bg";
        background.Color = new Color(1f, 1f, 1f, 0.35f);
        background.RaycastTarget = false;

        var k = scene.CreateObject("Joystick", bg.Transform);
        var kRect = k.AddComponent<UIRect>();
        kRect.SizeDelta = new Vector2(90f, 90f);
        knob = k.AddComponent<Image>();
        knob.Sprite = "joystick_knob";
        knob.Color = new Color(1f, 1f, 1f, 0.8f);
        knob.RaycastTarget = false;
        return area;
    }

    static GameObject BulletTemplate(string name, OwnerBullet owner, float speed, float radius, Color color, UpgradeTables tables)
    {
        var t = GameObject.CreateTemplate(name);
        t.Tag = "Bullet";
        t.Layer = LevelContext.LayerBullet;
        var col = t.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = radius + 0.1f;
        // kinematic: moved by the bullet itself, but seen as moving by the trigger zones it passes
        var rb = t.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var r = AddMesh(t, PrimitiveMesh.Sphere, new Material(name, color), new Vector3(radius * 2f, radius * 2f, radius * 4f));
        var ahead = t.CreateChild("ForwardPos");
        ahead.Transform.LocalPosition = new Vector3(0f, 0f, 10f); // always further than a step, so the flight is straight
        var b = t.AddComponent<BulletController>();
        b.owner = owner;
        b.Speed = speed;
        b.ForwardPos = ahead.Transform;
        b.upgradeDamage = tables.PlayerDamage;
        b.upgradeDamageTurret = tables.TurretDamage;
        b.upgradeDamageArt = tables.ArtDamage;
        return t;
    }

    /// <summary>Walls of cleaner volume around, above and under the map: a bullet that misses ends in one.</summary>
    static void BuildCleaners(Scene scene, Vector3 min, Vector3 max)
    {
        const float thick = 6f;
        var c = (min + max) / 2f;
        var s = max - min;
        var span = new Vector3(s.X + 2 * thick, s.Y + 2 * thick, s.Z + 2 * thick);
        Cleaner(scene, "BulletCleaner_North", new Vector3(c.X, c.Y, max.Z + thick / 2f), new Vector3(span.X, span.Y, thick));
        Cleaner(scene, "BulletCleaner_South", new Vector3(c.X, c.Y, min.Z - thick / 2f), new Vector3(span.X, span.Y, thick));
        Cleaner(scene, "BulletCleaner_East", new Vector3(max.X + thick / 2f, c.Y, c.Z), new Vector3(thick, span.Y, span.Z));
        Cleaner(scene, "BulletCleaner_West", new Vector3(min.X - thick / 2f, c.Y, c.Z), new Vector3(thick, span.Y, span.Z));
        Cleaner(scene, "BulletCleaner_Sky", new Vector3(c.X, max.Y + thick / 2f, c.Z), new Vector3(span.X, thick, span.Z));
        Cleaner(scene, "BulletCleaner_Underground", new Vector3(c.X, min.Y - thick / 2f, c.Z), new Vector3(span.X, thick, span.Z));
    }

    /// <summary>
    /// Position is the centre of the box and size its full extent. As a trigger it blocks nothing;
    /// the BulletCleaner component is what responds to a bullet entering.
    /// </summary>
    static void Cleaner(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var go = scene.CreateObject(name, position);
        go.Layer = LevelContext.LayerDefault;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        go.AddComponent<BulletCleaner>();
    }
}
