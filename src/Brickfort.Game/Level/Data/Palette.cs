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

    // ---- fortifications ---------------------------------------------------------------------------
    public required Color Brick;
    public required Color Stone;
    /// <summary>Gold of every coin: on price tags, in the money effects, on the HUD, the character's bullets.</summary>
    public required Color Coin;
    /// <summary>Marks on the ground and over unfinished pieces, half see-through.</summary>
    public required Color Marker;
    public required Color Door;
    public required Color Machine;
    public required Color Belt;
    public required Color Pallet;
    public required Color Hint;
    public required Color Label;

    // ---- guns -----------------------------------------------------------------------------------
    public required Color GunSteel;
    public required Color GunDark;
    public required Color GunBrass;
    public required Color ArtOlive;
    public required Color Sandbag;
    public required Color Shell;
    public required Color ShellWarning;
    public required Color ShellScorch;

    public void Check(LevelCheck c) { }
}
