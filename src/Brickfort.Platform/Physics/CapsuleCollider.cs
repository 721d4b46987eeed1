using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// A capsule along the object's local y axis: <see cref="Height"/> is the full length including both
/// caps. The radius scales with the larger of the x and z scale factors, the height with y.
/// </summary>
public sealed partial class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    internal override void ComputeShape(Transform t, out Shape s)
    {
        Axes(t.Rotation, out var x, out var y, out var z);
        Vector3 sc = Vector3.Abs(t.LossyScale);
        s = CapsuleShape(WorldCenter(t), x, y, z, MathF.Abs(_radius) * MathF.Max(sc.X, sc.Z), MathF.Abs(_height) * sc.Y);
    }

    internal static Shape CapsuleShape(Vector3 center, Vector3 x, Vector3 y, Vector3 z, float radius, float height)
    {
        float half = MathF.Max(height * 0.5f, radius);
        return new Shape
        {
            Kind = ShapeKind.Capsule,
            Center = center,
            AxisX = x, AxisY = y, AxisZ = z,
            Radius = radius,
            HalfSegment = half - radius,
        };
    }
}
