/*
 * Carries the scene layout for waves as plain data read from JSON, with one nested class for each
 * section of the file. Each section refuses unknown keys and requires its members, so a misspelt
 * or missing key stops the load instead of leaving a zero. Check then tests ranges and counts, and
 * WavesLevel turns the values into spawn points, enemy templates and money effects. The two attack
 * times are computed from the attack clip on each read, so they follow an edited clip.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Brickfort.Game;

/// <summary>Level/waves.json: spawn points, the enemy body the templates share, the money effects, the enemies' animations.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class WavesData : ILevelRecord
{
    public const string File = "waves.json";

    public required SpawnData Spawns;
    public required EnemyBodyData Enemy;
    public required MoneyData Money;
    public required AnimationsData Animations;
    public required PrewarmData Prewarm;

    /// <summary>Copies the scene's pool makes while the scene is built, so the busiest wave copies nothing.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class PrewarmData
    {
        /// <summary>
        /// Check allows 0 for all five; the upper bounds are 1000 for the first three and 100,000
        /// for Routines and Tweens.
        /// </summary>
        public required int Bullets, FlyingBricks, Shells, Routines, Tweens;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class SpawnData
    {
        /// <summary>
        /// One spawn point is built per entry, so the array's length sets how many there are.
        /// </summary>
        public required float[] X;
        /// <summary>
        /// FirstWaypointSouth is a distance taken off Z, while SecondWaypointZ is a position of its
        /// own. SecondWaypointXShare multiplies the spawn point's x: 10 with a share of 0.5 gives
        /// 5.
        /// </summary>
        public required float Z, FirstWaypointSouth, SecondWaypointZ, SecondWaypointXShare, WaypointHeight, Yaw;
        public required Vector3 PortalSize;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class EnemyBodyData
    {
        /// <summary>
        /// Used for a template whose record has health 0, which is why Check wants it above 0.
        /// </summary>
        public required int FallbackHealth;
        public required float BodyRadius, BodyHeight;
        public required Vector3 BodyCentre;
        public required float EyeX;
        public required Vector3 EyeAt;
        public required float EyeSize;
        public required float ArmX;
        public required Vector3 ArmAt, ArmSize, ArmOffset;
        public required Vector3 TriggerAt;
        public required float TriggerRadius;
        public required Vector3 BarAt, BarBackSize, BarFillAt, BarFillSize, ShotAt;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class MoneyData
    {
        public required Vector3 At, CoinSize, LabelAt;
        public required float LabelFontSize;
        /// <summary>
        /// Order matters: WavesLevel.Build takes entries 0, 1 and 2 as the 5, 10 and 15 effects.
        /// </summary>
        public required List<MoneyEffect> Effects;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class MoneyEffect
    {
        public required string Name, Text;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class AnimationsData
    {
        public required ClipData Walk, Attack, Death, MoneyRise;
    }

    /// <summary>Seconds of one attack clip: one blow each.</summary>
    public float AttackClipLength => Animations.Attack.Length;

    /// <summary>When in the attack clip the blow lands.</summary>
    public float AttackBlowTime
    {
        get
        {
            // The first matching event in list order wins; a second blow in the same clip would
            // not show here.
            foreach (var e in Animations.Attack.Events)
                if (e.Call == nameof(EnemyAttackController.AttackVoid)) return e.At;
            // Reached only by data that has not passed Check, which demands such an event.
            return 0;
        }
    }

    public void Check(LevelCheck c)
    {
        c.AtLeast("spawns.x", Spawns.X, 1, "spawn points");
        c.Positive("spawns.firstWaypointSouth", Spawns.FirstWaypointSouth);
        // Written as a negated test so that NaN fails too.
        if (!(Spawns.SecondWaypointZ < 0)) c.Fail("spawns.secondWaypointZ", "expected a point inside the base, south of the wall line (z below 0)");
        c.InRange("prewarm.bullets", Prewarm.Bullets, 0, 1000);
        c.InRange("prewarm.flyingBricks", Prewarm.FlyingBricks, 0, 1000);
        c.InRange("prewarm.shells", Prewarm.Shells, 0, 1000);
        c.InRange("prewarm.routines", Prewarm.Routines, 0, 100_000);
        c.InRange("prewarm.tweens", Prewarm.Tweens, 0, 100_000);
        c.Positive("enemy.fallbackHealth", Enemy.FallbackHealth);
        c.Positive("enemy.bodyRadius", Enemy.BodyRadius);
        c.Positive("enemy.bodyHeight", Enemy.BodyHeight);
        c.Positive("enemy.triggerRadius", Enemy.TriggerRadius);
        c.Count("money.effects", Money.Effects, 3, "effects (PlayerTrigger's three rewards)");
        Animations.Walk.Check(c, "animations.walk");
        Animations.Attack.Check(c, "animations.attack");
        Animations.Death.Check(c, "animations.death");
        Animations.MoneyRise.Check(c, "animations.moneyRise");
        // The blow reaches the enemy through this event, and AttackBlowTime needs it for its
        // answer.
        if (!Animations.Attack.Events.Exists(e => e.Call == nameof(EnemyAttackController.AttackVoid)))
            c.Fail("animations.attack.events", $"expected an event calling {nameof(EnemyAttackController.AttackVoid)} (the blow)");
    }
}
