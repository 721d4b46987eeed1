using System.Globalization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The units window's panel. It shows one of two lists: the player's two rows (bag capacity and
/// damage), or one group per bought tent, titled "Worker " + 1, 2, ..., each with its worker's
/// capacity row, followed by the buy-worker button. It always opens on the player list. The worker
/// list is made anew each time it is shown and its groups are destroyed whenever the panel switches,
/// rebuilds or opens; nothing else makes the panel look again at tents or money.
///
/// A worker row shows and sells the level of its own worker (the key of the worker's ID). The rows'
/// indexes, 0, 1, 2, ..., only say which group was pressed.
///
/// A group the list no longer shows leaves play as the runtime's put-away rather than as garbage: it is
/// hidden, unlisted and unhooked, and kept to be set up again as the next list's group (the window is
/// built with one for every tent), since a copy of the group made at every showing and purchase would be
/// kilobytes of garbage each time.
/// </summary>
public sealed partial class UIUpgradeUnits : Component
{
    public UPGUnitProperty? playerCapacity;
    public UpgradeContainer? capacityContainer;
    public UPGUnitProperty? playerDamage;
    public UpgradeContainer? damageContainer;
    /// <summary>The button that buys the next tent; it sits among the groups and is moved behind them.</summary>
    public GameObject? buttonBuyWorker;
    /// <summary>Where the worker groups are made.</summary>
    public GameObject? content;
    /// <summary>The model of a worker group.</summary>
    public GroupContainer? groupContainer;
    /// <summary>The workers' capacity table, shared by all workers.</summary>
    public UPGUnitProperty? workerCapacity;
    /// <summary>The groups of the worker list now shown; the panel makes and destroys them.</summary>
    public List<GroupContainer> workersContainer = new();

    // per group shown, the ID of its worker, so a purchase raises the level the row shows
    [NotCopied] readonly List<string> _workerIds = new();
    // groups out of the list, ready to be shown again
    [NotCopied] readonly Stack<GroupContainer> _putAway = new();
    // made with the panel, not at the window's first opening in the middle of play
    [NotCopied] readonly UpgradeContainer.OnUpgradeClick _capacity;
    [NotCopied] readonly UpgradeContainer.OnUpgradeClick _damage;
    [NotCopied] readonly UpgradeContainer.OnUpgradeClick _workerCapacity;

    // the groups' titles for the first tents, made with the panel rather than at every showing of the list
    [NotCopied] readonly string[] _titles = new string[8];

    public UIUpgradeUnits()
    {
        _capacity = UpgradeCapacity;
        _damage = UpgradeDamage;
        _workerCapacity = UpgradeWorkerCapacity;
        for (int k = 0; k < _titles.Length; k++) _titles[k] = Title(k);
    }

    static string Title(int k) => "Worker " + (k + 1).ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        ShowListPlayer();
        UpgradeRows.Listen(capacityContainer, _capacity, damageContainer, _damage);
    }

    protected override void OnDisable()
    {
        // the worker list stays as it is: the next opening clears it
        UpgradeRows.Unlisten(capacityContainer, _capacity, damageContainer, _damage);
    }

    public void ShowListPlayer()
    {
        ClearListWorker();
        UpgradeRows.Refresh(playerCapacity, SaveKeys.PlayerCapacity, capacityContainer, Settings);
        capacityContainer?.GameObject.SetActive(true);
        UpgradeRows.Refresh(playerDamage, SaveKeys.PlayerDamage, damageContainer, Settings);
        damageContainer?.GameObject.SetActive(true);
    }

    public void ShowListWorkers()
    {
        ClearListWorker();
        capacityContainer?.GameObject.SetActive(false);
        damageContainer?.GameObject.SetActive(false);
        var manager = Singletons.InScene(PalatkaManager.Instance, Scene);
        if (manager == null) return;
        if (manager.AllowedBuy()) buttonBuyWorker?.SetActive(true);
        if (groupContainer == null || content == null) return;

        var tents = manager.GetControllers;
        int k = 0;
        for (int i = 0; i < tents.Count; i++)
        {
            var tent = tents[i];
            if (!tent.buy) continue;
            var group = NextGroup();
            group.Setup(k < _titles.Length ? _titles[k] : Title(k));
            string id = tent.OpenObject2?.GetComponent<PomosnikController>()?.ID ?? k.ToString(CultureInfo.InvariantCulture);
            var rows = group.GetContainers;
            if (rows.Count > 0)
            {
                var row = rows[0];
                row.onUpgradeClick += _workerCapacity;
                row.ID = k;
                UpgradeRows.Refresh(workerCapacity, SaveKeys.WorkerCapacity(id), row, Settings);
            }
            workersContainer.Add(group);
            _workerIds.Add(id);
            k++;
        }
        buttonBuyWorker?.Transform.SetAsLastSibling();
    }

    public void UpgradeCapacity(int ID)
    {
        if (UpgradeRows.Buy(playerCapacity, SaveKeys.PlayerCapacity, Gc(), Settings)) ShowListPlayer();
    }

    public void UpgradeDamage(int ID)
    {
        if (UpgradeRows.Buy(playerDamage, SaveKeys.PlayerDamage, Gc(), Settings)) ShowListPlayer();
    }

    /// <param name="ID">The pressed row's index in the worker list.</param>
    public void UpgradeWorkerCapacity(int ID)
    {
        // the level of the worker the row shows, which is the row's index only when the worker's ID is
        string id = (uint)ID < (uint)_workerIds.Count ? _workerIds[ID] : ID.ToString(CultureInfo.InvariantCulture);
        if (UpgradeRows.Buy(workerCapacity, SaveKeys.WorkerCapacity(id), Gc(), Settings)) ShowListWorkers();
    }

    void ClearListWorker()
    {
        buttonBuyWorker?.SetActive(false);
        if (workersContainer.Count == 0) return;
        foreach (var group in workersContainer)
        {
            if (!group.Exists()) continue;
            // a group out of the list must not keep buying through this panel
            var rows = group.GetContainers;
            if (rows.Count > 0) rows[0].onUpgradeClick -= _workerCapacity;
            // hidden at once, so the list lays out and presses without it before the frame ends
            PutAway(group);
        }
        workersContainer.Clear();
        _workerIds.Clear();
    }

    /// <summary>A group made with the window (one per tent), out of play until a list shows it; the lists get room for it.</summary>
    public void Stock(GroupContainer group)
    {
        PutAway(group);
        workersContainer.EnsureCapacity(_putAway.Count);
        _workerIds.EnsureCapacity(_putAway.Count);
    }

    // out of play until a list shows it again
    void PutAway(GroupContainer group)
    {
        group.GameObject.SetActive(false);
        _putAway.Push(group);
    }

    // a put-away group goes to the end of the list, as a new copy would
    GroupContainer NextGroup()
    {
        while (_putAway.Count > 0)
        {
            var kept = _putAway.Pop();
            if (!kept.Exists()) continue;
            kept.Transform.SetAsLastSibling();
            kept.GameObject.SetActive(true);
            return kept;
        }
        return Instantiate(groupContainer!.GameObject, content!.Transform).GetComponent<GroupContainer>()!;
    }

    GameController? Gc() => Singletons.InScene(GameController.Instance, Scene);
}
