using System.Text.Json.Serialization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Level/palette.json: every colour of the scene, one place each, so the bricks of the bag and of the
/// wall cannot drift apart. Builders make their materials from these.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class Palette : ILevelRecord
{
    public const string File = "palette.json";

    // ---- ground ---------------------------------------------------------------------------------
    public required Color Grass;
    public required Color Sand;
    public required Color Rock;
    public required Color RockDark;

    public void Check(LevelCheck c) { }
}
