using System.Text.Json.Serialization;

namespace Brickfort.Game;

/// <summary>Upgrade table of the "Upgrades/Factory/Property" kind.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class UPGFactoryProperty : UPGBase
{
    public const string DefaultName = "UPGProperty";
    public const string Category = "Upgrades/Factory/Property";

    public enum Type { ProductionSpeed = 0, OutputCapacity = 1 }

    /// <summary>A label for whoever authors the data; no rule of the game reads it.</summary>
    [JsonRequired] public Type type;
    [JsonRequired] public List<PropertyLevel> upgrades = new();

    public override List<PropertyLevel> Levels => upgrades;

    protected override Enum TypeLabel => type;
}
