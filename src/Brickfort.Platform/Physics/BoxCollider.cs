using System.Numerics;

namespace Brickfort.Platform;

/// <summary>An oriented box: it turns with its object about every axis.</summary>
public sealed partial class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override void ComputeShape(Transform t, out Shape s)
    {
        Axes(t.Rotation, out var x, out var y, out var z);
        s = new Shape
        {
            Kind = ShapeKind.Box,
            Center = WorldCenter(t),
            AxisX = x, AxisY = y, AxisZ = z,
            Half = Vector3.Abs(MathX.Scale(_size, t.LossyScale)) * 0.5f,
        };
    }
}
