namespace Brickfort.Platform;

// placeholder until the physics engine lands: keeps the runtime compiling
public sealed class PhysicsWorld
{
    readonly Scene _scene;
    internal PhysicsWorld(Scene scene) { _scene = scene; }
    internal void Step(float dt) { }
}
