using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// One shot of the character, a turret or an artillery muzzle. It flies a fixed step per physics step
/// towards <see cref="ForwardPos"/> (a point held ahead of it, so the flight is straight) and has no
/// lifetime: it ends on an enemy, in a <see cref="BulletCleaner"/> volume, or when its gun removes it.
/// The gun does not carry the damage: the bullet reads its owner's stored damage level at the moment
/// of the hit, so a level bought while it is in the air already counts.
/// </summary>
public sealed partial class BulletController : Component
{
    /// <summary>Who fires bullets of this template; set in the template.</summary>
    public OwnerBullet owner;
    /// <summary>Most the bullet moves in one physics step, in world units per step (not per second).</summary>
    public float Speed;
    public Transform? ForwardPos;
    /// <summary>Damage of the last hit. Anything written here beforehand is replaced at the hit.</summary>
    public float Damage = 1f;
    public UPGUnitProperty? upgradeDamage;
    public UPGGunProperty? upgradeDamageTurret;
    public UPGGunProperty? upgradeDamageArt;
    [NotCopied] Transform? MyTransform;
    int ID;

    // runtime only: the level key is built once per gun number, and a bullet that has hit is spent
    // even though its object lives on until the end of the frame
    [NotCopied] string? _levelKey;
    [NotCopied] bool _spent;
    [NotCopied] int _life;

    /// <summary>The number of the turret or artillery piece that fired this bullet.</summary>
    public void SetID(int _id)
    {
        ID = _id;
        _levelKey = null;
    }

    /// <summary>
    /// Counts the times this bullet has been handed out. Guns keep bullets in a pool, so a gun that
    /// remembers one of its shots must also remember which flight it was, or it could end another
    /// gun's shot that reuses the same object.
    /// </summary>
    public int Life => _life;

    protected override void OnEnable()
    {
        _spent = false;
        _life++;
    }

    protected override void Start() => MyTransform = Transform;

    protected override void FixedUpdate()
    {
        if (ForwardPos == null) return;
        var t = MyTransform ?? Transform;
        t.Position = MathX.MoveTowards(t.Position, ForwardPos.Position, Speed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_spent || other.Tag != Tags.Enemy) return;

        UPGBase? table = owner switch
        {
            OwnerBullet.Player => upgradeDamage,
            OwnerBullet.Turret => upgradeDamageTurret,
            OwnerBullet.Art => upgradeDamageArt,
            _ => null,
        };
        if (table != null && table.Levels.Count > 0)
        {
            int level = Settings.GetInt(LevelKey(), 0);
            Damage = table.ValueAt(level);
        }

        _spent = true;
        // an enemy-tagged part without the enemy component still stops the bullet, it just deals nothing
        other.GetComponent<EnemyController>()?.ShotVoid(Damage);
        GameObject.Scene?.Pool.Give(GameObject);
    }

    /// <summary>The settings-store key of this bullet's damage level.</summary>
    public string LevelKey() => _levelKey ??= owner switch
    {
        // the numbered keys are made once per number when the key list loads
        OwnerBullet.Turret => SaveKeys.GunTurretDamageLvl(ID),
        OwnerBullet.Art => SaveKeys.GunArtDamageLvl(ID),
        _ => SaveKeys.PlayerDamage,
    };
}
