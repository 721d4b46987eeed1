using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The game state of the game scene: money, wave counters, start-up, losing and restart.</summary>
public sealed class GameController : Component
{
    [ThreadStatic] static GameController? _instance;
    public static GameController? Instance { get => _instance; private set => _instance = value; }

    public int Mob_Spawn;
    public int Mob_Count;
    public int Max_Mobs = 15;
    int Money = 100;
    public PlayerController? PC;
    public StolbController[] StolbControllers = [];
    public WallController[] WallControllers = [];
    public bool Loading;
    int vibr;
    public GameObject[] UI_Panel_Box = [];
    public GameObject? LoseMenu;
    public EnemySpawner[] EnemySpawner_Box = [];
    public EnemySpawner[] EnemySpawner_Box_Obuch = [];
    public GameObject[] ArtBox = [];
    public GameObject? WaveSlider_Object;
    public GameObject? Timer_Object;
    public GameObject? EnemyComingText_Object;
    public GameObject? LevelClearText;
    public WallController[] WC_Box = [];

    int Lvl => SpawnManager.Instance?.GetCurrentLevel ?? 0;

    public int GetMoney => Money;

    protected override void Awake() => Instance = this;

    public void AddMoney(int value) { Money += value; }
    public void MoneyPlus(int Plus) { Money += Plus; }
    public void MoneyMinis(int Minus) { Money -= Minus; }
    public void RemoveMoney(int _remove) { Money -= _remove; }
    public void StolbBuyZapros(StolbController SC) { vibr++; }
    public void BrickVibr() { }
    public void ShotVibr() { }
    public void LevelTechnicalLoad() { }
    public void SpawnMob() { Mob_Spawn++; Mob_Count++; }
    public void MobDeath() { Mob_Spawn--; }
    public void StartVoid() { }
    public void LoseVoid() { }
    public void RestartVoid() { }
    public void DeleteAllSave() { }
    public void ShowInter() { }
    public void OnApplicationPause(bool pause) { }
}
