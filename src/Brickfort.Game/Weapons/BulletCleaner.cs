using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Volume beyond the map edge: a bullet has no lifetime, so a miss ends here (a pooled one is put away).</summary>
public sealed partial class BulletCleaner : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.Bullet) other.GameObject.Scene?.Pool.Give(other.GameObject);
    }
}
