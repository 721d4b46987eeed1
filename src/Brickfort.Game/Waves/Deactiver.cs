using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Animation events that remove an effect when its clip is over.</summary>
public sealed class Deactiver : Component
{
    public void DestroySelf() => Destroy(GameObject);

    public void DestroyVoid()
    {
        var parent = Transform.Parent;
        if (parent != null) Destroy(parent.GameObject);
    }
}
