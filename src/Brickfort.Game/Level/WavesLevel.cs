using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The wave side of the game scene: wave and enemy records from Content/Waves, the enemy templates
/// (a regular walker and five bosses), the three spawn points north of the wall line with their
/// waypoints, and the money effects that rise where the character stands when a kill pays.
/// </summary>
public static class WavesLevel
{
    /// <summary>Spawn points at z = 55; the first waypoint 30 units south, the second inside the base at z = -12.</summary>
    public static readonly float[] SpawnX = [-14f, 0f, 14f];
    public const float SpawnZ = 55f;
    public const float FirstWaypointZ = SpawnZ - 30f;
    public const float SecondWaypointZ = -12f;

    public static void Build(LevelContext ctx)
    {
        var data = ctx.Services.Data;
        ctx.EnemyRecords = data.Load<EnemyRecordList>("Waves/enemies.json");
        ctx.WaveRecords = data.Load<WaveRecordList>("Waves/waves.json");

        var look = new EnemyLook();
        var deathFx = BuildDeathEffect(ctx.Level.Effects);
        foreach (var rec in ctx.EnemyRecords.enemies)
            ctx.EnemyTemplates.Add(BuildEnemyTemplate(rec, look, deathFx));

        var sm = ctx.SpawnManager;
        for (int i = 0; i < ctx.EnemyRecords.enemies.Count; i++)
        {
            var rec = ctx.EnemyRecords.enemies[i];
            sm.enemies.Add(new EnemyData { type = rec.type, enemyTemplate = ctx.EnemyTemplates[i], health = rec.health, damage = rec.damage });
        }
        foreach (var w in ctx.WaveRecords.waves)
        {
            sm.waves.Add(new WaveData
            {
                enemy = ctx.EnemyTemplates[Math.Clamp(w.enemy, 0, ctx.EnemyTemplates.Count - 1)],
                maxCount = w.maxCount,
                minCooldown = w.minCooldown,
                maxCooldown = w.maxCooldown,
                modifHealth = w.modifHealth,
                modifDamage = w.modifDamage,
            });
        }

        for (int i = 0; i < SpawnX.Length; i++)
            ctx.Spawners.Add(BuildSpawnPoint(ctx, i, look));

        ctx.MoneyParticle_5 = BuildMoneyEffect(ctx.Level.Effects, "MoneyFx_5", "+5");
        ctx.MoneyParticle_10 = BuildMoneyEffect(ctx.Level.Effects, "MoneyFx_15", "+15");
        ctx.MoneyParticle_15 = BuildMoneyEffect(ctx.Level.Effects, "MoneyFx_20", "+20");
    }

    // ---- spawn points -------------------------------------------------------------------------------

    static EnemySpawner BuildSpawnPoint(LevelContext ctx, int i, EnemyLook look)
    {
        float x = SpawnX[i];
        var sp = ctx.Scene.CreateObject("EnemySpawner_" + i, new Vector3(x, 0, SpawnZ));
        // facing south, the way its enemies walk
        sp.Transform.Rotation = MathX.Euler(0, 180, 0);
        var portal = sp.CreateChild("Portal");
        var pr = AddMesh(portal, PrimitiveMesh.Cylinder, look.Portal);
        portal.Transform.LocalScale = new Vector3(4f, 0.05f, 4f);
        var wp1 = sp.CreateChild("Waypoint_1");
        wp1.Transform.Position = new Vector3(x, 1f, FirstWaypointZ);
        var wp2 = sp.CreateChild("Waypoint_2");
        // the outer paths lean towards the middle of the base; each still meets the wall line first
        wp2.Transform.Position = new Vector3(x * 0.5f, 1f, SecondWaypointZ);
        var spawner = sp.AddComponent<EnemySpawner>();
        spawner.GC = ctx.GameController;
        return spawner;
    }

    // ---- enemies ------------------------------------------------------------------------------------

    /// <summary>Materials and the animation program all enemy templates share.</summary>
    public sealed class EnemyLook
    {
        public readonly Material Flash = new("EnemyFlash", new Color(1f, 1f, 1f));
        public readonly Material Dead = new("EnemyDead", new Color(0.22f, 0.2f, 0.24f));
        public readonly Material BarBack = new("EnemyHpBack", new Color(0.12f, 0.1f, 0.14f));
        public readonly Material BarFill = new("EnemyHpFill", new Color(0.9f, 0.18f, 0.2f));
        public readonly Material Eye = new("EnemyEye", new Color(1f, 0.95f, 0.6f));
        public readonly Material Portal = new("SpawnPortal", new Color(0.25f, 0.1f, 0.35f));
        public readonly AnimatorController Controller = BuildController();
    }

    // one blow per clip; tuned in play: a blow a second let two enemies raze a part-built wall in
    // the first wave before a new player had found the factory
    public const float AttackClipLength = 1.5f;
    public const float AttackBlowTime = 0.6f;
    const float AttackWindUp = AttackBlowTime - 0.12f;

    /// <summary>Walk, attack (blow and end events, looping while "HandAttack" holds) and death.</summary>
    static AnimatorController BuildController()
    {
        var walk = new AnimationClip("EnemyWalk", 0.6f, loop: true)
            .AddRotationCurve("ArmL", (0f, new Vector3(30, 0, 0)), (0.3f, new Vector3(-30, 0, 0)), (0.6f, new Vector3(30, 0, 0)))
            .AddRotationCurve("ArmR", (0f, new Vector3(-30, 0, 0)), (0.3f, new Vector3(30, 0, 0)), (0.6f, new Vector3(-30, 0, 0)))
            .AddPositionCurve("Body", (0f, Vector3.Zero), (0.15f, new Vector3(0, 0.06f, 0)), (0.3f, Vector3.Zero), (0.45f, new Vector3(0, 0.06f, 0)), (0.6f, Vector3.Zero));
        var attack = new AnimationClip("EnemyAttack", AttackClipLength, loop: true)
            .AddRotationCurve("ArmR", (0f, Vector3.Zero), (AttackWindUp, new Vector3(-150, 0, 0)), (AttackBlowTime, new Vector3(-40, 0, 0)), (AttackClipLength, Vector3.Zero))
            .AddRotationCurve("ArmL", (0f, Vector3.Zero), (AttackWindUp, new Vector3(-120, 0, 0)), (AttackBlowTime, new Vector3(-30, 0, 0)), (AttackClipLength, Vector3.Zero))
            .AddRotationCurve("Body", (0f, Vector3.Zero), (AttackWindUp, new Vector3(-10, 0, 0)), (AttackBlowTime, new Vector3(15, 0, 0)), (AttackClipLength, Vector3.Zero))
            .AddEvent(AttackBlowTime, nameof(EnemyAttackController.AttackVoid))
            .AddEvent(AttackClipLength, nameof(EnemyAttackController.EndAnimVoid));
        var death = new AnimationClip("EnemyDeath", 0.6f)
            .AddRotationCurve("", (0f, Vector3.Zero), (0.6f, new Vector3(85, 0, 0)))
            .AddScaleCurve("", (0f, Vector3.One), (0.6f, new Vector3(1f, 0.4f, 1f)));

        var c = new AnimatorController("Enemy")
            .AddBool("HandAttack")
            .AddBool("LegAttack")
            .AddBool("Death");
        c.AddState("Walk", walk);
        c.AddState("Attack", attack);
        c.AddState("Death", death);
        c.AddAnyStateTransition("Death").WhenTrue("Death");
        c.AddTransition("Walk", "Attack").WhenTrue("HandAttack");
        c.AddTransition("Attack", "Walk").WhenFalse("HandAttack");
        return c;
    }

    /// <summary>
    /// Builds a single template that all enemy templates reference. Both particle systems play on
    /// awake, so a copy needs no further call to start them.
    /// </summary>
    static GameObject BuildDeathEffect(EffectsData fx)
    {
        var root = GameObject.CreateTemplate("EnemyDeathFx");
        fx.EnemyDeath.AddTo(root, playOnAwake: true);
        fx.EnemySmoke.AddTo(root.CreateChild("Smoke"), playOnAwake: true);
        return root;
    }

    /// <summary>
    /// An enemy template: the root carries the tag, body collider, rigid body and controller; "Model"
    /// the animator and the relay of the attack events; "Trigger" the contact zone; "HpBar" the
    /// world-space health bar whose "Fill" pivot is scaled in x; "ShotPoint" the aim point.
    /// </summary>
    public static EnemyController BuildEnemyTemplate(EnemyRecord rec, EnemyLook look, GameObject deathFx)
    {
        var c = rec.color.Length >= 3 ? new Color(rec.color[0], rec.color[1], rec.color[2]) : new Color(0.6f, 0.35f, 0.85f);
        var usual = new Material(rec.name + "Body", c);
        float s = rec.scale > 0 ? rec.scale : 1f;

        var root = GameObject.CreateTemplate(rec.name);
        root.Tag = LevelContext.TagEnemy;
        root.Layer = LevelContext.LayerEnemy;
        root.Transform.LocalPosition = new Vector3(0, s, 0); // standing on the ground
        root.Transform.LocalScale = new Vector3(s);

        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = s * s;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.5f;
        // a little above the head: the character's line of sight looks at the crown (1 above the
        // centre), and a line that only grazes the top would come and go with rounding
        body.Height = 2.3f;
        body.Center = new Vector3(0, 0.15f, 0);

        var model = root.CreateChild("Model");
        var animator = model.AddComponent<Animator>();
        animator.Controller = look.Controller;
        var relay = model.AddComponent<EnemyAttackController>();
        var bodyObj = model.CreateChild("Body");
        var mesh = AddMesh(bodyObj, PrimitiveMesh.Capsule, usual);
        mesh.CastsBlobShadow = true;
        foreach (float ex in new[] { -0.18f, 0.18f })
        {
            var eye = bodyObj.CreateChild("Eye");
            eye.Transform.LocalPosition = new Vector3(ex, 0.55f, 0.42f);
            eye.Transform.LocalScale = new Vector3(0.16f);
            var er = AddMesh(eye, PrimitiveMesh.Sphere, look.Eye);
        }
        foreach (var (name, ax) in new[] { ("ArmL", -0.6f), ("ArmR", 0.6f) })
        {
            var arm = model.CreateChild(name);
            arm.Transform.LocalPosition = new Vector3(ax, 0.35f, 0);
            var ar = AddMesh(arm, PrimitiveMesh.Cube, usual, new Vector3(0.22f, 0.8f, 0.22f));
            ar.MeshOffset = new Vector3(0, -0.4f, 0);
        }

        var trigger = root.CreateChild("Trigger");
        trigger.Layer = LevelContext.LayerEnemyZone;
        trigger.Transform.LocalPosition = new Vector3(0, 0, 0.25f);
        var zone = trigger.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 0.95f;
        var et = trigger.AddComponent<EnemyTrigger>();

        var bar = root.CreateChild("HpBar");
        bar.Transform.LocalPosition = new Vector3(0, 1.55f, 0);
        var back = AddMesh(bar.CreateChild("Back"), PrimitiveMesh.Cube, look.BarBack, new Vector3(1.3f, 0.2f, 0.05f));
        var fillPivot = bar.CreateChild("Fill");
        fillPivot.Transform.LocalPosition = new Vector3(-0.6f, 0, -0.03f);
        var fill = AddMesh(fillPivot, PrimitiveMesh.Cube, look.BarFill);
        // the pivot sits at the bar's left end, so scaling it in x empties the bar towards the left
        fill.MeshScale = new Vector3(1.2f, 0.14f, 0.05f);
        fill.MeshOffset = new Vector3(0.6f, 0, 0);

        var shot = root.CreateChild("ShotPoint");
        shot.Transform.LocalPosition = new Vector3(0, 0.2f, 0);

        var ec = root.AddComponent<EnemyController>();
        ec.Fill_Moover = fillPivot.Transform;
        ec.HpBar = bar;
        ec.MyAnimator = animator;
        ec.MyMesh = mesh;
        ec.Mat_Usual = usual;
        ec.Mat_Shot = look.Flash;
        ec.Mat_Death = look.Dead;
        ec.Hp_Max = rec.health > 0 ? rec.health : 4;
        ec.Speed = rec.speed;
        ec.MoneyPlus = rec.reward;
        ec.MyTrigger = et;
        ec.MyRB = rb;
        ec.MyCollider = body;
        ec.ShotTransform = shot.Transform;
        ec.partidleDestroy = deathFx;
        et.Controller = ec;
        relay.MyController = ec;
        return ec;
    }

    // ---- money effects ----------------------------------------------------------------------------------

    /// <summary>A coin and the amount that rise and shrink away for a second, then remove themselves.</summary>
    static GameObject BuildMoneyEffect(EffectsData fx, string name, string text)
    {
        var root = GameObject.CreateTemplate(name);
        root.Transform.LocalPosition = new Vector3(0, 2f, 0);
        fx.MoneyBurst.AddTo(root, playOnAwake: true);
        var lift = root.CreateChild("Lift");
        var coin = lift.CreateChild("Coin");
        coin.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        var cr = AddMesh(coin, PrimitiveMesh.Cylinder, CoinMaterial, new Vector3(0.6f, 0.05f, 0.6f));
        var label = lift.CreateChild("Amount");
        label.Transform.LocalPosition = new Vector3(0.7f, 0, 0);
        var wt = label.AddComponent<WorldText>();
        wt.Text = text;
        wt.Color = new Color(1f, 0.86f, 0.25f);
        wt.FontSize = 1f; // metres
        var rise = new AnimationClip(name + "Rise", 1f)
            .AddPositionCurve("Lift", (0f, Vector3.Zero), (1f, new Vector3(0, 2.5f, 0)))
            .AddScaleCurve("Lift", (0f, Vector3.One), (0.6f, Vector3.One), (1f, new Vector3(0.1f)))
            .AddEvent(1f, nameof(Deactiver.DestroySelf));
        var controller = new AnimatorController(name);
        controller.AddState("Rise", rise);
        root.AddComponent<Animator>().Controller = controller;
        root.AddComponent<Deactiver>();
        return root;
    }

    public static readonly Material CoinMaterial = new("Coin", new Color(1f, 0.78f, 0.15f));
}
