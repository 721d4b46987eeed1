using System.Numerics;
using System.Text.Json.Serialization;

namespace Brickfort.Game;

/// <summary>Level/ground.json: the play area, the grass and sand, the rock walls along the flanks and edges.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class GroundData : ILevelRecord
{
    public const string File = "ground.json";

    /// <summary>Half the width of the play area (x), metres.</summary>
    public required float HalfWidth;
    /// <summary>South and north edges of the play area (z), metres.</summary>
    public required float SouthEdge;
    public required float NorthEdge;
    /// <summary>Grass laid beyond the play area on every side, metres.</summary>
    public required float GrassMargin;
    /// <summary>Width (x) of the sand of the base, which runs from the wall line to the south edge.</summary>
    public required float SandWidth;
    /// <summary>Height of the sand over the grass, so the two never fight for the same pixels.</summary>
    public required float SandLift;
    /// <summary>Fine speckle the window paints over the grass and the sand, 0 (flat colour) to 1.</summary>
    public required float GrassNoise;
    public required float SandNoise;
    public required RockData Rocks;

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class RockData
    {
        /// <summary>Distance from the centre line where the flank rocks start (just outside P0 and P5).</summary>
        public required float FlankStart;
        /// <summary>Depth (z) of the flank rocks.</summary>
        public required float FlankDepth;
        /// <summary>Height of every rock wall.</summary>
        public required float Height;
        /// <summary>Thickness of the rock walls along the map's west, east and south edges.</summary>
        public required float EdgeThickness;
        /// <summary>Boulders of one side (x is the distance from the centre line); the other side mirrors them.</summary>
        public required List<BoulderData> Boulders;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class BoulderData
    {
        public required float X;
        public required float Z;
        /// <summary>Size (x, height, z), metres.</summary>
        public required Vector3 Size;
        /// <summary>Dark or light rock, alternating so the flank reads as stones and not as a box.</summary>
        public required bool Dark;
    }

    /// <summary>The middle of the play area north to south.</summary>
    public float MidZ => (SouthEdge + NorthEdge) * 0.5f;
    /// <summary>Length of the play area north to south.</summary>
    public float Length => NorthEdge - SouthEdge;

    public void Check(LevelCheck c)
    {
        c.Positive("halfWidth", HalfWidth);
        if (!(NorthEdge > 0 && SouthEdge < 0)) c.Fail("southEdge", "expected the south edge below 0 and the north edge above it (the wall line is at z = 0)");
        c.NotNegative("grassMargin", GrassMargin);
        c.Positive("sandWidth", SandWidth);
        c.NotNegative("grassNoise", GrassNoise);
        c.NotNegative("sandNoise", SandNoise);
        c.Positive("rocks.height", Rocks.Height);
        c.Positive("rocks.flankDepth", Rocks.FlankDepth);
        c.Positive("rocks.edgeThickness", Rocks.EdgeThickness);
        if (!(Rocks.FlankStart > 0 && Rocks.FlankStart < HalfWidth)) c.Fail("rocks.flankStart", $"expected a distance between 0 and halfWidth ({HalfWidth})");
        for (int i = 0; i < Rocks.Boulders.Count; i++)
            c.Positive($"rocks.boulders[{i}].size", Rocks.Boulders[i].Size);
    }
}
