using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Debris of a knocked-out brick: flung along its own forward and right directions (the slot's), spun at
/// random, gone after 5 s. Only <see cref="RB"/>, <see cref="Forse_X"/> and <see cref="Forse_Z"/> drive it;
/// the other values are kept for tuning the look. Debris comes from the brick pool, so the launch runs
/// each time the brick is handed out (activation), not once per object, and "gone" puts it back.
/// </summary>
public sealed partial class WallDestroyBrickController : Component
{
    public Rigidbody? RB;
    public float Forse;
    public Transform? Player;
    /// <summary>Force along the brick's own right direction.</summary>
    public float Forse_X;
    public float Forse_Y;
    /// <summary>Force along the brick's own forward direction.</summary>
    public float Forse_Z;
    public float Rotate_X;
    public float Rotate_Y;
    public float Rotate_Z;
    public float DownForse;
    Transform? MyTransform;

    public const float LifeSeconds = 5f;
    const float MaxTorque = 500f;

    [NotCopied] Collider? _collider;

    protected override void OnEnable()
    {
        MyTransform = Transform;
        var rb = RB ?? GetComponent<Rigidbody>();
        _collider ??= GetComponent<Collider>();
        if (_collider != null) _collider.Enabled = true;
        if (rb != null)
        {
            rb.Enabled = true;
            // a kept brick must not carry its last flight into this one
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            // forces over the next physics step, not impulses
            rb.AddForce(MyTransform.Forward * Forse_Z, ForceMode.Force);
            rb.AddForce(MyTransform.Right * Forse_X, ForceMode.Force);
            rb.AddTorque(new Vector3(Random.Range(-MaxTorque, MaxTorque), Random.Range(-MaxTorque, MaxTorque), Random.Range(-MaxTorque, MaxTorque)), ForceMode.Force);
        }
        // its life is the pool's to end: a brick given back early and handed out again keeps its new life
        Scene!.Pool.GiveAfter(GameObject, LifeSeconds);
    }

    // Debris meets nothing but the floor, so once it has come to rest nothing can move it again: it
    // leaves the physics world and lies there as a mesh until it goes. A wall under heavy attack keeps
    // hundreds of these, and a body at rest still costs the physics a query every step.
    protected override void FixedUpdate()
    {
        var rb = RB;
        if (rb == null || !rb.Enabled || !rb.IsSleeping) return;
        rb.Enabled = false;
        if (_collider != null) _collider.Enabled = false;
    }
}
