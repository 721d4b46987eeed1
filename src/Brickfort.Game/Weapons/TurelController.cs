using System.Collections;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A turret on a pillar. The enemy that stays in its zone while it has no target becomes the target
/// (the enemy itself hands over its aim point through SetTCcontroller, so it can release the turret when
/// it dies). Every frame the head turns about the vertical and the barrel aims, both by a normalised
/// blend that approaches without overshooting. <see cref="FireIE"/> runs from the first frame: each cycle
/// reads this turret's stored fire-rate level, shoots once if the muzzle ray meets something on
/// <see cref="lm"/>, then waits; a level bought during a wait counts from the next cycle.
/// Call order: Start (FireIE, first cycle at once) -> FixedUpdate / trigger stay and exit -> Update (aim).
/// </summary>
public sealed partial class TurelController : Component
{
    /// <summary>The turret's number in its stored keys; the same as its pillar station's.</summary>
    public int ID;
    /// <summary>The target's aim point (the enemy's ShotTransform), or null.</summary>
    public Transform? ActiveTransform;
    /// <summary>Seconds between two shot attempts; recomputed every cycle.</summary>
    public float Cooldown = 0.1f;
    /// <summary>Blend rate of the head about the vertical, per second.</summary>
    public float RotateSpeed_Y;
    /// <summary>Blend rate of the barrel, per second.</summary>
    public float RotateSpeed_X;
    public Transform? Y_Transform;
    public Transform? X_Transform;
    TurelController? MyController;
    public Animator? animControl;
    /// <summary>Shots per minute by level.</summary>
    public UPGGunProperty? rateFire;
    public GameObject? Bullet_Object;
    public Transform? Bullet_Position;
    public ParticleEffect? FirePS;
    [NotCopied] RaycastHit _hit;
    /// <summary>Layers the aiming ray meets.</summary>
    public int lm;
    public Animator? MyAnim;
    Quaternion rot;
    Vector3 direction;
    Quaternion rotation;
    /// <summary>The rest point the barrel aims at without a target.</summary>
    public Transform? ZeroX;
    public RotateSC? RotateController;

    [NotCopied] string? _speedKey;
    [NotCopied] string? _modelKey;
    readonly WaitSeconds _cooldownWait = new(0.1f);

    // the firing loop is made with the turret: a model first shown in the middle of play (a turret
    // bought, a pillar's next level) starts it without garbage
    [NotCopied] readonly IEnumerator _fire;

    public TurelController() => _fire = FireLoop();

    protected override void Start()
    {
        MyController = this;
        StartRoutine(nameof(FireIE));
    }

    protected override void FixedUpdate()
    {
        // a target taken out of play without dying (a restart removes every enemy) never reports its
        // exit with its enemy still attached, and a turret with a target ignores every other one:
        // without this it would guard a ghost for the rest of the game
        if (ActiveTransform != null && !ActiveTransform.GameObject.ActiveInHierarchy) ActiveTransform = null;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (ActiveTransform != null) return;
        var enemy = other.GetComponent<EnemyController>();
        if (enemy == null) return;
        enemy.SetTCcontroller(MyController ?? this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (ActiveTransform == null) return;
        var enemy = other.GetComponent<EnemyController>();
        if (enemy != null && enemy.ShotTransform == ActiveTransform) ActiveTransform = null;
    }

    /// <summary>Forgets the target; an enemy that targeted this turret calls it when it dies.</summary>
    public void ResetVoid() => ActiveTransform = null;

    protected override void Update()
    {
        float t = Time.DeltaTime;
        var head = Y_Transform;
        var barrel = X_Transform;
        Vector3 headTarget, barrelTarget;
        if (ActiveTransform != null)
        {
            var p = ActiveTransform.Position;
            headTarget = head != null ? new Vector3(p.X, head.Position.Y, p.Z) : p;
            barrelTarget = p;
        }
        else
        {
            headTarget = head != null ? head.Position + new Vector3(0, 0, 5f) : Vector3.Zero;
            barrelTarget = ZeroX != null ? ZeroX.Position : headTarget;
        }
        if (head != null)
        {
            var d = headTarget - head.Position;
            if (d.LengthSquared() > 1e-8f)
            {
                rot = MathX.LookRotation(Vector3.Normalize(d));
                head.Rotation = MathX.Nlerp(head.Rotation, rot, MathX.Clamp01(RotateSpeed_Y * t));
            }
        }
        if (barrel != null)
        {
            direction = barrelTarget - barrel.Position;
            if (direction.LengthSquared() > 1e-8f)
            {
                rotation = MathX.LookRotation(Vector3.Normalize(direction));
                barrel.Rotation = MathX.Nlerp(barrel.Rotation, rotation, MathX.Clamp01(RotateSpeed_X * t));
            }
        }
    }

    IEnumerator FireIE() => _fire;

    IEnumerator FireLoop()
    {
        while (true)
        {
            if (rateFire != null && rateFire.Levels.Count > 0)
            {
                _speedKey ??= SaveKeys.GunTurretSpeedLvl(ID);
                Cooldown = 60f / rateFire.ValueAt(Settings.GetInt(_speedKey, 0));
            }
            if (ActiveTransform != null && Bullet_Position != null)
            {
                if (Physics.Raycast(Bullet_Position.Position, Bullet_Position.Forward, out _hit, float.PositiveInfinity, lm))
                {
                    if (Bullet_Object != null)
                    {
                        // turret bullets come and go several times a second: they are kept and handed out again
                        var bullet = Scene!.Pool.Take(Bullet_Object, Bullet_Position.Position, Bullet_Position.Rotation);
                        bullet.GetComponent<BulletController>()?.SetID(ID);
                    }
                    FirePS?.Play();
                    // the pillar station's level is the turret's model: a bigger gun sounds deeper
                    _modelKey ??= SaveKeys.TurretStationLvl(ID);
                    Sfx.Play(this, SoundId.TurretShot, Bullet_Position.Position, pitch: MathF.Max(0.6f, 1.15f - 0.05f * Settings.GetInt(_modelKey, 0)));
                    if (RotateController != null) RotateController.RotateBool = true;
                    else MyAnim?.SetBool("Active", true);
                    animControl?.SetTrigger("Fire");
                }
                else if (RotateController != null) RotateController.RotateBool = false;
            }
            _cooldownWait.Seconds = Cooldown;
            yield return _cooldownWait;
        }
    }
}
