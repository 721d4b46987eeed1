/*
 * Assembles the character as a tree of scene objects and hands the finished references to
 * PlayerController and PlayerTrigger, which run it afterwards. The root walks, Body below it
 * carries the model and muzzle, and the health bar, healing effect and camera rig stand outside
 * that tree because PlayerController moves them itself. PlayerController is added near the end, on
 * the joystick's touch area, since it needs references to the parts built before it. Build
 * finishes by publishing the root, controller and trigger in the context for later builders. The
 * two animation methods build the state graphs whose bools PlayerController sets by name.
 */
using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Builds the character and what travels with it: the body with its model and animations, the camera
/// rig, the muzzle, the aiming zone, the health bar, the hit, healing and muzzle effects, the joystick
/// on its touch area. The bullets are the weapons' (<see cref="BulletsLevel"/>, run next), and the bag
/// on the character's back is the fortifications builder's; it hangs it on
/// <see cref="LevelContext.PlayerRoot"/> and wires it into the player.
/// </summary>
public static class PlayerLevel
{
    /// <summary>
    /// LoseMenu, GameController and the coin effects are copied out of the context here, so they
    /// must be set before this runs; a later assignment to the context would not reach the
    /// components.
    /// </summary>
    public static void Build(LevelContext ctx)
    {
        var scene = ctx.Scene;
        var d = ctx.Level.Player;
        var b = d.Body;
        var colours = ctx.Level.Palette;
        var fx = ctx.Level.Effects;

        // ---- the character ------------------------------------------------------------------------------
        var player = scene.CreateObject("Player", ctx.PlayerStart);
        player.Tag = Tags.Player;
        player.Layer = GameLayers.Player;
        // Must sit on the root: PlayerController.Start looks for it on the object it gets as
        // Player, and without one it walks by shifting the position directly.
        var cc = player.AddComponent<CharacterController>();
        cc.Radius = b.ControllerRadius;
        cc.Height = b.ControllerHeight;
        cc.Center = b.ControllerCentre;

        // Separate from the root so that aiming and walking can face different ways: a turn of
        // Body swings the muzzle's ray with it, while the walking step follows the root's Forward.
        var body = scene.CreateObject("Body", player.Transform);
        var model = scene.CreateObject("Model", body.Transform);
        var mesh = scene.CreateObject("Mesh", model.Transform);
        mesh.Transform.LocalPosition = b.MeshAt;
        var torso = AddMesh(mesh, PrimitiveMesh.Capsule, new Material("Player", colours.Player) { Outline = true }, b.MeshSize);
        torso.CastsBlobShadow = true;
        var visor = scene.CreateObject("Visor", mesh.Transform);
        visor.Transform.LocalPosition = b.VisorAt;
        AddMesh(visor, PrimitiveMesh.Cube, new Material("PlayerVisor", colours.PlayerVisor), b.VisorSize);
        var gun = scene.CreateObject("Gun", mesh.Transform);
        gun.Transform.LocalPosition = b.GunAt;
        AddMesh(gun, PrimitiveMesh.Cube, new Material("PlayerGun", colours.Gunmetal), b.GunSize);
        FigureBuilder.Character(new FigureLook(ctx.Level), mesh, torso, player.Transform, visor);

        var muzzle = scene.CreateObject("Muzzle", body.Transform);
        muzzle.Transform.LocalPosition = b.MuzzleAt;
        var muzzleFlash = fx.MuzzleFlash.AddTo(scene.CreateObject("MuzzleFlash", muzzle.Transform), playOnAwake: false);

        var hitObject = scene.CreateObject("HitEffect", player.Transform);
        hitObject.Transform.LocalPosition = b.HitAt;
        var hit = fx.PlayerHit.AddTo(hitObject, playOnAwake: false);

        // Hangs on the root, so a turn of Body leaves it where it is.
        var zero = scene.CreateObject("ZeroVector", player.Transform);
        zero.Transform.LocalPosition = b.ZeroAt;

        var lose = model.AddComponent<PlayerAnimatorController>();
        lose.LoseMEnu = ctx.LoseMenu;
        var animator = model.AddComponent<Animator>();
        animator.Controller = CharacterAnimations(d.Animations);

        // ---- the aiming zone ----------------------------------------------------------------------------
        var zoneObject = scene.CreateObject("PlayerTrigger", player.Transform);
        // The zone has an object of its own because PlayerController switches it off on losing and
        // on again at the reset, while the character's root stays active.
        zoneObject.Layer = GameLayers.PlayerZone;
        var zone = zoneObject.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = d.AimZoneRadius;
        var trigger = zoneObject.AddComponent<PlayerTrigger>();
        trigger.PlayerBody = body.Transform;
        trigger.RotateSpeed = d.AimTurnRate;
        trigger.ZeroVector = zero.Transform;
        trigger.lm = GameLayers.LineOfFireMask;
        // the coin effects are the waves builder's, made before this one
        trigger.MoneyParticle_5 = ctx.MoneyParticle_5;
        trigger.MoneyParticle_10 = ctx.MoneyParticle_10;
        trigger.MoneyParticle_15 = ctx.MoneyParticle_15;

        // ---- healing effect and health bar (world objects kept with the character every frame) ----------
        var healing = fx.Healing.AddTo(scene.CreateObject("HealingEffect", ctx.PlayerStart), playOnAwake: false);
        var bar = BuildHealthBar(ctx, out var fill, out var hpText, out var barAnimator);

        // ---- the camera rig ------------------------------------------------------------------------------
        var rig = scene.CreateObject("CameraRig", ctx.PlayerStart);
        var camObject = scene.CreateObject("Main Camera", rig.Transform);
        // PlayerController moves the rig's position and leaves its rotation alone, so this offset
        // and pitch hold whichever way the character turns.
        camObject.Transform.LocalPosition = d.Camera.Offset;
        camObject.Transform.LocalEulerAngles = new Vector3(d.Camera.Pitch, 0f, 0f);
        var camera = camObject.AddComponent<Camera>();
        scene.MainCamera = camera;

        // ---- the joystick on its touch area ----------------------------------------------------------------
        var area = BuildJoystick(ctx, out var joystickBG, out var knob);
        // Player and JoystickBG must be set before the controller's Start runs, because it takes
        // the start pose, the camera's target and the joystick's resting place from them.
        // Bullet_Object, PlayerBag and PBC stay unset here, and the controller tests them for null
        // before use.
        var pc = area.AddComponent<PlayerController>();
        pc.PC_Hit = hit;
        pc.Speed = d.WalkStep;
        pc.CamSpeed = d.CameraShare;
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
        // The same mask as the trigger's. FireStep drops the target when its ray meets something
        // other than an enemy, so change both masks together.
        pc.lm = GameLayers.LineOfFireMask;
        pc.FirePS = muzzleFlash;
        pc.Bullet_Position = muzzle.Transform;
        // Closes the loop between the two: the trigger had to exist first to be assigned to pc.PT,
        // so its link back can be set only now.
        trigger.PC = pc;

        ctx.PlayerRoot = player;
        ctx.PlayerController = pc;
        ctx.PlayerTrigger = trigger;
    }

    // ---- animations ----------------------------------------------------------------------------------------

    /// <summary>Bools "Moove", "Fire" and "Death"; the death clip's event shows the lose menu.</summary>
    public static AnimatorController CharacterAnimations(PlayerData.AnimationsData a)
    {
        var c = new AnimatorController("Player");
        // PlayerController sets these bools by string, so the spelling, "Moove" included, must
        // match there.
        c.AddBool("Moove").AddBool("Fire").AddBool("Death");
        c.AddState("Idle", a.Idle.Build("Idle"));
        c.AddState("Run", a.Run.Build("Run"));
        c.AddState("Fire", a.Fire.Build("Fire"));
        c.AddState("FireRun", a.FireRun.Build("FireRun"));
        c.AddState("Death", a.Death.Build("Death"));
        // The character can lose in any state, so one transition covers them. When the reset
        // clears the bool the figure returns to Idle, and the other two bools choose the state
        // from there.
        c.AddAnyStateTransition("Death").WhenTrue("Death");
        c.AddTransition("Death", "Idle").WhenFalse("Death");
        // Two bools span four states: neither is Idle, "Moove" alone Run, "Fire" alone Fire, both
        // FireRun. For example, a standing shooter that starts to walk goes from Fire to FireRun,
        // then to Run when firing stops, then to Idle when the stick is released.
        c.AddTransition("Idle", "Run").WhenTrue("Moove").WhenFalse("Fire");
        c.AddTransition("Idle", "Fire").WhenTrue("Fire").WhenFalse("Moove");
        c.AddTransition("Idle", "FireRun").WhenTrue("Fire").WhenTrue("Moove");
        c.AddTransition("Run", "Idle").WhenFalse("Moove").WhenFalse("Fire");
        // If "Fire" rises just as "Moove" drops, this transition and the next both apply. Either
        // one ends in Fire, because FireRun passes on to Fire while "Moove" is false.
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
    public static AnimatorController HealthBarAnimations(PlayerData.AnimationsData a)
    {
        var c = new AnimatorController("HealthBar");
        // Healing sets this true half a second after health is full, and MinusHp sets it false,
        // which brings the bar back from the hide clip.
        c.AddBool("Disable");
        c.AddState("Shown", a.HealthBarShown.Build("Shown"));
        c.AddState("Hide", a.HealthBarHide.Build("Hide"));
        c.AddTransition("Shown", "Hide").WhenTrue("Disable");
        c.AddTransition("Hide", "Shown").WhenFalse("Disable");
        return c;
    }

    /// <summary>
    /// The out values are the parts PlayerController keeps changing: the fill's scale, the number
    /// and the hide animation.
    /// </summary>
    static GameObject BuildHealthBar(LevelContext ctx, out Transform fill, out WorldText text, out Animator animator)
    {
        var scene = ctx.Scene;
        var h = ctx.Level.Player.HealthBar;
        var colours = ctx.Level.Palette;
        var start = ctx.PlayerStart;
        float half = h.Width * 0.5f;
        var bar = scene.CreateObject("PlayerHpBar", new Vector3(start.X, h.Height, start.Z - h.South));
        bar.Transform.EulerAngles = new Vector3(h.Tilt, 0f, 0f);

        // The margin is the total for both ends: 0.2 leaves 0.1 showing on either side of a full
        // bar.
        AddMesh(scene.CreateObject("Back", bar.Transform), PrimitiveMesh.Cube, new Material("PlayerHpBack", colours.HealthBack),
            new Vector3(h.Width + h.BackMargin, h.BackHeight, h.Depth));

        // the fill scales in x from the bar's left edge
        var fillObject = scene.CreateObject("Fill", bar.Transform);
        fillObject.Transform.LocalPosition = new Vector3(-half, 0f, h.FillZ);
        // The width goes into the mesh size because RefreshHealth overwrites the x scale with
        // HpCount / HpMax. With a width of 4 the fill sits at -2 and its mesh is shifted by +2,
        // covering -2 to 2; at 50 health the scale of 0.5 halves shift and width, covering -2 to
        // 0.
        var fillRenderer = AddMesh(fillObject, PrimitiveMesh.Cube, new Material("PlayerHpFill", colours.HealthFill), new Vector3(h.Width, h.FillHeight, h.Depth));
        fillRenderer.MeshOffset = new Vector3(half, 0f, 0f);
        fill = fillObject.Transform;

        var label = scene.CreateObject("HpCount", bar.Transform);
        label.Transform.LocalPosition = h.LabelAt;
        text = label.AddComponent<WorldText>();
        // PlayerController writes the label when health changes, not at the start, so the full
        // value has to be put in here.
        text.Text = PlayerController.StartHealth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Color = colours.HealthText;
        text.FontSize = h.LabelFontSize;

        animator = bar.AddComponent<Animator>();
        animator.Controller = HealthBarAnimations(ctx.Level.Player.Animations);
        bar.AddComponent<HP_Slider_Controller>().MyAnim = animator;
        return bar;
    }

    /// <summary>
    /// Returns the touch area, not the visible joystick, because PlayerController needs the area's
    /// pointer events. Without a canvas root the area has no parent, and the sibling ordering is
    /// skipped.
    /// </summary>
    static GameObject BuildJoystick(LevelContext ctx, out Image background, out Image knob)
    {
        var scene = ctx.Scene;
        // under the HUD strip at the top; pressing anywhere here brings the joystick to the finger
        var area = scene.CreateObject("JoystickArea", ctx.CanvasRoot?.Transform);
        var areaRect = area.AddComponent<UIRect>();
        var j = ctx.Level.Player.Joystick;
        // With a zero SizeDelta the rectangle fills its anchors exactly: an AreaTop of 0.8 covers
        // the full width and the lower 80 percent of the parent.
        areaRect.SetAnchors(Vector2.Zero, new Vector2(1f, j.AreaTop));
        areaRect.SizeDelta = Vector2.Zero;
        areaRect.AnchoredPosition = Vector2.Zero;
        var areaImage = area.AddComponent<Image>();
        // Invisible, yet the image is needed as the raycast target that catches presses.
        areaImage.Color = Color.Clear;
        areaImage.RaycastTarget = true;
        // behind every other element, so HUD buttons and menus stay clickable over it
        if (area.Transform.Parent != null) area.Transform.SetSiblingIndex(0);

        var bg = scene.CreateObject("JoystickBG", area.Transform);
        var bgRect = bg.AddComponent<UIRect>();
        var bottomCentre = new Vector2(0.5f, 0f);
        bgRect.SetAnchors(bottomCentre, bottomCentre);
        // The size also sets the steering range: JoystickInput reaches full length at half the
        // width, so a size of 200 gives full input 100 units from the pivot.
        bgRect.SizeDelta = new Vector2(j.Size);
        // Rest is an offset from the parent's bottom centre. PlayerController.Start stores the
        // resulting position and puts the background back there on release.
        bgRect.AnchoredPosition = j.Rest;
        background = bg.AddComponent<Image>();
        background.Sprite = "joystick_bg";
        background.Color = ctx.Level.Palette.Joystick;
        // The background and knob lie over the area, so both let rays through; otherwise a press
        // on them would hit an image that has no pointer handler of its own.
        background.RaycastTarget = false;

        // A child of the background, so it travels along when a press moves the joystick to the
        // finger.
        var k = scene.CreateObject("Joystick", bg.Transform);
        var kRect = k.AddComponent<UIRect>();
        kRect.SizeDelta = new Vector2(j.KnobSize);
        knob = k.AddComponent<Image>();
        knob.Sprite = "joystick_knob";
        knob.Color = ctx.Level.Palette.JoystickKnob;
        knob.RaycastTarget = false;
        return area;
    }
}
