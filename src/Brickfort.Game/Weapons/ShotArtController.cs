using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// An artillery shell, placed on its impact point. After <see cref="Cooldown"/> the projectile
/// <see cref="Shot"/> appears and drops onto the shell's own position; at the impact the explosion plays,
/// the blast zone is shown for its tenth of a second, and 2 s later the shell is gone.
/// Children by index: 0 shown when the fall starts (the projectile), 3 hidden and 4 shown at the impact.
/// Shells come from the scene's pool: each hand-out starts over as a fresh copy would, on the first
/// frame after it was placed (so the artillery can give it its delay first).
/// </summary>
public sealed partial class ShotArtController : Component
{
    public const int ChildFalling = 0;
    public const int ChildBeforeImpact = 3;
    public const int ChildAfterImpact = 4;
    public const float LifeAfterImpact = 2f;

    /// <summary>The falling projectile, a part of the shell placed away from its position.</summary>
    public Transform? Shot;
    Transform? MyTransform;
    bool Move;
    /// <summary>The projectile's step, world units per physics step.</summary>
    public float Speed;
    /// <summary>The explosion.</summary>
    public ParticleEffect? PS;
    /// <summary>The blast zone (with <see cref="BombSC"/>), hidden until the impact.</summary>
    public GameObject? BombObject;
    /// <summary>Seconds before the projectile starts to fall; the artillery sets it.</summary>
    public float Cooldown;

    [NotCopied] bool _fresh;
    [NotCopied] bool _shotStartKnown;
    [NotCopied] Vector3 _shotStart;
    // made with the copy (the pool makes the shells while the scene is built), not at its first shot
    [NotCopied] readonly WaitThen _startIE;
    [NotCopied] RoutineHandle _startHandle;

    public ShotArtController() => _startIE = new WaitThen(BeginFall);

    /// <summary>The projectile is on its way down.</summary>
    public bool Falling => Move;

    protected override void OnEnable()
    {
        // a kept shell is put back as it was made: projectile up and hidden, no blast, no crater
        if (Shot != null)
        {
            if (!_shotStartKnown)
            {
                _shotStart = Shot.LocalPosition;
                _shotStartKnown = true;
            }
            Shot.LocalPosition = _shotStart;
        }
        Move = false;
        var t = Transform;
        if (t.ChildCount > ChildFalling) t.GetChild(ChildFalling).GameObject.SetActive(false);
        if (t.ChildCount > ChildBeforeImpact) t.GetChild(ChildBeforeImpact).GameObject.SetActive(true);
        if (t.ChildCount > ChildAfterImpact) t.GetChild(ChildAfterImpact).GameObject.SetActive(false);
        BombObject?.SetActive(false);
        _fresh = true;
    }

    protected override void Update()
    {
        if (!_fresh) return;
        _fresh = false;
        MyTransform = Transform;
        _startHandle = StartRoutine(_startIE.Arm(Cooldown));
    }

    void BeginFall()
    {
        var t = MyTransform ?? Transform;
        if (t.ChildCount > ChildFalling) t.GetChild(ChildFalling).GameObject.SetActive(true);
        Move = true;
        StopRoutine(_startHandle);
    }

    protected override void FixedUpdate()
    {
        if (!Move || Shot == null) return;
        var target = (MyTransform ?? Transform).Position;
        if (Vector3.Distance(Shot.Position, target) > 0.1f)
        {
            Shot.Position = MathX.MoveTowards(Shot.Position, target, Speed);
            return;
        }
        Shot.GameObject.SetActive(false);
        PS?.Play();
        Sfx.Play(this, SoundId.ArtilleryBlast, target);
        Move = false;
        var t = MyTransform ?? Transform;
        if (t.ChildCount > ChildBeforeImpact) t.GetChild(ChildBeforeImpact).GameObject.SetActive(false);
        if (t.ChildCount > ChildAfterImpact) t.GetChild(ChildAfterImpact).GameObject.SetActive(true);
        BombObject?.SetActive(true);
        Scene!.Pool.GiveAfter(GameObject, LifeAfterImpact);
    }
}
