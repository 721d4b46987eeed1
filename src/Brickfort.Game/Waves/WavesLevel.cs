/*
 * Builds the wave content once per scene and hands it over through the level context. Build first
 * makes one shared look and one death effect, then a template per enemy record, then fills the
 * SpawnManager's lists, and last adds the spawn points and money effects. Enemy records, templates
 * and the manager's enemy list share one order, because waves and bosses pick enemies by position.
 * Templates share the look's materials and animator program, so a change to one of those shows on
 * every enemy type.
 */
using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;
using Child = Brickfort.Game.EnemySpawner.ChildIndex;

namespace Brickfort.Game;

/// <summary>
/// The wave side of the game scene: wave and enemy records from Content/Waves, the enemy templates
/// (a regular walker and five bosses), the spawn points north of the wall line with their waypoints,
/// and the money effects that rise where the character stands when a kill pays. The layout is
/// Level/waves.json.
/// </summary>
public static class WavesLevel
{
    /// <summary>
    /// The templates must exist before the SpawnManager's lists are filled, since both lists refer
    /// to them by index. The enemy and portal builders share the same look object.
    /// </summary>
    public static void Build(LevelContext ctx)
    {
        ctx.EnemyRecords = ctx.Content.Enemies;
        ctx.WaveRecords = ctx.Content.Waves;

        var look = new EnemyLook(ctx.Level);
        var deathFx = BuildDeathEffect(ctx.Level.Effects);
        // Adds in record order without skipping, so template i belongs to record i.
        foreach (var rec in ctx.EnemyRecords.enemies)
            ctx.EnemyTemplates.Add(BuildEnemyTemplate(rec, look, deathFx));

        var sm = ctx.SpawnManager;
        for (int i = 0; i < ctx.EnemyRecords.enemies.Count; i++)
        {
            var rec = ctx.EnemyRecords.enemies[i];
            // Health is copied as authored and may be 0 here; only the template itself falls back
            // to FallbackHealth.
            sm.enemies.Add(new EnemyData { type = rec.type, enemyTemplate = ctx.EnemyTemplates[i], health = rec.health, damage = rec.damage });
        }
        foreach (var w in ctx.WaveRecords.waves)
        {
            // Waves naming the same enemy position share one template; what differs is the health
            // and damage each wave passes at release.
            sm.waves.Add(new WaveData
            {
                enemy = ctx.EnemyTemplates[w.enemy], // checked against the enemy records at load
                maxCount = w.maxCount,
                minCooldown = w.minCooldown,
                maxCooldown = w.maxCooldown,
                modifHealth = w.modifHealth,
                modifDamage = w.modifDamage,
            });
        }

        for (int i = 0; i < ctx.Level.Waves.Spawns.X.Length; i++)
            ctx.Spawners.Add(BuildSpawnPoint(ctx, i, look));

        // PlayerTrigger's three rewards, smallest first
        var money = ctx.Level.Waves.Money.Effects;
        // Check guarantees exactly three effects, so these indexes exist, but it does not test
        // their order.
        ctx.MoneyParticle_5 = BuildMoneyEffect(ctx.Level, money[0]);
        ctx.MoneyParticle_10 = BuildMoneyEffect(ctx.Level, money[1]);
        ctx.MoneyParticle_15 = BuildMoneyEffect(ctx.Level, money[2]);
    }

    // ---- spawn points -------------------------------------------------------------------------------

    static EnemySpawner BuildSpawnPoint(LevelContext ctx, int i, EnemyLook look)
    {
        var s = ctx.Level.Waves.Spawns;
        float x = s.X[i];
        var sp = ctx.Scene.CreateObject("EnemySpawner_" + i, new Vector3(x, 0, s.Z));
        sp.Transform.Rotation = MathX.Euler(0, s.Yaw, 0);
        // EnemySpawner.Release finds the waypoints by child index, so a child put in before them
        // would send enemies to the wrong place.
        var portal = ChildAt(sp, Child.Portal, "Portal");
        AddMesh(portal, PrimitiveMesh.Cylinder, look.Portal);
        portal.Transform.LocalScale = s.PortalSize;
        var wp1 = ChildAt(sp, Child.Waypoint1, "Waypoint_1");
        // Set as a world position after the parent was turned, so the yaw does not swing the
        // waypoint aside. With Z 30 and FirstWaypointSouth 5 it stands at z 25.
        wp1.Transform.Position = new Vector3(x, s.WaypointHeight, s.Z - s.FirstWaypointSouth);
        var wp2 = ChildAt(sp, Child.Waypoint2, "Waypoint_2");
        // A share below 1 draws the paths together towards x 0: spawn points at -10 and 10 with a
        // share of 0.5 lead to -5 and 5.
        wp2.Transform.Position = new Vector3(x * s.SecondWaypointXShare, s.WaypointHeight, s.SecondWaypointZ);
        var spawner = sp.AddComponent<EnemySpawner>();
        // Release reports each enemy to this controller through SpawnMob; without it enemies would
        // still appear but go uncounted.
        spawner.GC = ctx.GameController;
        return spawner;
    }

    // ---- enemies ------------------------------------------------------------------------------------

    /// <summary>The layout, materials and animation program all enemy templates share.</summary>
    public sealed class EnemyLook
    {
        public readonly WavesData.EnemyBodyData Body;
        /// <summary>
        /// Body colour for a record with fewer than three colour numbers.
        /// </summary>
        public readonly Color Usual;
        public readonly Material Flash;
        public readonly Material Dead;
        public readonly Material BarBack;
        public readonly Material BarFill;
        public readonly Material Eye;
        public readonly Material Portal;
        /// <summary>
        /// The same program object goes to every template's animator, so states and parameters are
        /// changed for all enemy types together.
        /// </summary>
        public readonly AnimatorController Controller;
        /// <summary>Faces, feet and horns.</summary>
        internal readonly FigureLook Figures;

        /// <param name="level">The level's data; the shipped content when not given.</param>
        public EnemyLook(LevelData? level = null)
        {
            level ??= LevelData.Load(new DataAssets());
            var p = level.Palette;
            Body = level.Waves.Enemy;
            Usual = p.Enemy;
            Flash = new("EnemyFlash", p.EnemyFlash);
            Dead = new("EnemyDead", p.EnemyDead);
            BarBack = new("EnemyHpBack", p.EnemyHealthBack);
            BarFill = new("EnemyHpFill", p.EnemyHealthFill);
            Eye = new("EnemyEye", p.EnemyEye);
            Portal = new("SpawnPortal", p.SpawnPortal);
            Controller = BuildController(level.Waves.Animations);
            Figures = new FigureLook(level);
        }
    }

    /// <summary>Walk, attack (blow and end events, looping while "HandAttack" holds) and death.</summary>
    static AnimatorController BuildController(WavesData.AnimationsData a)
    {
        // The parameter names are plain strings that the transitions below repeat, so a rename has
        // to be made in both places.
        var c = new AnimatorController("Enemy")
            .AddBool("HandAttack")
            .AddBool("LegAttack")
            .AddBool("Death");
        c.AddState("Walk", a.Walk.Build("EnemyWalk"));
        c.AddState("Attack", a.Attack.Build("EnemyAttack"));
        c.AddState("Death", a.Death.Build("EnemyDeath"));
        // Applies from any state, so an enemy can die in the middle of a blow. No transition added
        // here leads out of Death.
        c.AddAnyStateTransition("Death").WhenTrue("Death");
        c.AddTransition("Walk", "Attack").WhenTrue("HandAttack");
        c.AddTransition("Attack", "Walk").WhenFalse("HandAttack");
        return c;
    }

    /// <summary>
    /// Both particle systems play on awake, so a copy needs no separate call to start. The smoke
    /// sits on a child, apart from the burst on the root.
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
        var b = look.Body;
        // Loaded records have passed the check for three numbers; the fallback serves records made
        // in code.
        var c = rec.color.Length >= 3 ? new Color(rec.color[0], rec.color[1], rec.color[2]) : look.Usual;
        // Made per template, so each enemy type keeps its own colour; the body and both arms share
        // it.
        var usual = new Material(rec.name + "Body", c) { Outline = true };
        // A missing or negative scale counts as 1; it also sets the height, the mass and the boss
        // figure below.
        float s = rec.scale > 0 ? rec.scale : 1f;

        var root = GameObject.CreateTemplate(rec.name);
        root.Tag = Tags.Enemy;
        root.Layer = GameLayers.Enemy;
        // EnemySpawner.Release takes its y from the template and only x and z from the spawn
        // point, so this height is the one enemies appear at.
        root.Transform.LocalPosition = new Vector3(0, s, 0); // standing on the ground
        root.Transform.LocalScale = new Vector3(s);

        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Mass grows with the square of the scale: 1.5 gives 2.25.
        rb.Mass = s * s;
        // With gravity off and y frozen the body keeps its spawn height, and frozen rotation stops
        // collisions from tipping it over.
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = b.BodyRadius;
        body.Height = b.BodyHeight;
        body.Center = b.BodyCentre;

        var model = root.CreateChild("Model");
        var animator = model.AddComponent<Animator>();
        animator.Controller = look.Controller;
        var relay = model.AddComponent<EnemyAttackController>();
        var bodyObj = model.CreateChild("Body");
        var mesh = AddMesh(bodyObj, PrimitiveMesh.Capsule, usual);
        mesh.CastsBlobShadow = true;
        // The sign of side mirrors the x offset, so one authored eye position serves both eyes;
        // the arms below work the same way.
        foreach (int side in Sides)
        {
            var eye = bodyObj.CreateChild("Eye");
            eye.Transform.LocalPosition = b.EyeAt + new Vector3(side * b.EyeX, 0, 0);
            eye.Transform.LocalScale = new Vector3(b.EyeSize);
            AddMesh(eye, PrimitiveMesh.Sphere, look.Eye);
        }
        foreach (int side in Sides)
        {
            var arm = model.CreateChild(side < 0 ? "ArmL" : "ArmR");
            arm.Transform.LocalPosition = b.ArmAt + new Vector3(side * b.ArmX, 0, 0);
            // The offset moves the box away from the arm's origin, so turning the arm swings it
            // about ArmAt and not about the box's middle.
            AddMesh(arm, PrimitiveMesh.Cube, usual, b.ArmSize).MeshOffset = b.ArmOffset;
        }
        // Boss looks go by scale, not by list position: exactly 1.2 is still a regular figure.
        FigureBuilder.Enemy(look.Figures, model, bodyObj, root.Transform, boss: s > 1.2f);

        var trigger = root.CreateChild("Trigger");
        trigger.Layer = GameLayers.EnemyZone;
        trigger.Transform.LocalPosition = b.TriggerAt;
        var zone = trigger.AddComponent<SphereCollider>();
        // A trigger reports contacts without pushing, so EnemyTrigger hears of walls and the
        // character while the capsule does the colliding.
        zone.IsTrigger = true;
        zone.Radius = b.TriggerRadius;
        var et = trigger.AddComponent<EnemyTrigger>();

        var bar = root.CreateChild("HpBar");
        bar.Transform.LocalPosition = b.BarAt;
        AddMesh(bar.CreateChild("Back"), PrimitiveMesh.Cube, look.BarBack, b.BarBackSize);
        var fillPivot = bar.CreateChild("Fill");
        fillPivot.Transform.LocalPosition = b.BarFillAt;
        var fill = AddMesh(fillPivot, PrimitiveMesh.Cube, look.BarFill, b.BarFillSize);
        // Cancels the pivot's x, so the full bar sits centred while the pivot stays at its edge.
        // With BarFillAt.X -0.5 and a width of 1 the fill spans 0 to 1 from the pivot, and at x
        // scale 0.5 it spans 0 to 0.5, shrinking towards that edge.
        fill.MeshOffset = new Vector3(-b.BarFillAt.X, 0, 0);

        var shot = root.CreateChild("ShotPoint");
        shot.Transform.LocalPosition = b.ShotAt;

        var ec = root.AddComponent<EnemyController>();
        ec.Fill_Moover = fillPivot.Transform;
        ec.HpBar = bar;
        ec.MyAnimator = animator;
        ec.MyMesh = mesh;
        ec.Mat_Usual = usual;
        ec.Mat_Shot = look.Flash;
        ec.Mat_Death = look.Dead;
        // Keeps the template above 0 health even when the record says 0; a released enemy gets its
        // wave's health through SetPos.
        ec.Hp_Max = rec.health > 0 ? rec.health : b.FallbackHealth;
        ec.Speed = rec.speed;
        ec.MoneyPlus = rec.reward;
        ec.MyTrigger = et;
        ec.MyRB = rb;
        ec.MyCollider = body;
        ec.ShotTransform = shot.Transform;
        ec.partidleDestroy = deathFx;
        // The link runs both ways, and EnemyTrigger ignores every contact while its Controller is
        // null.
        et.Controller = ec;
        relay.MyController = ec;
        return ec;
    }

    // ---- money effects ----------------------------------------------------------------------------------

    /// <summary>A coin and the amount that rise and shrink away for a second, then remove themselves.</summary>
    static GameObject BuildMoneyEffect(LevelData level, WavesData.MoneyEffect effect)
    {
        // Position, coin size and label layout are common to all three effects; only the name and
        // the text differ.
        var m = level.Waves.Money;
        var root = GameObject.CreateTemplate(effect.Name);
        root.Transform.LocalPosition = m.At;
        level.Effects.MoneyBurst.AddTo(root, playOnAwake: true);
        var lift = root.CreateChild("Lift");
        var coin = lift.CreateChild("Coin");
        coin.Transform.LocalRotation = MathX.Euler(CoinFaceUp);
        AddMesh(coin, PrimitiveMesh.Cylinder, new Material("Coin", level.Palette.Coin), m.CoinSize);
        var label = lift.CreateChild("Amount");
        label.Transform.LocalPosition = m.LabelAt;
        var wt = label.AddComponent<WorldText>();
        wt.Text = effect.Text;
        wt.Color = level.Palette.MoneyText;
        wt.FontSize = m.LabelFontSize; // metres
        var controller = new AnimatorController(effect.Name);
        // The program has this one state and no transitions, so the clip alone shapes the whole
        // effect.
        controller.AddState("Rise", level.Waves.Animations.MoneyRise.Build(effect.Name + "Rise"));
        root.AddComponent<Animator>().Controller = controller;
        root.AddComponent<Deactiver>();
        return root;
    }
}
