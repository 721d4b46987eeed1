namespace Brickfort.Platform;

public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
