/*
 * Carries the character's tuning values from JSON to PlayerLevel.Build, which reads them through
 * the level context. The members are required and unmapped names are disallowed, so under
 * System.Text.Json a missing or misspelt name stops the load instead of leaving a silent zero.
 * They are fields, not properties, so the serializer has to be set to include fields. Check works
 * on the filled object and reports numbers that parse but make no sense, such as a walking step
 * that is not positive.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Brickfort.Game;

/// <summary>Level/player.json: the character, its camera rig, health bar, joystick, bullets, cleaner volumes and animations.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PlayerData : ILevelRecord
{
    public const string File = "player.json";

    public required Vector3 Start;
    /// <summary>
    /// WalkStep becomes PlayerController.Speed, which is both the distance per physics step and the
    /// turning limit in radians: 0.1 walks 0.1 units and turns at most about 5.7 degrees, so a
    /// change affects both.
    /// </summary>
    public required float WalkStep, CameraShare, AimZoneRadius, AimTurnRate;
    public required CameraData Camera;
    public required BodyData Body;
    public required HealthBarData HealthBar;
    public required JoystickData Joystick;
    public required BulletsData Bullets;
    public required CleanersData Cleaners;
    public required AnimationsData Animations;

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class CameraData
    {
        public required Vector3 Offset;
        public required float Pitch;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class BodyData
    {
        public required float ControllerRadius, ControllerHeight;
        public required Vector3 ControllerCentre;
        /// <summary>
        /// Positions are local to different parents in PlayerLevel: MeshAt to Model, VisorAt and
        /// GunAt to Mesh, MuzzleAt to Body, HitAt and ZeroAt to the player's root. Moving MeshAt
        /// therefore carries the visor and gun along but not the muzzle.
        /// </summary>
        public required Vector3 MeshAt, MeshSize, VisorAt, VisorSize, GunAt, GunSize, MuzzleAt, HitAt, ZeroAt;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class HealthBarData
    {
        /// <summary>
        /// Height stays in force during play, because PlayerController.Update keeps the bar's own Y
        /// while it sets X and Z from the character.
        /// </summary>
        public required float Height, South, Tilt, Width, BackMargin, BackHeight, Depth, FillHeight, FillZ;
        public required Vector3 LabelAt;
        public required float LabelFontSize;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class JoystickData
    {
        /// <summary>
        /// AreaTop is a share of the parent's height, not a length. Size serves as both width and
        /// height.
        /// </summary>
        public required float AreaTop, Size, KnobSize;
        public required Vector2 Rest;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class BulletData
    {
        /// <summary>Metres per physics step.</summary>
        public required float Speed;
        public required float Radius;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class BulletsData
    {
        public required BulletData Player, Turret, Art;
        public required float TriggerMargin, AheadDistance;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class CleanersData
    {
        public required float Margin, Bottom, Top, Thickness;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class AnimationsData
    {
        public required ClipData Idle, Run, Fire, FireRun, Death, HealthBarShown, HealthBarHide;
    }

    /// <summary>
    /// The paths are handwritten strings, so renaming a field means changing its path here too.
    /// </summary>
    public void Check(LevelCheck c)
    {
        c.Positive("walkStep", WalkStep);
        // PlayerController multiplies this share by the remaining distance: 0.1 at 5 units moves
        // the rig 0.5 in that step, and a share of zero would leave it standing.
        c.InRange("cameraShare", CameraShare, 0.001f, 1f);
        c.Positive("aimZoneRadius", AimZoneRadius);
        c.Positive("aimTurnRate", AimTurnRate);
        c.Positive("body.controllerRadius", Body.ControllerRadius);
        c.Positive("body.controllerHeight", Body.ControllerHeight);
        c.Positive("healthBar.width", HealthBar.Width);
        c.InRange("joystick.areaTop", Joystick.AreaTop, 0.1f, 1f);
        c.Positive("bullets.player.speed", Bullets.Player.Speed);
        c.Positive("bullets.turret.speed", Bullets.Turret.Speed);
        c.Positive("bullets.art.speed", Bullets.Art.Speed);
        c.Positive("cleaners.thickness", Cleaners.Thickness);
        // The negated comparison also rejects equal heights and NaN, which a plain Top <= Bottom
        // would let through in the NaN case.
        if (!(Cleaners.Top > Cleaners.Bottom)) c.Fail("cleaners.top", "expected the top above the bottom");
        var a = Animations;
        a.Idle.Check(c, "animations.idle");
        a.Run.Check(c, "animations.run");
        a.Fire.Check(c, "animations.fire");
        a.FireRun.Check(c, "animations.fireRun");
        a.Death.Check(c, "animations.death");
        a.HealthBarShown.Check(c, "animations.healthBarShown");
        a.HealthBarHide.Check(c, "animations.healthBarHide");
    }
}
