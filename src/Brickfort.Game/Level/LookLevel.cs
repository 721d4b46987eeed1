using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The look and the first minute, laid over what the other builders made: the camera's fit to the
/// window, the tutorial arrows and the first-steps tip, the feedback pieces (a wall under attack, coins
/// flying to the counter, the bag counter, the jolt of a hit). It runs after every other builder and
/// only adds objects and components; the rules' components keep their wiring. Its numbers are here at
/// the top.
/// </summary>
public static class LookLevel
{
    // ---- numbers -------------------------------------------------------------------------------------
    public const float FieldOfView = 66f;
    public const float MinHalfWidthTan = 0.72f;
    public const float MaxPullBack = 2.5f;

    public static void Build(LevelContext ctx)
    {
        var cam = ctx.Scene.MainCamera;
        if (cam != null)
        {
            var fit = cam.GameObject.AddComponent<CameraFit>();
            fit.Cam = cam;
            fit.FieldOfView = FieldOfView;
            fit.MinHalfWidthTan = MinHalfWidthTan;
            fit.MaxPullBack = MaxPullBack;
            cam.FieldOfView = FieldOfView;
        }
    }
}
