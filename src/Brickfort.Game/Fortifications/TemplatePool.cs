using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The scene's pool (<see cref="Scene.Pool"/>) in the short form game code has always called it by.</summary>
internal static class TemplatePool
{
    public static GameObject Take(Scene scene, GameObject template, Vector3 position, Quaternion rotation) =>
        scene.Pool.Take(template, position, rotation);

    public static void Give(GameObject copy) => copy.Scene?.Pool.Give(copy);

    public static int IdleCount(Scene scene, GameObject template) => scene.Pool.IdleCount(template);
}
