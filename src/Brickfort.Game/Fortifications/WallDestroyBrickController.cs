using System.Collections;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Debris of a knocked-out brick: flung along its own forward and right directions (the slot's), spun at
/// random, gone after 5 s. Only <see cref="RB"/>, <see cref="Forse_X"/> and <see cref="Forse_Z"/> drive it;
/// the other values are kept for tuning the look. Debris comes from the brick pool, so the launch runs
/// each time the brick is handed out (activation), not once per object, and "gone" puts it back.
/// </summary>
public sealed class WallDestroyBrickController : Component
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

    [NotCopied] LifeRoutine? _life;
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
        StartRoutine(DestIE());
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

    /// <summary>Waits out the brick's life, then it is gone.</summary>
    IEnumerator DestIE()
    {
        _life ??= new LifeRoutine(this);
        _life.Reset();
        return _life;
    }

    void Vanish() => TemplatePool.Give(GameObject);

    // one reusable routine object per brick, so handing a kept brick out again allocates nothing
    sealed class LifeRoutine(WallDestroyBrickController owner) : IEnumerator
    {
        readonly WaitSeconds _wait = new(LifeSeconds);
        int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_step++ == 0)
            {
                Current = _wait;
                return true;
            }
            Current = null;
            owner.Vanish();
            return false;
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }
}
