using Brickfort.Platform;

namespace Brickfort.Game;

internal static class Singletons
{
    /// <summary>
    /// The published instance if it lives in <paramref name="scene"/>. A singleton of a scene that
    /// has been replaced (or of another scene run on the same thread) is no one's to use.
    /// </summary>
    public static T? InScene<T>(T? instance, Scene? scene) where T : Component =>
        instance != null && !instance.IsDestroyed && instance.Scene == scene ? instance : null;
}
