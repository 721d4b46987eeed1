namespace Brickfort.Game;

/// <summary>Upgrade table of the "Upgrades/Factory/Property" kind.</summary>
public sealed class UPGFactoryProperty : UPGBase
{
    public const string DefaultName = "UPGProperty";
    public const string Category = "Upgrades/Factory/Property";

    public enum Type { ProductionSpeed = 0, OutputCapacity = 1 }

    /// <summary>A label for whoever authors the data; no rule of the game reads it.</summary>
    public Type type;
    public List<PropertyLevel> upgrades = new();

    public override List<PropertyLevel> Levels => upgrades;
}
