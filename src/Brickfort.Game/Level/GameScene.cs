using Brickfort.Platform;

namespace Brickfort.Game;

public static class GameScene
{
    // the real level replaces this
    public static Scene Build(SceneHost host) => DemoScene.Build(host);
}
