using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// What a ray met first. <see cref="GameObject"/>, <see cref="Transform"/> and <see cref="Tag"/> are those
/// of the collider's own object (not of its rigid body's object, when that is a parent).
/// </summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }
    public GameObject GameObject { get; internal set; }
    public Transform Transform { get; internal set; }
    public string Tag { get; internal set; }
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>World point where the ray enters the collider.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray's origin side.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Metres from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; internal set; }
}

/// <summary>Which sides of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
