using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The object tags the rules test and the builders set: one place, so both spell them alike.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Bullet = "Bullet";
    public const string WallTriggerForEnemy = "WallTriggerForEnemy";

    /// <summary>Objects with that tag in the scene, asleep ones (the pool's copies) included: the most a search by tag can find.</summary>
    public static int CountInScene(Scene scene, string tag)
    {
        int n = 0;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (!objects[i].IsDestroyed && objects[i].Tag == tag) n++;
        return n;
    }
}
