/*
 * Builds a scene holding one camera object and makes that camera the scene's main one.
 */
using Brickfort.Platform;

namespace Brickfort.Game;

public static class DemoScene
{
    public static Scene Build(SceneHost host)
    {
        var scene = new Scene(host.Services, "Demo");
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        scene.MainCamera = cam;
        return scene;
    }
}
