using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The physics layers of the game: one place, so every ray mask, zone and builder agrees. Which of
/// them meet is Level/collisions.json's, by the names below.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;     // ground, rocks, props
    public const int Player = 8;      // the character's body (character controller)
    public const int Enemy = 9;       // enemy bodies
    public const int EnemyZone = 10;  // enemies' contact zones
    public const int PlayerZone = 11; // the character's aiming zone
    public const int Wall = 12;       // laid bricks, pillars, the door
    public const int Bullet = 13;
    public const int Brick = 14;      // flying and debris bricks
    public const int Zone = 15;       // purchase, build and station zones that wait for the character
    public const int DebrisFloor = 16; // the floor knocked-out bricks land on; it meets nothing else
    public const int WeaponZone = 17; // turret zones and shell blasts: they see enemy bodies only
    public const int Worker = 18;     // workers' bodies; they meet the walls only
    public const int StationZone = 19; // upgrade station zones: they meet the character only

    /// <summary>The layers by the names Level/collisions.json uses for them.</summary>
    public static readonly IReadOnlyDictionary<string, int> Names = new Dictionary<string, int>
    {
        ["Default"] = Default, ["Player"] = Player, ["Enemy"] = Enemy, ["EnemyZone"] = EnemyZone,
        ["PlayerZone"] = PlayerZone, ["Wall"] = Wall, ["Bullet"] = Bullet, ["Brick"] = Brick,
        ["Zone"] = Zone, ["DebrisFloor"] = DebrisFloor, ["WeaponZone"] = WeaponZone, ["StationZone"] = StationZone,
        ["Worker"] = Worker,
    };

    /// <summary>What the firing rays and the line of sight stop at: ground and rocks, enemies, walls and pillars.</summary>
    public static int LineOfFireMask => Layers.Mask(Default, Enemy, Wall);
}
