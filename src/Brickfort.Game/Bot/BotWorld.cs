using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// What the autoplayer and the run report see of a running game scene: the pieces found once when the
/// scene has begun, read every frame, never written. Every purchase the game offers is one
/// <see cref="BotOffer"/> in a fixed array that <see cref="Refresh"/> fills in place, so reading the
/// scene in a running wave allocates nothing.
/// </summary>
public sealed class BotWorld
{
    public Scene Scene { get; }
    public GameController Game { get; }
    public PlayerController Player { get; }
    public PlayerBagController Bag { get; }
    public SpawnManager Waves { get; }
    public FactoryController? Factory { get; }
    public Collider? FactoryZone { get; }
    public WallController[] Walls { get; }
    public Collider?[] WallZones { get; }
    public StolbController[] Pillars { get; }
    public Collider?[] PillarZones { get; }
    public Stolb_Upgrade_Controller[] TurretStations { get; }
    public Collider?[] TurretStationZones { get; }
    public ArtBuyController[] ArtSpots { get; }
    public Collider?[] ArtSpotZones { get; }
    public Art_Controller_SC[] ArtStations { get; }
    public Collider?[] ArtStationZones { get; }
    public FactoryUpgradeController? FactoryStation { get; }
    public Collider? FactoryStationZone { get; }
    public Collider? UnitsZone { get; }
    public PalatkaManager? Tents { get; }
    public PomosnikController[] Workers { get; }
    public GameObject? LoseMenu { get; }
    public string RestartButton => HudLevel.RestartButtonName;

    /// <summary>Every purchase of the game, in a fixed order; <see cref="Refresh"/> updates each one's state.</summary>
    public BotOffer[] Offers { get; }

    readonly SettingsStore _settings;
    // the stored keys the rows raise, made once
    readonly UPGBase?[] _rowTables;
    readonly string[] _rowKeys;

    BotWorld(Scene scene, GameController game, PlayerController player, PlayerBagController bag, SpawnManager waves)
    {
        // room for every enemy the scene holds (the pool's sleeping copies too): the field fills in later waves
        _enemies.EnsureCapacity(Tags.CountInScene(scene, Tags.Enemy));
        Scene = scene;
        Game = game;
        Player = player;
        Bag = bag;
        Waves = waves;
        _settings = scene.Services.Settings;
        LoseMenu = game.LoseMenu;

        Factory = scene.FindComponent<FactoryController>(includeInactive: true);
        FactoryZone = Zone(Factory);
        Walls = Sorted(scene.FindComponents<WallController>(includeInactive: true), w => w.Index);
        WallZones = Zones(Walls);
        Pillars = SortedByX(scene.FindComponents<StolbController>(includeInactive: true));
        PillarZones = Zones(Pillars);
        TurretStations = Sorted(scene.FindComponents<Stolb_Upgrade_Controller>(includeInactive: true), s => s.ID);
        TurretStationZones = Zones(TurretStations);
        ArtSpots = SortedByX(scene.FindComponents<ArtBuyController>(includeInactive: true));
        ArtSpotZones = Zones(ArtSpots);
        ArtStations = Sorted(scene.FindComponents<Art_Controller_SC>(includeInactive: true), s => s.ID);
        ArtStationZones = Zones(ArtStations);
        FactoryStation = scene.FindComponent<FactoryUpgradeController>(includeInactive: true);
        FactoryStationZone = Zone(FactoryStation);
        UnitsZone = Zone(scene.FindComponent<CharacterUpgradeMenu>(includeInactive: true));
        Tents = scene.FindComponent<PalatkaManager>(includeInactive: true);
        Workers = scene.FindComponents<PomosnikController>(includeInactive: true).ToArray();

        var turretPanel = scene.FindComponent<UIUpgradeTurret>(includeInactive: true);
        var artPanel = scene.FindComponent<UIUpgradeArt>(includeInactive: true);
        var factoryPanel = scene.FindComponent<UIUpgradeFactory>(includeInactive: true);
        var unitsPanel = scene.FindComponent<UIUpgradeUnits>(includeInactive: true);

        var offers = new List<BotOffer>();
        var tables = new List<UPGBase?>();
        var keys = new List<string>();
        void Add(BotOffer o, UPGBase? table = null, string? key = null)
        {
            o.Row = table != null ? tables.Count : -1;
            if (table != null)
            {
                tables.Add(table);
                keys.Add(key!);
            }
            offers.Add(o);
        }
        for (int i = 0; i < Pillars.Length; i++)
            Add(new BotOffer(BotOfferKind.Pillar, BotCategory.Pillar, i, PillarZones[i], null, null, "Pillar_" + Num(i)));
        for (int i = 0; i < TurretStations.Length; i++)
            Add(new BotOffer(BotOfferKind.TurretPad, BotCategory.Turret, i, TurretStationZones[i], null, null, SaveKeys.Lvl(TurretStations[i].Name)));
        for (int i = 0; i < ArtSpots.Length; i++)
            Add(new BotOffer(BotOfferKind.ArtSpot, BotCategory.Artillery, i, ArtSpotZones[i], null, null, SaveKeys.Open(ArtSpots[i].Name)));
        Add(new BotOffer(BotOfferKind.Tent, BotCategory.Tent, 0, UnitsZone, UnitsWindowLevel.BuyWorkerButton, UnitsWindowLevel.ShowWorkersButton, "Palatka"));
        Add(new BotOffer(BotOfferKind.WorkerRow, BotCategory.Tent, 0, UnitsZone, UnitsWindowLevel.WorkerCapacityButton, UnitsWindowLevel.ShowWorkersButton, "WorkerCapacity"));
        for (int i = 0; i < TurretStations.Length; i++)
        {
            var s = TurretStations[i];
            Add(new BotOffer(BotOfferKind.TurretRow, BotCategory.Level, i, TurretStationZones[i], ButtonName(turretPanel?.damageContainer), null, SaveKeys.GunTurretDamageLvl(s.ID)),
                turretPanel?.gunDamage, SaveKeys.GunTurretDamageLvl(s.ID));
            Add(new BotOffer(BotOfferKind.TurretRow, BotCategory.Level, i, TurretStationZones[i], ButtonName(turretPanel?.speedContainer), null, SaveKeys.GunTurretSpeedLvl(s.ID)),
                turretPanel?.gunSpeed, SaveKeys.GunTurretSpeedLvl(s.ID));
            Add(new BotOffer(BotOfferKind.TurretStation, BotCategory.Level, i, TurretStationZones[i], s.BuyButton?.GameObject.Name, null, SaveKeys.Lvl(s.Name)));
        }
        for (int i = 0; i < ArtStations.Length; i++)
        {
            var s = ArtStations[i];
            Add(new BotOffer(BotOfferKind.ArtRow, BotCategory.Level, i, ArtStationZones[i], ButtonName(artPanel?.damageContainer), null, SaveKeys.GunArtDamageLvl(s.ID)),
                artPanel?.gunDamage, SaveKeys.GunArtDamageLvl(s.ID));
            Add(new BotOffer(BotOfferKind.ArtRow, BotCategory.Level, i, ArtStationZones[i], ButtonName(artPanel?.speedContainer), null, SaveKeys.GunArtSpeedLvl(s.ID)),
                artPanel?.gunSpeed, SaveKeys.GunArtSpeedLvl(s.ID));
            Add(new BotOffer(BotOfferKind.ArtStation, BotCategory.Level, i, ArtStationZones[i], s.BuyButton?.GameObject.Name, null, SaveKeys.Lvl(s.Name)));
        }
        if (FactoryStation != null)
        {
            Add(new BotOffer(BotOfferKind.FactoryRow, BotCategory.Level, 0, FactoryStationZone, ButtonName(factoryPanel?.productionContainer), null, SaveKeys.FactoryProductionSpeedLvl),
                factoryPanel?.factoryProductionSpeed, SaveKeys.FactoryProductionSpeedLvl);
            Add(new BotOffer(BotOfferKind.FactoryRow, BotCategory.Level, 0, FactoryStationZone, ButtonName(factoryPanel?.outputCapacity), null, SaveKeys.FactoryOutputCapacityLvl),
                factoryPanel?.factoryOutputCapacity, SaveKeys.FactoryOutputCapacityLvl);
            Add(new BotOffer(BotOfferKind.FactoryStation, BotCategory.Level, 0, FactoryStationZone, FactoryStation.BuyButton?.GameObject.Name, null, SaveKeys.Lvl(FactoryStation.Name)));
        }
        Add(new BotOffer(BotOfferKind.UnitRow, BotCategory.Level, 0, UnitsZone, ButtonName(unitsPanel?.capacityContainer), UnitsWindowLevel.ShowPlayersButton, SaveKeys.PlayerCapacity),
            unitsPanel?.playerCapacity, SaveKeys.PlayerCapacity);
        Add(new BotOffer(BotOfferKind.UnitRow, BotCategory.Level, 0, UnitsZone, ButtonName(unitsPanel?.damageContainer), UnitsWindowLevel.ShowPlayersButton, SaveKeys.PlayerDamage),
            unitsPanel?.playerDamage, SaveKeys.PlayerDamage);
        _workerTable = unitsPanel?.workerCapacity;
        _workerKeys = new string[Workers.Length];
        for (int i = 0; i < Workers.Length; i++) _workerKeys[i] = SaveKeys.WorkerCapacity(Workers[i].ID);

        // bosses are the wave records' other enemies; a released one is a copy named after its template
        var bossNames = new List<string>();
        for (int i = 1; i < waves.enemies.Count; i++)
            if (waves.enemies[i].enemyTemplate is { } t) bossNames.Add(t.Name + "(Clone)");
        _bossNames = bossNames.ToArray();

        Offers = offers.ToArray();
        _rowTables = tables.ToArray();
        _rowKeys = keys.ToArray();
        Refresh();
    }

    readonly string[] _bossNames;
    readonly List<GameObject> _enemies = new();
    readonly UPGBase? _workerTable;
    readonly string[] _workerKeys;

    /// <summary>The scene's read model once the game scene has run its first frame; null for any other scene.</summary>
    public static BotWorld? TryBind(Scene? scene)
    {
        if (scene == null || scene.Clock.FrameCount < 1) return null;
        var game = Singletons.InScene(GameController.Instance, scene);
        var player = Singletons.InScene(PlayerController.Instance, scene);
        var waves = Singletons.InScene(SpawnManager.Instance, scene);
        var bag = player?.PBC ?? scene.FindComponent<PlayerBagController>(includeInactive: true);
        if (game == null || player == null || waves == null || bag == null || !game.Loading) return null;
        return new BotWorld(scene, game, player, bag, waves);
    }

    // ---- what is read every frame ---------------------------------------------------------------------

    public int Money => Game.GetMoney;
    /// <summary>The wave number the screen shows (index + 1).</summary>
    public int Wave => Waves.GetCurrentLevel + 1;
    public bool Lost => Player.UIBlock || (LoseMenu != null && LoseMenu.ActiveSelf);
    public float Health => Player.Hp;
    public Vector3 PlayerPosition => Player.Player?.Position ?? Player.Transform.Position;
    public int BagCount => Bag.Count;
    /// <summary>How many bricks the bag takes at its level (its slots may hold fewer).</summary>
    public int BagRoom => Math.Min(Bag.CapacityValue(), Math.Max(1, Bag.SlotCount));
    public bool BagFull => Bag.Count >= BagRoom;
    public int FactoryWaiting => Factory?.WaitingCount ?? 0;
    public int EnemiesAlive => Game.Mob_Spawn;
    public int EnemiesReleased => Game.Mob_Count;

    public int WorkersWorking
    {
        get
        {
            int n = 0;
            foreach (var w in Workers)
                if (w.GameObject.ActiveInHierarchy) n++;
            return n;
        }
    }

    /// <summary>True once the wave has released all its enemies.</summary>
    public bool WaveReleased => Game.Mob_Count >= Game.Max_Mobs;

    /// <summary>
    /// Where the living enemies within <paramref name="radius"/> of a point (and south of
    /// <paramref name="southOf"/>) are, on the whole: their count and the mean of their positions on the ground (x, z).
    /// </summary>
    public int EnemiesNear(Vector2 at, float radius, out Vector2 centre, float southOf = float.PositiveInfinity)
    {
        Scene.FindAllWithTag(Tags.Enemy, _enemies);
        int n = 0;
        var sum = Vector2.Zero;
        foreach (var e in _enemies)
        {
            var p = e.Transform.Position;
            var q = new Vector2(p.X, p.Z);
            if (Vector2.DistanceSquared(q, at) > radius * radius || q.Y >= southOf) continue;
            var ec = e.GetComponent<EnemyController>();
            if (ec == null || ec.CurrentHp <= 0) continue;
            sum += q;
            n++;
        }
        _enemies.Clear();
        centre = n > 0 ? sum / n : at;
        return n;
    }

    /// <summary>True while a boss is out on the field.</summary>
    public bool BossOut()
    {
        Scene.FindAllWithTag(Tags.Enemy, _enemies);
        bool any = false;
        foreach (var e in _enemies)
        {
            if (!e.ActiveInHierarchy) continue;
            foreach (var name in _bossNames)
                if (e.Name == name) { any = true; break; }
            if (any) break;
        }
        _enemies.Clear();
        return any;
    }

    /// <summary>True while the wall takes bricks: both its pillars stand and a slot is free.</summary>
    public bool WallOpen(int i) => Usable(WallZones[i]) && Walls[i].Build_Count < Walls[i].SlotCount;

    public static bool Usable(Collider? zone) => zone != null && zone.IsActiveAndEnabled;

    // ---- offers ----------------------------------------------------------------------------------------

    /// <summary>Brings every offer's availability and price up to date with the scene.</summary>
    public void Refresh()
    {
        int firstBoughtTent = FirstBoughtWorker();
        for (int i = 0; i < Offers.Length; i++)
        {
            ref var o = ref Offers[i];
            o.Available = false;
            o.Price = 0;
            switch (o.Kind)
            {
                case BotOfferKind.Pillar:
                {
                    var p = Pillars[o.Index];
                    o.Available = !p.Built && p.Cost > 0 && Usable(o.Zone);
                    o.Price = p.Cost;
                    break;
                }
                case BotOfferKind.TurretPad:
                {
                    var s = TurretStations[o.Index];
                    o.Available = s.Lvl <= 0 && Usable(o.Zone);
                    o.Price = s.Cost;
                    break;
                }
                case BotOfferKind.ArtSpot:
                {
                    var a = ArtSpots[o.Index];
                    o.Available = !a.Bought && a.GameObject.ActiveInHierarchy && Usable(o.Zone);
                    o.Price = a.Cost;
                    break;
                }
                case BotOfferKind.Tent:
                {
                    var next = NextTent();
                    o.Available = next != null && Usable(o.Zone);
                    o.Price = next?.Cost ?? 0;
                    break;
                }
                case BotOfferKind.WorkerRow:
                    // the row a click reaches is the first group's: the first bought tent's worker
                    if (firstBoughtTent >= 0 && _workerTable != null)
                    {
                        int price = _workerTable.Cost(_settings.GetInt(_workerKeys[firstBoughtTent], 0) + 1);
                        o.Available = price >= 0 && Usable(o.Zone);
                        o.Price = price;
                    }
                    break;
                case BotOfferKind.TurretRow:
                    o.Available = TurretStations[o.Index].Lvl >= 1 && Usable(o.Zone) && RowPrice(o.Row, out o.Price);
                    break;
                case BotOfferKind.TurretStation:
                {
                    var s = TurretStations[o.Index];
                    o.Available = s.Lvl >= 1 && s.Lvl < UpgradeStation.MaxLvl && Usable(o.Zone) && o.Button != null;
                    o.Price = s.Cost;
                    break;
                }
                case BotOfferKind.ArtRow:
                    o.Available = Usable(o.Zone) && RowPrice(o.Row, out o.Price);
                    break;
                case BotOfferKind.ArtStation:
                {
                    var s = ArtStations[o.Index];
                    o.Available = s.Level < UpgradeStation.MaxLvl && Usable(o.Zone) && o.Button != null;
                    o.Price = s.Cost;
                    break;
                }
                case BotOfferKind.FactoryRow:
                case BotOfferKind.UnitRow:
                    o.Available = Usable(o.Zone) && RowPrice(o.Row, out o.Price);
                    break;
                case BotOfferKind.FactoryStation:
                {
                    var s = FactoryStation!;
                    o.Available = s.Level < UpgradeStation.MaxLvl && Usable(o.Zone) && o.Button != null;
                    o.Price = s.Cost;
                    break;
                }
            }
            if (o.Button == null && o.Kind is not (BotOfferKind.Pillar or BotOfferKind.TurretPad or BotOfferKind.ArtSpot)) o.Available = false;
        }
    }

    /// <summary>The cheapest purchase on offer now, or -1 when nothing is left to buy.</summary>
    public int CheapestPrice()
    {
        int best = -1;
        foreach (var o in Offers)
            if (o.Available && (best < 0 || o.Price < best)) best = o.Price;
        return best;
    }

    /// <summary>The stored level (or bought mark) an offer raises, for the record of purchases.</summary>
    public int Level(int offer)
    {
        ref var o = ref Offers[offer];
        switch (o.Kind)
        {
            case BotOfferKind.Pillar: return Pillars[o.Index].Built ? 1 : 0;
            case BotOfferKind.TurretPad: return Math.Min(1, TurretStations[o.Index].Lvl);
            // the pad's purchase is the first level; the window's strip raises the ones after it
            case BotOfferKind.TurretStation: return Math.Max(0, TurretStations[o.Index].Lvl - 1);
            case BotOfferKind.ArtSpot: return ArtSpots[o.Index].Bought ? 1 : 0;
            case BotOfferKind.ArtStation: return ArtStations[o.Index].Level;
            case BotOfferKind.FactoryStation: return FactoryStation?.Level ?? 0;
            case BotOfferKind.Tent: return TentsBought();
            case BotOfferKind.WorkerRow:
            {
                int sum = 0;
                foreach (var k in _workerKeys) sum += _settings.GetInt(k, 0);
                return sum;
            }
            default: return o.Row >= 0 ? _settings.GetInt(_rowKeys[o.Row], 0) : 0;
        }
    }

    public int TentsBought()
    {
        int n = 0;
        if (Tents == null) return 0;
        var list = Tents.GetControllers;
        for (int i = 0; i < list.Count; i++)
            if (list[i].buy) n++;
        return n;
    }

    PalatkaController? NextTent()
    {
        if (Tents == null) return null;
        var list = Tents.GetControllers;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].buy) return list[i];
        return null;
    }

    int FirstBoughtWorker()
    {
        if (Tents == null) return -1;
        var list = Tents.GetControllers;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].buy) continue;
            var worker = list[i].OpenObject2;
            for (int k = 0; k < Workers.Length; k++)
                if (Workers[k].GameObject == worker) return k;
            return -1;
        }
        return -1;
    }

    bool RowPrice(int row, out int price)
    {
        price = 0;
        var table = row >= 0 ? _rowTables[row] : null;
        if (table == null) return false;
        price = table.Cost(_settings.GetInt(_rowKeys[row], 0) + 1);
        return price >= 0;
    }

    static string? ButtonName(UpgradeContainer? row) => row?.buttonUpgrade?.GameObject.Name;

    static Collider? Zone(Component? c)
    {
        if (c == null) return null;
        var found = new List<Collider>();
        c.GameObject.GetComponents(found);
        foreach (var col in found)
            if (col.IsTrigger) return col;
        return null;
    }

    static Collider?[] Zones<T>(T[] list) where T : Component
    {
        var zones = new Collider?[list.Length];
        for (int i = 0; i < list.Length; i++) zones[i] = Zone(list[i]);
        return zones;
    }

    static T[] Sorted<T>(List<T> list, Func<T, int> key)
    {
        var a = list.ToArray();
        Array.Sort(a, (x, y) => key(x).CompareTo(key(y)));
        return a;
    }

    static T[] SortedByX<T>(List<T> list) where T : Component
    {
        var a = list.ToArray();
        Array.Sort(a, (x, y) => x.Transform.Position.X.CompareTo(y.Transform.Position.X));
        return a;
    }

    static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>What a purchase is, so the autoplayer knows how to make it.</summary>
public enum BotOfferKind { Pillar, TurretPad, ArtSpot, Tent, WorkerRow, TurretRow, TurretStation, ArtRow, ArtStation, FactoryRow, FactoryStation, UnitRow }

/// <summary>The spender's priority, highest first.</summary>
public enum BotCategory { Pillar, Turret, Artillery, Tent, Level }

/// <summary>One purchase the game offers: where to stand, which button (if any) to press, and its price now.</summary>
public struct BotOffer
{
    public BotOffer(BotOfferKind kind, BotCategory category, int index, Collider? zone, string? button, string? tab, string key)
    {
        Kind = kind;
        Category = category;
        Index = index;
        Zone = zone;
        Button = button;
        Tab = tab;
        Key = key;
        Row = -1;
    }

    public readonly BotOfferKind Kind;
    public readonly BotCategory Category;
    /// <summary>Which pillar, station, spot or gun of its kind.</summary>
    public readonly int Index;
    /// <summary>Where the character stands to buy it: a pad, or the station that opens its window.</summary>
    public readonly Collider? Zone;
    /// <summary>The button that buys it in the window, or null for a pad paid by standing.</summary>
    public readonly string? Button;
    /// <summary>The window's tab that shows <see cref="Button"/>, if it needs one.</summary>
    public readonly string? Tab;
    /// <summary>The stored key it raises (a name of our own for pillars and tents, which keep none).</summary>
    public readonly string Key;
    internal int Row;
    public bool Available;
    public int Price;

    /// <summary>Paid by standing on a pad rather than in a window.</summary>
    public readonly bool OnPad => Button == null;
}
