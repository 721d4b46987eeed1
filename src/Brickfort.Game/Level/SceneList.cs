using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The build's scene list: 0 boot, 1 the game, which the boot loader opens.</summary>
public static class SceneList
{
    public const int Boot = 0;
    public const int Game = Boot + 1;

    public static IReadOnlyList<Func<SceneHost, Scene>> Create() =>
        new Func<SceneHost, Scene>[] { BootScene.Build, GameScene.Build };
}
