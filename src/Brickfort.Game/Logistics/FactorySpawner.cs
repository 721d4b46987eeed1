using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The factory's machine. Its animation plays at the production-speed value and calls <see cref="Spawn"/>
/// from an event, so a higher value produces proportionally more often.
/// </summary>
public sealed partial class FactorySpawner : Component
{
    public FactoryController? FC;
    Animator? animControl;
    public UPGFactoryProperty? factoryProductionSpeed;

    protected override void Awake() => animControl = GetComponent<Animator>();

    protected override void Update()
    {
        var table = factoryProductionSpeed;
        if (animControl == null || table == null || table.upgrades.Count == 0) return;
        animControl.SetFloat("Speed", table.ValueAt(Settings.GetInt(SaveKeys.FactoryProductionSpeedLvl, 0)));
    }

    /// <summary>Animation event of the machine.</summary>
    public void Spawn() => FC?.SpawnVoid();
}
