/*
 * Sells the factory's two upgrades, each a property table paired with a save key and a row.
 * Enabling the panel redraws both rows, then hooks its purchase handlers to them; disabling it
 * unhooks them. A click reaches its handler through the row's event, and a purchase that returns
 * true redraws the panel.
 */
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The factory window's panel: production speed and output capacity of the one factory.</summary>
public sealed partial class UIUpgradeFactory : Component
{
    public UPGFactoryProperty? factoryProductionSpeed;
    public UpgradeContainer? productionContainer;
    public UPGFactoryProperty? factoryOutputCapacity;
    public UpgradeContainer? outputCapacity;

    // made with the panel, not at the window's first opening in the middle of play
    [NotCopied] readonly UpgradeContainer.OnUpgradeClick _production;
    [NotCopied] readonly UpgradeContainer.OnUpgradeClick _capacity;

    public UIUpgradeFactory()
    {
        // Each conversion allocates a delegate, so OnEnable and OnDisable share these two across
        // every reopening.
        _production = UpgradeProductionSpeed;
        _capacity = UpgradeOutputCapacity;
    }

    protected override void OnEnable()
    {
        ShowFactory();
        UpgradeRows.Listen(productionContainer, _production, outputCapacity, _capacity);
    }

    protected override void OnDisable()
    {
        UpgradeRows.Unlisten(productionContainer, _production, outputCapacity, _capacity);
    }

    public void ShowFactory()
    {
        UpgradeRows.Refresh(factoryProductionSpeed, SaveKeys.FactoryProductionSpeedLvl, productionContainer, Settings);
        UpgradeRows.Refresh(factoryOutputCapacity, SaveKeys.FactoryOutputCapacityLvl, outputCapacity, Settings);
    }

    /// <summary>
    /// The row's ID goes unused, since the handler itself fixes the table and key.
    /// </summary>
    public void UpgradeProductionSpeed(int ID)
    {
        // Both rows are redrawn because the money left also decides whether the other can be
        // bought.
        if (UpgradeRows.Buy(factoryProductionSpeed, SaveKeys.FactoryProductionSpeedLvl, Singletons.InScene(GameController.Instance, Scene), Settings)) ShowFactory();
    }

    public void UpgradeOutputCapacity(int ID)
    {
        if (UpgradeRows.Buy(factoryOutputCapacity, SaveKeys.FactoryOutputCapacityLvl, Singletons.InScene(GameController.Instance, Scene), Settings)) ShowFactory();
    }
}
