namespace Brickfort.Platform;

// placeholder until the UI model lands
public sealed class Canvas
{
    readonly Scene _scene;
    internal Canvas(Scene scene) { _scene = scene; }
}
