using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// View and projection for the scene's camera: the camera's own sums (<see cref="Camera"/>), so what
/// the game reckons is on screen is what is drawn. All matrices use System.Numerics' row-vector
/// convention (v * M); raylib wants them transposed.
///
/// The view is a reflection (our world is left-handed, OpenGL's eye space right-handed), which is why
/// +x ends up on the right of the screen and why every front face is wound the other way round (see
/// <see cref="PrimitiveGeometry"/>).
/// </summary>
internal static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) => Camera.View(position, rotation);

    /// <summary>OpenGL perspective (depth -1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far) =>
        Camera.Perspective(fovYDegrees, aspect, near, far);

    /// <summary>Where a world point lands on a screen of <paramref name="size"/> pixels, origin bottom-left, y up; false behind the camera.</summary>
    public static bool WorldToScreen(Vector3 world, Matrix4x4 viewProjection, Vector2 size, out Vector2 screen) =>
        Camera.WorldToScreen(world, viewProjection, size, out screen);
}
