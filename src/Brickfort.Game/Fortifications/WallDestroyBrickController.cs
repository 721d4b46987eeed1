using System.Collections;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Debris of a knocked-out brick: flung along its own forward and right directions (the slot's), spun at
/// random, gone after 5 s. Only <see cref="RB"/>, <see cref="Forse_X"/> and <see cref="Forse_Z"/> drive it;
/// the other values are kept for the artists' tuning.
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

    protected override void Start()
    {
        MyTransform = Transform;
        var rb = RB ?? GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.AddForce(MyTransform.Forward * Forse_Z, ForceMode.Force);
            rb.AddForce(MyTransform.Right * Forse_X, ForceMode.Force);
            rb.AddTorque(new Vector3(Random.Range(-MaxTorque, MaxTorque), Random.Range(-MaxTorque, MaxTorque), Random.Range(-MaxTorque, MaxTorque)), ForceMode.Force);
        }
        StartRoutine("DestIE");
    }

    IEnumerator DestIE()
    {
        yield return new WaitSeconds(LifeSeconds);
        Destroy(GameObject);
    }
}
