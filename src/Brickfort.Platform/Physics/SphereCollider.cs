using System.Numerics;

namespace Brickfort.Platform;

/// <summary>A sphere; under a non-uniform scale it takes the largest scale factor.</summary>
public sealed partial class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    internal override void ComputeShape(Transform t, out Shape s)
    {
        Vector3 sc = Vector3.Abs(t.LossyScale);
        s = Shape.Sphere(WorldCenter(t), MathF.Abs(_radius) * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z)));
    }
}
