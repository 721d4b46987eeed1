using System.Collections;
using System.Globalization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The endless wave cycle, one routine for the life of the scene:
///   announce -> pause (3 s with the level-clear label and healing; 0.1 s on the first wave after a
///   start) -> save the walls -> count 10 s down -> start the spawn points (a boss routine on every
///   fifth wave) -> 2 s of the enemy-coming label -> at least maxCooldown + 0.5 s of fight -> wait
///   until nothing released is alive -> store the next index, and again.
/// Past the end of the wave list the last record repeats.
/// </summary>
public sealed partial class SpawnManager : Component
{
    [ThreadStatic] static SpawnManager? _instance;
    public static SpawnManager? Instance { get => _instance; private set => _instance = value; }

    int currentLevel;
    internal List<WaveData> waves = new();
    internal List<EnemyData> enemies = new();
    internal List<EnemySpawner> spawners = new();
    internal GameController? gameController;
    [NotCopied] RoutineHandle waveManager;

    // the countdown texts never change: made once, not every second
    static readonly string[] TimerTexts = MakeTimerTexts();

    public int GetCurrentLevel => currentLevel;

    /// <summary>The last wave index: its number, one more, is the largest a 32-bit integer holds.</summary>
    public const int MaxWaveIndex = int.MaxValue - 1;

    /// <summary>The record of the current wave: the last one repeats for ever.</summary>
    WaveData W => waves[Math.Clamp(currentLevel, 0, waves.Count - 1)];

    protected override void Awake()
    {
        Instance = this;
        currentLevel = Settings.GetInt(SaveKeys.GameWaveLevel, 0);
        gameController?.LevelTechnicalLoad();
    }

    /// <summary>Starts the wave cycle; its first steps run inside this call.</summary>
    public void Play()
    {
        waveManager = StartRoutine(WaveManager());
    }

    // every wave waits the same few lengths: one wait object each, made once
    readonly WaitSeconds _afterClear = new(3f), _beforeTimer = new(0.1f), _timerTick = new(1f), _comingText = new(2f);

    // One routine object for the life of the scene: each wave's part up to the fight (announce, pause,
    // count down, release) is written out here rather than a nested routine made anew every wave. A
    // nested routine's steps run inside its parent's, so the timing is the same frame for frame.
    IEnumerator WaveManager()
    {
        var gc = gameController!;
        var fight = new WaitSeconds(0);
        var clearing = new WaitWhile(() => gc.Mob_Spawn > 0);
        while (true)
        {
            Services.Analytics.LevelStarted(currentLevel);
            var w = W;
            gc.Max_Mobs = w.maxCount;
            if (gc.WaveSlider != null)
            {
                gc.WaveSlider.MaxValue = w.maxCount;
                gc.WaveSlider.Value = w.maxCount;
            }

            // ---- the wave's start ----
            int n = currentLevel + 1;
            foreach (var s in spawners) s.StopVoid();

            if (gc.Loading)
            {
                gc.PC?.StartHeal();
                gc.LevelClearText?.SetActive(true);
                Sfx.Play(this, SoundId.WaveCleared);
                yield return _afterClear;
                gc.LevelClearText?.SetActive(false);
            }
            else
            {
                yield return _beforeTimer;
            }

            foreach (var wc in gc.WC_Box) wc.SaveVoid();

            var second = _timerTick;
            gc.Timer_Object?.SetActive(true);
            int i = 10;
            SetTimer(gc, i);
            yield return second;
            while (true)
            {
                i--;
                if (i <= 0) break;
                SetTimer(gc, i);
                yield return second;
            }
            gc.Timer_Object?.SetActive(false);
            gc.EnemyComingText_Object?.SetActive(true);
            Sfx.Play(this, n % 5 == 0 ? SoundId.BossWave : SoundId.WaveComing);
            Services.Audio.WaveMusic = true;

            // every fifth wave runs two routines per spawn point: the first boss beside the chain's pick
            if (n % 5 == 0)
            {
                Log.Error("BOSS 1");
                StartSpawners(Boss(1), w);
            }
            int chained = ChainedBoss(n);
            if (chained > 0)
            {
                Log.Error(BossLines[chained]);
                StartSpawners(Boss(chained), w);
            }
            else
            {
                StartSpawners(w.enemy, w);
            }

            gc.Max_Mobs = w.maxCount;
            yield return _comingText;
            gc.EnemyComingText_Object?.SetActive(false);
            gc.WaveSlider_Object?.SetActive(true);
            // ---- the wave's start ends ----

            fight.Seconds = w.maxCooldown + 0.5f;
            yield return fight;
            yield return clearing;
            Services.Audio.WaveMusic = false;
            // saturates: neither the index nor the number shown (one more) wraps to a negative wave
            if (currentLevel < MaxWaveIndex) currentLevel++;
            Settings.SetInt(SaveKeys.GameWaveLevel, currentLevel);
            gc.LevelTechnicalLoad();
            Services.Analytics.LevelCompleted();
        }
    }

    EnemyController? Boss(int position) => position < enemies.Count ? enemies[position].enemyTemplate : null;

    // the rest of the chain tests in order: the tenth wave's boss wins over the fifteenth's and so on
    static int ChainedBoss(int n) => n % 10 == 0 ? 2 : n % 15 == 0 ? 3 : n % 25 == 0 ? 5 : 0;

    static readonly string[] BossLines = ["", "BOSS 1", "BOSS 2", "BOSS 3", "", "BOSS 5"];

    /// <summary>
    /// Every wave's templates with the wave's maxCount, one pair per routine kind it starts: all a wave
    /// can have out at once, as the releases of all its spawn points stop at that count together.
    /// Past the list the last record repeats, and the boss chain repeats every 150 waves, so the list
    /// and one chain beyond it see every pairing there is.
    /// </summary>
    internal void EachWaveSends(Action<EnemyController, int> sends)
    {
        if (waves.Count == 0) return;
        for (int n = 1; n <= waves.Count + 150; n++)
        {
            var w = waves[Math.Min(n, waves.Count) - 1];
            if (n % 5 == 0 && Boss(1) is { } first) sends(first, w.maxCount);
            int chained = ChainedBoss(n);
            if ((chained > 0 ? Boss(chained) : w.enemy) is { } template) sends(template, w.maxCount);
        }
    }

    void StartSpawners(EnemyController? template, WaveData w)
    {
        if (template == null) return;
        foreach (var s in spawners) s.StartVoid(template, w.minCooldown, w.maxCooldown, w.modifDamage, w.modifHealth);
    }

    static void SetTimer(GameController gc, int i)
    {
        if (gc.Timer_Text != null) gc.Timer_Text.Text = TimerTexts[i];
    }

    static string[] MakeTimerTexts()
    {
        var texts = new string[11];
        for (int i = 0; i <= 10; i++)
            texts[i] = string.Format(CultureInfo.InvariantCulture, i < 10 ? "00 : 0{0}" : "00 : {0}", i);
        return texts;
    }
}
