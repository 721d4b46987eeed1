using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// A camera: the window draws the scene from the main camera's placement. The matrices use
/// System.Numerics' row-vector convention (v * M), like <see cref="Transform.LocalToWorld"/>. The view
/// maps our left-handed world (x right, y up, z forward) onto OpenGL's right-handed eye space (x right,
/// y up, looking down -z), so game code can tell where a world point lands on the screen with the same
/// sums the window draws with.
/// </summary>
public sealed partial class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 500f;

    /// <summary>
    /// Where a world point lands on a screen of <paramref name="screenSize"/> pixels (origin bottom-left,
    /// y up, as the canvas counts), seen from this camera as it stands now; false behind the camera.
    /// </summary>
    public bool WorldToScreen(Vector3 world, Vector2 screenSize, out Vector2 screen)
    {
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        var t = Transform;
        var vp = View(t.Position, t.Rotation) * Perspective(FieldOfView, aspect, NearClip, FarClip);
        return WorldToScreen(world, vp, screenSize, out screen);
    }

    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Vector3 r = Vector3.Transform(MathX.Right, rotation);
        Vector3 u = Vector3.Transform(MathX.Up, rotation);
        Vector3 f = Vector3.Transform(MathX.Forward, rotation);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(position, r), -Vector3.Dot(position, u), Vector3.Dot(position, f), 1);
    }

    /// <summary>OpenGL perspective (depth -1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        fovYDegrees = Math.Clamp(fovYDegrees, 1f, 179f);
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 1f;
        if (!(near > 0)) near = 0.01f;
        if (!(far > near)) far = near + 1000f;
        float f = 1f / MathF.Tan(fovYDegrees * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Where a world point lands on a screen of <paramref name="size"/> pixels, origin bottom-left, y up; false behind the camera.</summary>
    public static bool WorldToScreen(Vector3 world, Matrix4x4 viewProjection, Vector2 size, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        screen = default;
        if (clip.W <= 1e-6f) return false;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x * 0.5f + 0.5f) * size.X, (y * 0.5f + 0.5f) * size.Y);
        return true;
    }
}
