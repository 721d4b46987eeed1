namespace Brickfort.Platform;

// placeholder until tweens land
public sealed class TweenManager
{
    readonly Scene _scene;
    internal TweenManager(Scene scene) { _scene = scene; }
    internal void Tick(float dt) { }
}
