using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The build's scene list: 0 boot, 1 demo (a small test bed), 2 the game.</summary>
public static class SceneList
{
    public const int Boot = 0;
    public const int Demo = 1;
    public const int Game = 2;

    public static IReadOnlyList<Func<SceneHost, Scene>> Create() =>
        new Func<SceneHost, Scene>[] { BootScene.Build, DemoScene.Build, GameScene.Build };
}
