/*
 * Builds a scene holding one Loader object, whose Start then loads the game scene.
 */
using Brickfort.Platform;

namespace Brickfort.Game;

public static class BootScene
{
    public static Scene Build(SceneHost host)
    {
        var scene = new Scene(host.Services, "Boot");
        scene.CreateObject("Loader").AddComponent<Loader>();
        return scene;
    }
}
