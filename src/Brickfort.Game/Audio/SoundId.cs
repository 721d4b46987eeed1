namespace Brickfort.Game;

/// <summary>
/// Every sound the game plays; each has a description of the same name in Content/Audio/sounds.json,
/// and the number is its index in the mixer.
/// </summary>
public enum SoundId
{
    BrickTaken,
    BrickLaid,
    WallComplete,
    CoinPaid,
    Purchase,
    ButtonDenied,
    WindowOpen,
    WindowClose,
    ButtonClick,
    PlayerShot,
    TurretShot,
    ArtilleryLaunch,
    ArtilleryBlast,
    EnemyHit,
    EnemyDeath,
    BrickKnocked,
    WaveComing,
    BossWave,
    WaveCleared,
    PlayerHit,
    PlayerFall,
    Restart,
    HapticTick,
    HapticThump,
}
