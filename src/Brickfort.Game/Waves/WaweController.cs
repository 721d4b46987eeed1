using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Level settings: an enemy count and the player's bullet damage, written on the first frame.</summary>
public sealed class WaweController : Component
{
    public int Max_Mobs;
    public GameController? GC;
    public BulletController? Bullet;
    public float PlayerDamage;
}
