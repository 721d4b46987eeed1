using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Scene singleton kept for the upgrade windows. Levels persist because the panels write them to the
/// settings store when they are bought, so Save and Load have nothing to do.
/// </summary>
public sealed partial class UpgradeManager : Component
{
    [ThreadStatic] static UpgradeManager? _instance;
    public static UpgradeManager? Instance { get => _instance; private set => _instance = value; }

    protected override void Awake() => Instance = this;

    public void Save() { }
    public void Load() { }
}
