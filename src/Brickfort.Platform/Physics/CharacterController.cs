using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it goes where it is told and slides along the
/// solid colliders in its way. It applies no gravity of its own and pushes nothing; rigid bodies
/// that run into it are stopped by it. Triggers see it as a moving collider.
/// </summary>
public sealed partial class CharacterController : Collider
{
    float _radius = 0.5f;
    float _height = 2f;

    public CharacterController() : base(isController: true) { }

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    /// <summary>Full height including both caps.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    /// <summary>True when the last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The displacement of the last move divided by the physics step, in metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (metres, world space), stopping at and sliding along solid
    /// colliders. A disabled or inactive controller does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Live || Scene == null) return CollisionFlags.None;
        var flags = Scene.Physics.MoveController(this, motion, out var moved);
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        Velocity = moved / SceneClock.FixedStep;
        return flags;
    }

    internal override void ComputeShape(Transform t, out Shape s)
    {
        Vector3 sc = Vector3.Abs(t.LossyScale);
        // the controller never tilts: its axis is world up whatever the object's rotation
        s = CapsuleCollider.CapsuleShape(WorldCenter(t), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ,
            MathF.Abs(_radius) * MathF.Max(sc.X, sc.Z), MathF.Abs(_height) * sc.Y);
    }
}
