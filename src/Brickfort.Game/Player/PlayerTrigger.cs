using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The character's aiming zone. Of the enemies inside it, those it can see by a line-of-sight ray are
/// told that the player is within reach; the first of them becomes the target and starts the firing.
/// Every frame the body turns towards the target, or back to the rest point when there is none (and
/// the firing is stopped then, so a target dropped by anyone silences the gun within a frame).
/// </summary>
public sealed partial class PlayerTrigger : Component
{
    [ThreadStatic] static PlayerTrigger? _instance;
    public static PlayerTrigger? Instance { get => _instance; set => _instance = value; }

    public PlayerController? PC;
    /// <summary>The part of the character that turns to aim (the muzzle turns with it).</summary>
    public Transform? PlayerBody;
    /// <summary>The current target, an enemy's placement, or none.</summary>
    public Transform? ActiveTransform;
    /// <summary>Turning rate of the body, as a share of the remaining turn per second.</summary>
    public float RotateSpeed;
    public Transform? ZeroVector;
    [NotCopied] Transform? MyTransform;
    public int lm = Layers.AllMask;
    Vector3 Pos1;
    public GameObject? MoneyParticle_5;
    public GameObject? MoneyParticle_10;
    public GameObject? MoneyParticle_15;
    Quaternion rot;
    Vector3 RotVector;

    protected override void Awake() => Instance = this;

    protected override void Start() => MyTransform = Transform;

    // the zone is put away while the game is lost; its own leave notices do not reach it then, so
    // it lets go of the target itself rather than aim at a stale one after the reset
    protected override void OnDisable() => ActiveTransform = null;

    // a restart removes enemies (put away in the pool) without their death notice: a removed target is no target
    bool HasTarget => ActiveTransform != null && !ActiveTransform.GameObject.IsDestroyed && ActiveTransform.GameObject.ActiveInHierarchy;

    Vector3 ZonePosition => (MyTransform ?? Transform).Position;

    protected override void OnTriggerStay(Collider other)
    {
        var enemy = other.GetComponent<EnemyController>();
        if (enemy == null) return;

        var zone = ZonePosition;
        // the eye sits above the zone, so low clutter between does not hide an enemy, and it looks at
        // the enemy's crown. The zone's own line started two units higher runs two units above the
        // enemy: over its head, over walls the gun cannot shoot through, into whatever stands behind
        Pos1 = zone + new Vector3(0f, 2f, 0f);
        var dir = other.Transform.Position + new Vector3(0f, 1f, 0f) - Pos1;
        if (dir.LengthSquared() < 1e-12f) return;
        dir = Vector3.Normalize(dir);
        if (!Physics.Raycast(Pos1, dir, out var hit, float.PositiveInfinity, lm) || hit.Tag != Tags.Enemy) return;

        enemy.PlayerEnter();
        if (!HasTarget)
        {
            ActiveTransform = other.Transform;
            PC?.FireVoid();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (ActiveTransform != null && other.Transform == ActiveTransform)
        {
            ActiveTransform = null;
            PC?.StopFiring();
        }
        other.GetComponent<EnemyController>()?.PlayerExit();
    }

    protected override void Update()
    {
        if (!HasTarget) ActiveTransform = null;
        if (PlayerBody == null) return;

        if (ActiveTransform == null)
        {
            if (ZeroVector != null) TurnTowards(ZeroVector.Position);
            PC?.StopFiring();
        }
        else
        {
            TurnTowards(ActiveTransform.Position);
        }
    }

    void TurnTowards(Vector3 point)
    {
        var body = PlayerBody!;
        var d = point - body.Position;
        RotVector = new Vector3(d.X, 0f, d.Z);
        if (RotVector == Vector3.Zero) return;
        rot = MathX.LookRotation(RotVector, MathX.Up);
        body.Rotation = MathX.Nlerp(body.Rotation, rot, RotateSpeed * Time.DeltaTime);
    }

    /// <summary>The coin effect of a dying enemy, by its reward: 15 and 20 have their own.</summary>
    public void MoneySpawn(int MoneyPlus)
    {
        var template = MoneyTemplate(MoneyPlus);
        if (template == null || MoneyParticle_5 == null) return;
        var zone = ZonePosition;
        Scene!.Pool.Take(template, new Vector3(zone.X, MoneyParticle_5.Transform.Position.Y, zone.Z - 2f),
            template.Transform.Rotation);
    }

    public GameObject? MoneyTemplate(int reward) => reward switch
    {
        15 => MoneyParticle_10,
        20 => MoneyParticle_15,
        _ => MoneyParticle_5,
    };
}
