using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The game state of the game scene. Every change of money goes through here, is stored at once and
/// refreshes the money text. Start-up order (first frame): culture, money, wave cycle, then pillars
/// and walls find their parts before any of them shows its state, then <see cref="Loading"/>.
/// </summary>
public sealed partial class GameController : Component
{
    [ThreadStatic] static GameController? _instance;
    public static GameController? Instance { get => _instance; private set => _instance = value; }

    /// <summary>Enemies of the current wave that are alive: +1 per release, -1 per death.</summary>
    public int Mob_Spawn;
    /// <summary>Enemies released in the current wave.</summary>
    public int Mob_Count;
    /// <summary>Enemies the current wave may release; the wave cycle sets it at every wave start.</summary>
    public int Max_Mobs = 15;
    public TextLabel? MoneyText;
    public const int StartMoney = 100;
    int Money = 100;
    public Slider? WaveSlider;
    public TextLabel? WaveText;
    public PlayerController? PC;
    public StolbController[] StolbControllers = [];
    public WallController[] WallControllers = [];
    /// <summary>True once start-up has restored pillars and walls; gates the pause after a cleared wave and wall damage.</summary>
    public bool Loading;
    int vibr;
    int vibr2;
    public GameObject[] UI_Panel_Box = [];
    public GameObject? LoseMenu;
    public EnemySpawner[] EnemySpawner_Box = [];
    public EnemySpawner[] EnemySpawner_Box_Obuch = [];
    public GameObject[] ArtBox = [];
    public GameObject? WaveSlider_Object;
    public GameObject? Timer_Object;
    public TextLabel? Timer_Text;
    public GameObject? EnemyComingText_Object;
    public GameObject? LevelClearText;
    public WallController[] WC_Box = [];
    /// <summary>The station of each kind whose price check runs at every change of money; cleared by the station when the player leaves it.</summary>
    public Stolb_Upgrade_Controller? Active_Stolb_Upgrade_Controller;
    public Art_Controller_SC? Active_Art_Upgrade_Controller;
    public FactoryUpgradeController? Active_Factory_Upgrade_Controller;

    [NotCopied] readonly List<GameObject> _enemyScratch = new();

    /// <summary>The 0-based wave index; the number shown is one more.</summary>
    int Lvl => Singletons.InScene(SpawnManager.Instance, Scene)?.GetCurrentLevel ?? 0;

    public int GetMoney => Money;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // a decimal point on every device locale: the money text reads 1.5K, never 1,5K
        Services.Format.SetCulture("en-US");
        // room for every enemy the scene holds (the pool's sleeping copies too), so a restart in a big wave makes nothing
        _enemyScratch.EnsureCapacity(Tags.CountInScene(Scene!, Tags.Enemy));
        StartVoid();
    }

    protected override void Update()
    {
        // developer key
        if (Services.Keyboard.GetKeyDown(Key.Space)) AddMoney(100);
    }

    // ---- start-up ------------------------------------------------------------------------------------

    public void StartVoid()
    {
        if (Settings.HasKey(SaveKeys.Money)) Money = Settings.GetInt(SaveKeys.Money);
        MoneyTextUpdate();
        // the wave cycle's first steps run inside this call, while Loading is still false: that is
        // what gives the first wave after a start its short pause
        Singletons.InScene(SpawnManager.Instance, Scene)?.Play();
        foreach (var sc in StolbControllers) sc.PreLoading();
        foreach (var wc in WallControllers) wc.PreLoading();
        foreach (var sc in StolbControllers) sc.Loading();
        foreach (var wc in WallControllers) wc.Loading(Lvl + 1);
        Loading = true;
    }

    // ---- money ---------------------------------------------------------------------------------------

    public void AddMoney(int value) => ChangeMoney(value);

    /// <summary>Kill pay-outs and refunds of overpaid purchases.</summary>
    public void MoneyPlus(int Plus) => ChangeMoney(Plus);

    /// <summary>Purchase steps and station upgrades; callers check affordability first.</summary>
    public void MoneyMinis(int Minus) => ChangeMoney(-(long)Minus);

    public void RemoveMoney(int _remove)
    {
        ChangeMoney(-(long)_remove);
        Log.Info("Remove money. New value money ", Money);
    }

    // saturates at the limits of the stored integer: a wrapped sum turned a rich player's coins into a
    // debt of two billion, and the store kept it
    void ChangeMoney(long delta)
    {
        Money = (int)Math.Clamp(Money + delta, int.MinValue, int.MaxValue);
        Settings.SetInt(SaveKeys.Money, Money);
        MoneyTextUpdate();
    }

    void MoneyTextUpdate()
    {
        if (MoneyText != null)
        {
            // every kill and every coin of a purchase: the label keeps the characters, no new string
            Span<char> text = stackalloc char[MoneyTextRoom];
            MoneyText.SetText(text[..WriteMoney(text, Money, Services.Format)]);
        }
        // a check may buy (a turret) and change the money again: each reads the money as it is now
        if (Active_Stolb_Upgrade_Controller.Exists()) Active_Stolb_Upgrade_Controller!.ProverkaCen(Money);
        if (Active_Art_Upgrade_Controller.Exists()) Active_Art_Upgrade_Controller!.ProverkaCen(Money);
        if (Active_Factory_Upgrade_Controller.Exists()) Active_Factory_Upgrade_Controller!.ProverkaCen(Money);
    }

    // the longest: a negative int's digits with separators and tenths, and "KK"
    const int MoneyTextRoom = 64;

    /// <summary>The compact money text into <paramref name="into"/> (room for <see cref="MoneyTextRoom"/>); the length written.</summary>
    static int WriteMoney(Span<char> into, int money, NumberFormat format)
    {
        int n;
        if (money >= 1_000_000)
        {
            format.TryFormat(Compact(money, 1_000_000f), into, out n, "F1");
            "KK".CopyTo(into[n..]);
            return n + 2;
        }
        if (money >= 1_000)
        {
            format.TryFormat(Compact(money, 1_000f), into, out n, "F1");
            into[n] = 'K';
            return n + 1;
        }
        format.TryFormat(money, into, out n, "F0");
        return n;
    }

    // single precision on purpose: the shown tenths follow float rounding, as they always have
    static float Compact(int money, float unit) => (float)(int)MathF.Floor(money) / unit;

    // ---- purchase requests ---------------------------------------------------------------------------

    /// <summary>One coin into a pillar; a pulse for every second coin.</summary>
    public void StolbBuyZapros(StolbController SC)
    {
        if (Money <= 0) return;
        MoneyMinis(1);
        Sfx.Play(this, SoundId.CoinPaid, SC.Transform.Position);
        vibr++;
        if (vibr == 2)
        {
            vibr = 0;
            BrickVibr();
        }
        SC.StolbSuccsefullBuy();
    }

    /// <summary>One payment step into an artillery spot: 3 coins, or 1 while fewer than 3 are left; never below zero.</summary>
    public void ArtBuyZapros(ArtBuyController ArtSC)
    {
        if (Money <= 0) return;
        int n = PayStep(ArtSC);
        ArtSC.ArtSuccsefullBuy(n);
        StepPulse();
    }

    /// <summary>The same step for a tent's stepwise payment.</summary>
    public void PalatkaBuyZapros(PalatkaController PC_SC)
    {
        if (Money <= 0) return;
        int n = PayStep(PC_SC);
        PC_SC.PalatkaSuccsefullBuy(n);
        StepPulse();
    }

    int PayStep(Component spot)
    {
        int n = Money < 3 ? 1 : 3;
        MoneyMinis(n);
        Sfx.Play(this, SoundId.CoinPaid, spot.Transform.Position);
        return n;
    }

    // shared by the artillery spots' and the tents' steps: one pulse for every second step of either
    void StepPulse()
    {
        vibr2++;
        if (vibr2 == 2)
        {
            vibr2 = 0;
            BrickVibr();
        }
    }

    // ---- upgrade stations ----------------------------------------------------------------------------

    /// <summary>Checks a pillar station's price now and keeps checking it at every change of money.</summary>
    public void StolbProverkaCost(Stolb_Upgrade_Controller SUC)
    {
        SUC.ProverkaCen(Money);
        Active_Stolb_Upgrade_Controller = SUC;
    }

    public void ArtProverkaCost(Art_Controller_SC Art)
    {
        Art.ProverkaCen(Money);
        Active_Art_Upgrade_Controller = Art;
    }

    public void FactoryProverkaCost(FactoryUpgradeController FUC)
    {
        FUC.ProverkaCen(Money);
        Active_Factory_Upgrade_Controller = FUC;
    }

    // The station buy buttons. A button's look comes from the last price check, and a press can reach
    // a station whose check never ran or ran before the money dropped: the money is checked here, so
    // no press buys on credit or past the top level.

    public void Stolb_Upgrade() => RaiseStation(Active_Stolb_Upgrade_Controller);

    public void Art_Upgrade() => RaiseStation(Active_Art_Upgrade_Controller);

    public void Factory_Upgrade() => RaiseStation(Active_Factory_Upgrade_Controller);

    void RaiseStation<T>(T? s) where T : Component, IStationLevel
    {
        if (!s.Exists() || !s!.CanUpgrade(Money)) return;
        s.UpgradeVoid();
        BrickVibr();
        ShowInter();
    }

    // ---- haptics -------------------------------------------------------------------------------------

    // the desktop has no motor: its haptics are a soft tick and a low thump
    public void BrickVibr()
    {
        Services.Haptics.Selection();
        Sfx.Play(this, SoundId.HapticTick);
    }

    public void ShotVibr()
    {
        Services.Haptics.MediumImpact();
        Sfx.Play(this, SoundId.HapticThump);
    }

    // ---- wave bookkeeping ----------------------------------------------------------------------------

    public void LevelTechnicalLoad()
    {
        WaveText?.SetNumber(Lvl + 1, "WAVE ");
        if (Lvl >= 1)
        {
            Mob_Spawn = 0;
            Mob_Count = 0;
            foreach (var o in ArtBox) o.SetActive(true);
        }
        WaveSlider_Object?.SetActive(false);
    }

    /// <summary>A spawn point has released an enemy; the release that reaches the count stops them all.</summary>
    public void SpawnMob()
    {
        Mob_Spawn++;
        Mob_Count++;
        if (Mob_Count >= Max_Mobs)
        {
            foreach (var s in EnemySpawner_Box) s.StopVoid();
            foreach (var s in EnemySpawner_Box_Obuch) s.StopVoid();
            Log.Info("Stop");
        }
    }

    public void MobDeath()
    {
        Mob_Spawn--;
        if (WaveSlider != null) WaveSlider.Value -= 1;
    }

    // ---- losing and restart --------------------------------------------------------------------------

    /// <summary>The player has fallen; it has already blocked its input. The lose screen comes from its death clip.</summary>
    public void LoseVoid()
    {
        Services.Analytics.LevelFailed();
        Log.Info("trackLevelCompleted: ", Lvl);
    }

    /// <summary>
    /// A new attempt: walls back to the wave's start, enemies gone without pay, player reset. The wave
    /// cycle is not restarted; with the living count at 0 a cycle waiting for the clear moves on.
    /// </summary>
    public void RestartVoid()
    {
        Sfx.Play(this, SoundId.Restart);
        foreach (var wc in WC_Box) wc.ReloadVoid();
        RemoveEnemies();
        foreach (var p in UI_Panel_Box) p.SetActive(false);
        PC?.ResetVoid();
        LevelTechnicalLoad();
        Mob_Spawn = 0;
        Mob_Count = 0;
        LoseMenu?.SetActive(false);
    }

    void RemoveEnemies()
    {
        var scene = Scene;
        if (scene == null) return;
        scene.FindAllWithTag(Tags.Enemy, _enemyScratch);
        foreach (var go in _enemyScratch)
        {
            // an enemy that is only destroyed at the end of the frame could still be shot dead in
            // between and count a death against the counters reset below
            go.GetComponent<EnemyController>()?.Discard();
            // out of play at once, through the pool: the next wave hands the copy out again instead
            // of making a new one (a copy no pool made is destroyed as before)
            scene.Pool.Give(go);
        }
        _enemyScratch.Clear();
    }

    /// <summary>Deletes every stored key; the running scene keeps its values and writes them again at their next change.</summary>
    public void DeleteAllSave() => Settings.DeleteAll();

    public void ShowInter() => Log.Info("Cell inter");
}
