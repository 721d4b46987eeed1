namespace Brickfort.Platform;

/// <summary>The services every scene of a run shares (they outlive scene loads).</summary>
public sealed class GameServices
{
    public LogService Log { get; init; } = new();
    public SettingsStore Settings { get; init; } = new();
    public RandomSource Random { get; init; } = new(1);
    public KeyboardState Keyboard { get; init; } = new();
    public SceneLoader Scenes { get; init; } = new();

    /// <summary>Services for tests and headless runs: memory-only store, log kept in memory.</summary>
    public static GameServices CreateHeadless() => new();
}
