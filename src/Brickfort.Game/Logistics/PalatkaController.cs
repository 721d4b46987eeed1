using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A tent: a purchase that brings one worker (<see cref="OpenObject2"/>). Tents are bought in the
/// order of <see cref="PalatkaManager"/>, at full price, from the units window; a bought tent is
/// stored under its object's name + "_Open" and restored at creation. A tent that is not bought hides
/// its own object at creation; one bought during play shows itself at once, beside its worker (who is
/// not the tent's child, as a restored worker needs no tent object to start).
///
/// The stepwise payment (<see cref="BuildingIE"/>, <see cref="PalatkaSuccsefullBuy"/>) is kept with
/// its stored remaining price, but nothing starts it: a hidden tent cannot be stood on.
/// </summary>
public sealed partial class PalatkaController : Component
{
    /// <summary>The worker, activated when the tent is bought.</summary>
    public GameObject? OpenObject2;
    public GameController? GC;
    /// <summary>The price display; hidden once bought.</summary>
    public GameObject? Cost_Object;
    public bool buy;
    /// <summary>The price; a stored remaining price replaces it at creation.</summary>
    public int Cost;
    public WorldText? CostText;
    BoxCollider? MyCollider;
    PalatkaController? MyController;

    readonly WaitSeconds _payWait = new(0.05f);

    protected override void Awake()
    {
        MyCollider = GetComponent<BoxCollider>();
        MyController = this;
        if (Settings.HasKey(_openKey.For(Name)))
        {
            if (MyCollider != null) MyCollider.Enabled = false;
            Cost_Object?.SetActive(false);
            OpenObject2?.SetActive(true);
            buy = true;
            Log.Info("Loading palatka");
        }
        else
        {
            GameObject.SetActive(false);
        }
        if (Settings.HasKey(SaveKeys.Cost(Name)))
        {
            Cost = Settings.GetInt(SaveKeys.Cost(Name));
            ShowCost();
        }
    }

    // the remaining price is stored at every coin
    [NotCopied] SaveKeys.NamedKey _costKey = new(SaveKeys.Cost);
    [NotCopied] SaveKeys.NamedKey _openKey = new(SaveKeys.Open);

    /// <summary>Buys this tent at its full price if the money covers it; otherwise nothing happens.</summary>
    public void NewBuy()
    {
        var gc = Gc();
        if (gc == null || gc.GetMoney < Cost) return;
        gc.RemoveMoney(Cost);
        Finish();
    }

    /// <summary>One step of a stepwise payment; an overshoot is refunded, after the remaining price is stored.</summary>
    public void PalatkaSuccsefullBuy(int New_Cost)
    {
        Cost -= New_Cost;
        // stored before the refund, so the remaining price can be stored negative
        Settings.SetInt(_costKey.For(Name), Cost);
        if (Cost < 0)
        {
            Gc()?.MoneyPlus(-Cost);
            Cost = 0;
        }
        else if (Cost > 0)
        {
            ShowCost();
            return;
        }
        Finish();
        StopRoutine("BuildingIE");
    }

    /// <summary>The stepwise payment, a step through the game controller every 0.05 s; nothing starts it (see above).</summary>
    IEnumerator BuildingIE() => _building.Rewind();

    [NotCopied] readonly RepeatRoutine _building;

    public PalatkaController() => _building = new RepeatRoutine(PayStep, _payWait);

    void PayStep()
    {
        var gc = Gc();
        if (gc != null && MyController != null) gc.PalatkaBuyZapros(MyController);
    }

    void Finish()
    {
        // the tent shows the moment it is bought, not at the next start
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Sfx.Play(this, SoundId.Purchase);
        if (MyCollider != null) MyCollider.Enabled = false;
        Cost_Object?.SetActive(false);
        OpenObject2?.SetActive(true);
        Settings.SetInt(_openKey.For(Name), 1);
        buy = true;
    }

    void ShowCost()
    {
        // the label keeps the digits, no new string
        CostText?.SetNumber(Cost);
    }

    GameController? Gc() => GC ?? Singletons.InScene(GameController.Instance, Scene);
}
