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
    [NotCopied] UpgradeContainer.OnUpgradeClick? _capacity;
    [NotCopied] UpgradeContainer.OnUpgradeClick? _damage;
    [NotCopied] UpgradeContainer.OnUpgradeClick? _workerCapacity;

    protected override void OnEnable()
    {
        ShowListPlayer();
        _capacity ??= UpgradeCapacity;
        _damage ??= UpgradeDamage;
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

        _workerCapacity ??= UpgradeWorkerCapacity;
        var tents = manager.GetControllers;
        int k = 0;
        for (int i = 0; i < tents.Count; i++)
        {
            var tent = tents[i];
            if (!tent.buy) continue;
            var group = Instantiate(groupContainer.GameObject, content.Transform).GetComponent<GroupContainer>()!;
            group.Setup("Worker " + (k + 1).ToString(CultureInfo.InvariantCulture));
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
            // a destroyed group's row must not keep buying through this panel
            var rows = group.GetContainers;
            if (rows.Count > 0 && _workerCapacity != null) rows[0].onUpgradeClick -= _workerCapacity;
            // hidden at once, so the list lays out and presses without it before the frame ends
            group.GameObject.SetActive(false);
            Destroy(group.GameObject);
        }
        workersContainer.Clear();
        _workerIds.Clear();
    }

    GameController? Gc() => Singletons.InScene(GameController.Instance, Scene);
}
