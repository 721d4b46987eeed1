using System.Collections;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// An artillery piece: fires on a fixed schedule whether or not anything is in sight. Each shot is a
/// muzzle bullet (an ordinary bullet of the artillery, removed after <see cref="ShotCoolDown"/> unless it
/// hit first) and a shell placed on a random impact point, whose projectile drops after the same delay.
/// The pause after that follows this piece's stored fire-rate level, read at every shot.
/// One cycle is ShotCoolDown + 60 / value seconds; the first shot comes 0.5 to 1.1 s after the first frame.
/// </summary>
public sealed partial class ArtFiringSC : Component
{
    /// <summary>The piece's number in its stored keys; the same as its station's.</summary>
    public int ID;
    /// <summary>Kept for the scene; the first delay is random.</summary>
    public float FisrtCoolDown = 1f;
    /// <summary>Seconds from a shot until the muzzle bullet goes and the projectile starts to fall.</summary>
    public float ShotCoolDown = 1f;
    /// <summary>Seconds of the pause after that; recomputed at every shot.</summary>
    public float RealCoolDown = 5f;
    /// <summary>The shell component of <see cref="Shot_Object"/>.</summary>
    public ShotArtController? ShotObjectSC;
    public Transform[] ShotPosBox = [];
    public ParticleEffect? FirePS;
    public GameObject? Shot_Object;
    public Transform? Bullet_Position;
    public GameObject? Bullet_Object;
    public Animator? MyAnim;
    public Animator? animControl;
    /// <summary>Shots per minute by level.</summary>
    public UPGGunProperty? rateFire;

    [NotCopied] string? _speedKey;
    readonly WaitSeconds _firstWait = new(1f);
    readonly WaitSeconds _shotWait = new(1f);
    readonly WaitSeconds _reloadWait = new(5f);

    // the firing loop is made with the piece: a piece first shown in the middle of play (the artillery
    // just bought, a station's next model) starts it without garbage
    [NotCopied] readonly IEnumerator _firing;

    public ArtFiringSC() => _firing = FiringLoop();

    protected override void Start() => StartRoutine(nameof(FiringIE));

    IEnumerator FiringIE() => _firing;

    IEnumerator FiringLoop()
    {
        _firstWait.Seconds = Random.Range(0.5f, 1.1f);
        yield return _firstWait;
        while (true)
        {
            if (rateFire != null && rateFire.Levels.Count > 0)
            {
                _speedKey ??= SaveKeys.GunArtSpeedLvl(ID);
                RealCoolDown = 60f / rateFire.ValueAt(Settings.GetInt(_speedKey, 0));
            }

            BulletController? bullet = null;
            int life = 0;
            if (Bullet_Object != null && Bullet_Position != null)
            {
                var go = Scene!.Pool.Take(Bullet_Object, Bullet_Position.Position, Bullet_Position.Rotation);
                bullet = go.GetComponent<BulletController>();
                if (bullet != null)
                {
                    bullet.SetID(ID);
                    life = bullet.Life;
                }
            }

            FirePS?.Play();
            Sfx.Play(this, SoundId.ArtilleryLaunch, Transform.Position);
            MyAnim?.SetBool("Active", true);
            animControl?.SetTrigger("Fire");

            if (ShotObjectSC != null) ShotObjectSC.Cooldown = ShotCoolDown;
            if (Shot_Object != null && ShotPosBox.Length > 0)
            {
                var at = ShotPosBox[Random.Range(0, ShotPosBox.Length)].Position;
                var shell = Scene!.Pool.Take(Shot_Object, at, Shot_Object.Transform.Rotation);
                // a kept shell carries the delay it was last given: it must wait what a fresh copy would
                var sc = shell.GetComponent<ShotArtController>();
                if (sc != null && ShotObjectSC != null) sc.Cooldown = ShotObjectSC.Cooldown;
            }

            _shotWait.Seconds = ShotCoolDown;
            yield return _shotWait;

            // the same flight only: a bullet that hit has gone back to the pool and may be flying for another gun now
            if (bullet != null && bullet.GameObject.ActiveSelf && bullet.Life == life) bullet.GameObject.Scene?.Pool.Give(bullet.GameObject);

            _reloadWait.Seconds = RealCoolDown;
            yield return _reloadWait;
        }
    }
}
