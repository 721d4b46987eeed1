namespace Brickfort.Game;

/// <summary>Who fired a bullet; picks the damage level key and table at the hit.</summary>
public enum OwnerBullet
{
    Player = 0,
    Turret = 1,
    Art = 2,
}
