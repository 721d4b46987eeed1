using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The endless wave cycle.</summary>
public sealed class SpawnManager : Component
{
    [ThreadStatic] static SpawnManager? _instance;
    public static SpawnManager? Instance { get => _instance; private set => _instance = value; }

    int currentLevel;
    internal List<WaveData> waves = new();
    internal List<EnemyData> enemies = new();
    internal List<EnemySpawner> spawners = new();
    internal GameController? gameController;
    [NotCopied] RoutineHandle waveManager;

    public int GetCurrentLevel => currentLevel;

    protected override void Awake() => Instance = this;

    public void Play() { }
}
