/*
 * Holds the numbers that the wall line, door, factory, build zone, bag, bricks and debris are
 * built from, one nested record a piece. The values are required and unknown keys are refused, so
 * a missing or misspelt key fails while the JSON is read, before there is an object to check.
 * Check then tests what the types can't express, such as matching array lengths and pillar numbers
 * that exist. FortificationsLevel.Build indexes its arrays straight from these values and relies
 * on that.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Brickfort.Game;

/// <summary>
/// Level/fortifications.json: the wall line and what builds it. Positions inside a piece are relative
/// to the piece's root; metres, seconds, degrees. The comments in the file say what each value is for.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class FortificationsData : ILevelRecord
{
    public const string File = "fortifications.json";
    /// <summary>P0..P5 on the wall line.</summary>
    public const int PillarCount = 6;
    /// <summary>W0..W3, wall <c>Index</c> 0..3.</summary>
    public const int WallCount = 4;

    public required PillarData Pillars;
    public required WallData Walls;
    public required DoorData Door;
    public required TutorialData Tutorial;
    public required FactoryData Factory;
    public required BuildZoneData BuildZone;
    public required BagData Bag;
    public required BrickData Bricks;
    public required DebrisData Debris;

    /// <summary>
    /// The attribute covers only the type it stands on, so each nested record repeats it to refuse
    /// unknown keys too.
    /// </summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class PillarData
    {
        /// <summary>
        /// The index is the pillar's number. The order must run left to right: the door goes
        /// between neighbours i and i + 1, and its width is the right x minus the left x, less the
        /// insets.
        /// </summary>
        public required float[] X;
        public required bool[] StartBuilt;
        /// <summary>
        /// Coins, taken one at a time. It must be above zero, since a pillar with nothing left to
        /// pay takes no coins and so is never built by them; pillars built from the start get a
        /// cost of 0 instead.
        /// </summary>
        public required int Price;
        public required float ZoneRadius, ZoneHeight;
        public required Vector3 ZoneCentre;
        public required Vector3 MarkerAt, MarkerTilt, MarkerSize;
        public required Vector3 PriceAt;
        public required float PriceFontSize;
        public required Vector3 CoinAt, CoinSize;
        public required Vector3 BuiltAt, BuiltSize;
        public required Vector3 PuffAt;
        public required Vector3 CapAt, CapSize;
        /// <summary>A smaller stone on the cap, and a wider plinth at the foot of the built pillar (from its centre).</summary>
        public required Vector3 CapTopAt, CapTopSize, PlinthAt, PlinthSize;
        public required Vector3 TurretsAt;
        public required Vector3 FoundationAt, FoundationSize;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class WallData
    {
        /// <summary>
        /// One pair of pillar numbers a wall, in either order; the wall is placed midway between
        /// them. Neighbours that no pair names get a door: [0,1], [1,2], [3,4], [4,5] leaves 2 and
        /// 3.
        /// </summary>
        public required int[][] Ends;
        public required int[] Courses;
        public required Vector3 BrickSize;
        public required float BrickLook;
        public required float SlotYaw;
        public required float ZoneHeight, ZoneDepth;
        public required Vector3 ZoneCentre;
        public required Vector3 MarkerAt;
        public required float MarkerDepth;
        public required float CounterRise, CounterZ, CounterFontSize;
        public required float AppearSeconds, AppearFromScale;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class DoorData
    {
        /// <summary>
        /// Inset is taken off at both pillars: with pillars at x -2 and 2, an inset of 0.5 makes a
        /// leaf 3 wide.
        /// </summary>
        public required float Inset, Height, Thickness;
        public required float ZoneHeight, ZoneDepth;
        /// <summary>
        /// One angle serves both directions, negated for OpenUp. OpenSeconds is both the clip's
        /// length and the time of its last key.
        /// </summary>
        public required float OpenAngle, OpenSeconds, ClosedSeconds;
        /// <summary>
        /// The share is of the whole leaf, though each mark lies under one half, centred a quarter
        /// of the width from the middle.
        /// </summary>
        public required float MarkWidthShare, MarkDepth, MarkLift;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class TutorialData
    {
        /// <summary>
        /// The factory hint is an offset added to Factory.At, while the wall hint is a world
        /// position.
        /// </summary>
        public required Vector3 FactoryHintOffset, WallHintAt;
        public required float HintSize;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class FactoryData
    {
        public required Vector3 At;
        public required int Slots;
        public required Vector3 ZoneSize, ZoneCentre;
        public required Vector3 MachineAt, BodyAt, BodySize, PressSize;
        public required float PressHigh, PressLow, PressSeconds, PressDropAt;
        public required Vector3 PalletAt;
        public required int PalletColumns;
        public required float SlotSpacing, SlotBottom, SlotRowHeight;
        public required Vector3 KonveerAt;
        public required float KonveerSpeed, KonveerSpeed2;
        public required Vector3 BeltAt, BeltSize, HandOverAt, BoardAt, BoardSize;
        /// <summary>The chimney on the machine, from the machine's foot; the smoke leaves its top.</summary>
        public required Vector3 ChimneyAt, ChimneySize, ChimneyCapSize;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class BuildZoneData
    {
        public required Vector3 At;
        public required int Slots;
        public required Vector3 ZoneSize;
        public required int Columns;
        /// <summary>
        /// Row 0 lies at SlotBottom and each further row SlotRowHeight higher. With 3 columns and a
        /// spacing of 0.4 the columns stand at x -0.4, 0 and 0.4, and slot 4 is the middle one of
        /// row 1.
        /// </summary>
        public required float SlotSpacing, SlotBottom, SlotRowHeight;
        public required float PlateSize, PlateLift;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class BagData
    {
        public required int Slots;
        public required Vector3 At;
        public required int Columns;
        public required float ColumnSpacing, RowGap;
        public required Vector3 BrickSize;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class BrickData
    {
        public required Vector3 SmallSize;
        public required float Speed, StartSpeedYDown, Gravity, RotateSpeed;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class DebrisData
    {
        /// <summary>
        /// Look and Box scale the wall brick's size separately for the mesh and the collider. The
        /// floor is lowered by half its thickness, so its top stays at the given height whatever
        /// the thickness.
        /// </summary>
        public required float Look, Box, Mass, Drag, AngularDrag, ForceZ, ForceX, FloorThickness;
    }

    public void Check(LevelCheck c)
    {
        c.Count("pillars.x", Pillars.X, PillarCount);
        c.Ascending("pillars.x", Pillars.X);
        // Build reads this with the index of pillars.x, so both arrays must have the same length.
        c.Count("pillars.startBuilt", Pillars.StartBuilt, PillarCount, "true/false values");
        c.Positive("pillars.price", Pillars.Price);
        c.Positive("pillars.builtSize", Pillars.BuiltSize);

        c.Count("walls.ends", Walls.Ends, WallCount, "pairs of pillars");
        for (int w = 0; w < Walls.Ends.Length; w++)
        {
            // Build reads entries 0 and 1 of each pair.
            c.Count($"walls.ends[{w}]", Walls.Ends[w], 2, "pillar numbers");
            foreach (int p in Walls.Ends[w])
                if (p < 0 || p >= PillarCount) c.Fail($"walls.ends[{w}]", $"expected pillar numbers 0 to {PillarCount - 1}, found {p}");
        }
        c.AtLeast("walls.courses", Walls.Courses, 1, "courses");
        for (int i = 0; i < Walls.Courses.Length; i++)
            if (Walls.Courses[i] < 1) c.Fail($"walls.courses[{i}]", $"expected at least 1 brick, found {Walls.Courses[i]}");
        // The minimum applies to the whole wall, not to a course: courses of 6, 5 and 6 count as
        // 17.
        int slots = Walls.Courses.Sum();
        if (slots < WallController.LeastSlots)
            c.Fail("walls.courses", $"expected at least {WallController.LeastSlots} bricks in all (the destruction bands reach that far), found {slots}");
        c.Positive("walls.brickSize", Walls.BrickSize);
        c.InRange("walls.brickLook", Walls.BrickLook, 0.5f, 1f);
        c.Positive("walls.appearSeconds", Walls.AppearSeconds);

        c.Positive("door.height", Door.Height);
        c.Positive("door.openSeconds", Door.OpenSeconds);

        c.Positive("factory.slots", Factory.Slots);
        c.Positive("factory.palletColumns", Factory.PalletColumns);
        c.Positive("factory.pressSeconds", Factory.PressSeconds);
        // The upper limit is the press cycle from the same data, so shortening pressSeconds can
        // make an unchanged pressDropAt fail.
        c.InRange("factory.pressDropAt", Factory.PressDropAt, 0, Factory.PressSeconds);
        c.Positive("factory.konveerSpeed", Factory.KonveerSpeed);
        c.Positive("factory.konveerSpeed2", Factory.KonveerSpeed2);
        // Zero is allowed: no slots are made, and the controller's build step then finds nothing
        // to fill.
        c.NotNegative("buildZone.slots", BuildZone.Slots);
        // StackSlots divides the slot index by this to get row and column, so zero would throw.
        c.Positive("buildZone.columns", BuildZone.Columns);
        c.Positive("bag.slots", Bag.Slots);
        c.Positive("bag.columns", Bag.Columns);
        c.Positive("bag.brickSize", Bag.BrickSize);

        c.Positive("bricks.smallSize", Bricks.SmallSize);
        c.InRange("bricks.speed", Bricks.Speed, 0.001f, 1f);
        c.Positive("bricks.gravity", Bricks.Gravity);
        c.Positive("debris.mass", Debris.Mass);
        c.Positive("debris.floorThickness", Debris.FloorThickness);
    }
}
