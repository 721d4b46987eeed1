using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A station that keeps a level of its own and shows it in its window's strip (the artillery and
/// factory stations): 1.5 s in its zone opens its window, whatever collider walks in; its level is
/// stored under the station's name and raised with the window's station buy button, which only its
/// price check turns on. When its window opens it writes its level and price into the strip and makes
/// itself the active station of its kind, so the buy button reaches it.
/// </summary>
public abstract partial class LevelStation<TSelf> : Component, IStationLevel where TSelf : LevelStation<TSelf>
{
    public TextLabel? Lvl_Text;
    public TextLabel? Cost_Text;
    public Button? BuyButton;
    public GameObject? MaxButton;
    int Lvl = 1;
    public int Cost;
    public int[] CostBox = [];
    public TSelf? MyController;
    public GameController? GC;
    public UIWindowLoading? uiLoading;
    public RoutineHandle waitOpenUI;

    [NotCopied] readonly StationOpening _opening;

    protected LevelStation() =>
        _opening = new StationOpening(static () => false, static () => { }, () => uiLoading?.Play(UpgradeStation.FillSeconds), OpenWindow);

    /// <summary>The station's level (1 to 10).</summary>
    public int Level => Lvl;

    // kept while the name stays: a purchase stores the level under it
    [NotCopied] SaveKeys.NamedKey _key = new(SaveKeys.Lvl);
    string Key => _key.For(Name);

    /// <summary>Makes the station's key now (while the level is built): a station shown with its artillery wakes in the middle of play.</summary>
    internal void MakeKeys() => _ = Key;
    protected GameController? Game => GC ?? Singletons.InScene(GameController.Instance, Scene);

    /// <summary>A level read from the store at start: show what it stands for.</summary>
    protected abstract void Restored(int lvl);
    protected abstract void ShowWindow(UIController ui);
    /// <summary>The level is about to rise from <paramref name="lvl"/>: show what the next one stands for.</summary>
    protected abstract void Raising(int lvl);
    /// <summary>The game controller's price check for this kind of station, which also makes it the active one.</summary>
    protected abstract void ProverkaCost(GameController gc, TSelf station);
    /// <summary>Clears the game controller's record of the active station of this kind, if it is this one.</summary>
    protected abstract void ClearActive(GameController gc);
    /// <summary>Whether leaving the zone closes the window.</summary>
    protected virtual bool HidesOnLeave => true;

    protected override void Start()
    {
        MyController = (TSelf)this;
        if (Settings.HasKey(Key))
        {
            Lvl = Settings.GetInt(Key);
            Restored(Lvl);
        }
        Cost = UpgradeStation.PriceAt(CostBox, Lvl);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (waitOpenUI.IsValid) StopRoutine(waitOpenUI);
        waitOpenUI = StartRoutine(_opening.Arm());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (waitOpenUI.IsValid) StopRoutine(waitOpenUI);
        var gc = Game;
        if (gc != null) ClearActive(gc);
        uiLoading?.Stop();
        if (HidesOnLeave) Singletons.InScene(UIController.Instance, Scene)?.Hide();
    }

    void OpenWindow()
    {
        var ui = Singletons.InScene(UIController.Instance, Scene);
        if (ui == null) return;
        ShowWindow(ui);
        UI_Void();
        GCproverkaCost();
    }

    void GCproverkaCost()
    {
        var gc = Game;
        if (gc != null) ProverkaCost(gc, MyController ?? (TSelf)this);
    }

    /// <summary>The buy button can be pressed exactly when the money covers the price.</summary>
    public void ProverkaCen(int Money)
    {
        if (BuyButton != null) BuyButton.Interactable = Money >= Cost;
    }

    /// <summary>Whether a raise would be covered by that money and the top level is not reached.</summary>
    public bool CanUpgrade(int money) => UpgradeStation.CanRaise(Lvl, Cost, money);

    /// <summary>Charges the price, shows the next level's look and raises the level; callers check the money first.</summary>
    public void UpgradeVoid()
    {
        Sfx.Play(this, SoundId.Purchase, Transform.Position);
        Game?.MoneyMinis(Cost);
        Raising(Lvl);
        Lvl++;
        Settings.SetInt(Key, Lvl);
        UI_Void();
        GCproverkaCost();
    }

    void UI_Void() => UpgradeStation.ShowRaised(ref Cost, CostBox, Lvl, Lvl_Text, Cost_Text, BuyButton, MaxButton);
}
