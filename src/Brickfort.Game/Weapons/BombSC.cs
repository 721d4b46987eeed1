using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The blast of a shell: for a tenth of a second every enemy that is in its zone or comes in takes
/// <see cref="Damage"/> once (the zone reports those already inside when it is shown). No falloff, no limit.
/// The blast belongs to a pooled shell, so "gone" hides it until the shell's next impact.
/// </summary>
public sealed partial class BombSC : Component
{
    public const float LifeSeconds = 0.1f;

    /// <summary>Damage to each enemy in the blast; no upgrade changes it.</summary>
    public float Damage;

    // made with the shell's copy, not at its first blast
    [NotCopied] readonly WaitThen _destroyIE;

    public BombSC() => _destroyIE = new WaitThen(Gone);

    protected override void OnEnable()
    {
        StartRoutine(_destroyIE.Arm(LifeSeconds));
    }

    void Gone() => GameObject.SetActive(false);

    protected override void OnTriggerEnter(Collider other) => other.GetComponent<EnemyController>()?.ShotVoid(Damage);
}
