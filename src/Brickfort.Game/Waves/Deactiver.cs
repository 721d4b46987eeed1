using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Animation events that remove an effect when its clip is over.</summary>
public sealed partial class Deactiver : Component
{
    // a pooled copy (a coin effect) goes back to its pool; anything else is destroyed
    public void DestroySelf() => Scene!.Pool.Give(GameObject);

    public void DestroyVoid()
    {
        var parent = Transform.Parent;
        if (parent != null) Destroy(parent.GameObject);
    }
}
