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

    // ---- the character ------------------------------------------------------------------------------
    public required Color Player;
    public required Color PlayerVisor;
    public required Color Gunmetal;
    public required Color HealthBack;
    public required Color HealthFill;
    /// <summary>Dark: the character's health figure mostly stands over the sand of the base.</summary>
    public required Color HealthText;
    public required Color TurretBullet;
    public required Color ArtBullet;
    public required Color Joystick;
    public required Color JoystickKnob;

    // ---- enemies ------------------------------------------------------------------------------------
    /// <summary>Body of an enemy whose record gives no colour.</summary>
    public required Color Enemy;
    public required Color EnemyFlash;
    public required Color EnemyDead;
    public required Color EnemyHealthBack;
    public required Color EnemyHealthFill;
    public required Color EnemyEye;
    public required Color SpawnPortal;
    public required Color MoneyText;

    // ---- the screen ---------------------------------------------------------------------------------
    public required Color Ink;
    /// <summary>The see-through panels behind the HUD's figures.</summary>
    public required Color Shade;
    public required Color WaveFill;
    public required Color EnemyComingText;
    public required Color LevelClearText;
    public required Color MenuShade;
    public required Color MenuBox;
    public required Color DeleteButton;
    public required Color CloseButton;
    public required Color LoseShade;
    public required Color LoseText;
    public required Color RestartButton;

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
