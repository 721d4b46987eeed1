using System.Numerics;

namespace Brickfort.Platform;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>A force in newtons acting for one physics step: velocity += F * step / mass.</summary>
    Force,
    /// <summary>An acceleration acting for one physics step, whatever the mass: velocity += F * step.</summary>
    Acceleration,
    /// <summary>A momentary push in newton-seconds: velocity += F / mass.</summary>
    Impulse,
    /// <summary>A direct change of velocity: velocity += F.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object (and the colliders on it and its children) a body that the physics step moves.
/// A non-kinematic body falls under gravity, keeps its velocity and is pushed out of solid colliders,
/// bouncing a little; a kinematic body is moved only by game code but still meets triggers.
/// Velocities are in units per second, angular velocity in degrees per second; constraints are on
/// world axes. Forces and torques added between two steps are applied together at the next step.
/// </summary>
public sealed partial class Rigidbody : Component
{
    float _mass = 1f;
    bool _isKinematic;
    bool _useGravity = true;
    RigidbodyConstraints _constraints;

    // linear velocity (m/s) and angular velocity (rad/s, world axes); copied with the object like any state
    internal Vector3 V;
    internal Vector3 W;

    [NotCopied] internal Vector3 PendingV;
    [NotCopied] internal Vector3 PendingW;
    [NotCopied] internal bool HasPending;
    [NotCopied] internal bool HasMovePosition;
    [NotCopied] internal Vector3 MovePositionTarget;
    [NotCopied] internal bool HasMoveRotation;
    [NotCopied] internal Quaternion MoveRotationTarget;
    [NotCopied] internal bool InWorld;
    [NotCopied] internal bool InList;
    [NotCopied] internal bool Sleeping;
    [NotCopied] internal float SleepTimer;
    [NotCopied] internal int WrittenVersion = int.MinValue;
    internal readonly List<Collider> Colliders = new();

    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f ? value : 1e-6f;
    }

    /// <summary>Linear drag: velocity is scaled by 1 / (1 + Drag * step) every step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag: angular velocity is scaled by 1 / (1 + AngularDrag * step) every step.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Fastest spin in degrees per second (7 radians per second by default), so a hard torque makes a tumble, not a blur.</summary>
    public float MaxAngularVelocity { get; set; } = 7f * MathX.Rad2Deg;

    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic != value) { _isKinematic = value; WakeUp(); } }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { if (_useGravity != value) { _useGravity = value; WakeUp(); } }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { if (_constraints != value) { _constraints = value; WakeUp(); } }
    }

    /// <summary>Units per second, world space.</summary>
    public Vector3 Velocity
    {
        get => V;
        set
        {
            V = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Degrees per second about the world axes (positive y turns clockwise seen from above).</summary>
    public Vector3 AngularVelocity
    {
        get => W * MathX.Rad2Deg;
        set
        {
            W = value * MathX.Deg2Rad;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>The object's world position; setting it teleports the body (and wakes it).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            WakeUp();
        }
    }

    /// <summary>True while the body rests and the step leaves it alone; anything that moves it wakes it.</summary>
    public bool IsSleeping => Sleeping;

    public void WakeUp()
    {
        Sleeping = false;
        SleepTimer = 0f;
    }

    public void Sleep()
    {
        if (_isKinematic) return;
        Sleeping = true;
        V = Vector3.Zero;
        W = Vector3.Zero;
    }

    /// <summary>Adds a force; with <see cref="ForceMode.Force"/> it acts over the next step (velocity change = F * 0.02 / mass).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        PendingV += mode switch
        {
            ForceMode.Force => force * (SceneClock.FixedStep / _mass),
            ForceMode.Acceleration => force * SceneClock.FixedStep,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        HasPending = true;
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>
    /// Adds a torque about the world axes. Force and Impulse are in newton-metres (newton-metre-seconds)
    /// and turn the body through the inertia of its colliders (Force: angular velocity change =
    /// inverse inertia * torque * 0.02, in radians per second); Acceleration and VelocityChange are in
    /// degrees like <see cref="AngularVelocity"/>.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        Vector3 dw;
        switch (mode)
        {
            case ForceMode.Force:
                dw = PhysicsWorld.InverseInertiaWorld(this).Mul(torque * SceneClock.FixedStep);
                break;
            case ForceMode.Impulse:
                dw = PhysicsWorld.InverseInertiaWorld(this).Mul(torque);
                break;
            case ForceMode.Acceleration:
                dw = torque * (SceneClock.FixedStep * MathX.Deg2Rad);
                break;
            default:
                dw = torque * MathX.Deg2Rad;
                break;
        }
        PendingW += dw;
        HasPending = true;
        WakeUp();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Puts the body at <paramref name="position"/> at the next physics step (kinematic bodies carry triggers along this way).</summary>
    public void MovePosition(Vector3 position)
    {
        MovePositionTarget = position;
        HasMovePosition = true;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        MoveRotationTarget = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
        WakeUp();
    }

    internal override void OnBecameLive() => RunningScene.Physics.AddBody(this);
    internal override void OnStoppedLive() => RunningScene.Physics.RemoveBody(this);
}
