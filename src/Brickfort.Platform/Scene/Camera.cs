namespace Brickfort.Platform;

/// <summary>A camera: the window draws the scene from the main camera's placement.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 500f;
}
