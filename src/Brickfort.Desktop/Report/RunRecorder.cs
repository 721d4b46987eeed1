using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Desktop;

/// <summary>
/// Watches a run for --report: one sample a game second, and the moments between (waves, bosses,
/// losses, purchases). It only reads the scene, after each frame; purchases are seen as a rise of an
/// offer's stored level, at the price the offer showed before it (a pad's full price, not its last coin).
/// </summary>
internal sealed class RunRecorder
{
    readonly Autoplayer? _bot;
    BotWorld? _world;
    int[] _levels = [];
    int[] _prices = [];
    bool[] _bought = [];
    // offers that were never for sale in this run: pillars that stood from the start
    bool[] _given = [];
    int _nextSecond;
    int _lastWave;
    bool _lost, _bossSeen, _waveRunning;
    int _kills, _lastDead;

    public RunRecorder(string strategy, int? seed, Autoplayer? bot)
    {
        _bot = bot;
        Record = new RunRecord { Strategy = strategy, Seed = seed };
    }

    public RunRecord Record { get; }

    /// <summary>After each frame of the session.</summary>
    public void AfterFrame(Scene? scene, double gameTime)
    {
        if (_world == null || !ReferenceEquals(_world.Scene, scene))
        {
            var world = _bot?.World is { } w && ReferenceEquals(w.Scene, scene) ? w : BotWorld.TryBind(scene);
            if (world == null) return;
            Bind(world);
        }
        var wd = _world!;
        wd.Refresh();
        var offers = wd.Offers;
        for (int i = 0; i < offers.Length; i++)
        {
            int level = wd.Level(i);
            if (level > _levels[i])
            {
                for (int k = _levels[i]; k < level; k++)
                    Record.Events.Add(new RunEvent(gameTime, wd.Wave, RunEvent.Purchase, offers[i].Kind.ToString(), _prices[i], offers[i].Key));
                _bought[i] = true;
                _prices[i] = 0;
            }
            _levels[i] = level;
            // a pad's price falls coin by coin while it is paid: keep the full one
            if (offers[i].Available) _prices[i] = offers[i].OnPad ? Math.Max(_prices[i], offers[i].Price) : offers[i].Price;
        }

        int wave = wd.Wave;
        if (wave != _lastWave)
        {
            Record.Events.Add(new RunEvent(gameTime, _lastWave, RunEvent.WaveClear, "", 0, ""));
            _lastWave = wave;
            _waveRunning = false;
            _bossSeen = false;
        }
        if (!_waveRunning && wd.EnemiesReleased > 0)
        {
            _waveRunning = true;
            Record.Events.Add(new RunEvent(gameTime, wave, RunEvent.WaveStart, "", 0, ""));
        }
        bool lost = wd.Lost;
        if (lost && !_lost) Record.Events.Add(new RunEvent(gameTime, wave, RunEvent.Loss, "", 0, ""));
        _lost = lost;

        // kills: released minus alive, kept across the counters' reset at every wave
        int dead = Math.Max(0, wd.EnemiesReleased - wd.EnemiesAlive);
        if (dead >= _lastDead) _kills += dead - _lastDead;
        else _kills += dead;
        _lastDead = dead;

        if (gameTime + 1e-9 < _nextSecond) return;
        if (_waveRunning && !_bossSeen && wd.BossOut())
        {
            _bossSeen = true;
            Record.Events.Add(new RunEvent(gameTime, wave, RunEvent.Boss, "", 0, ""));
        }
        var walls = new int[wd.Walls.Length];
        for (int i = 0; i < walls.Length; i++) walls[i] = wd.Walls[i].WallCount;
        Record.Samples.Add(new RunSample
        {
            Time = _nextSecond,
            Wave = wave,
            Money = wd.Money,
            Walls = walls,
            Enemies = wd.EnemiesAlive,
            Kills = _kills,
            Health = (int)MathF.Round(wd.Health),
            Workers = wd.WorkersWorking,
            Bag = wd.BagCount,
            Cheapest = wd.CheapestPrice(),
            Activity = ActivityName(_bot?.Activity ?? BotActivity.Idle, _bot == null || !_bot.Enabled),
        });
        _nextSecond++;
    }

    void Bind(BotWorld world)
    {
        _world = world;
        int n = world.Offers.Length;
        _levels = new int[n];
        _prices = new int[n];
        _bought = new bool[n];
        _given = new bool[n];
        for (int i = 0; i < n; i++)
        {
            _given[i] = world.Offers[i].Kind == BotOfferKind.Pillar && world.Level(i) > 0;
            _levels[i] = world.Level(i);
            _prices[i] = world.Offers[i].Price;
        }
        _lastWave = world.Wave;
        Record.WallCount = world.Walls.Length;
    }

    /// <summary>Ends the record: the purchases the run never made.</summary>
    public RunRecord Finish()
    {
        Record.NeverBought.Clear();
        if (_world != null)
            for (int i = 0; i < _bought.Length; i++)
            {
                var o = _world.Offers[i];
                // tents are one offer for all of them: bought means every tent is
                bool done = o.Kind == BotOfferKind.Tent ? !o.Available && _bought[i] : _bought[i];
                if (!done && !_given[i]) Record.NeverBought.Add(o.Kind + "/" + o.Key);
            }
        return Record;
    }

    static readonly string[] ActivityNames = Enum.GetNames<BotActivity>().Select(n => n.ToLowerInvariant()).ToArray();

    static string ActivityName(BotActivity a, bool player) => player ? "player" : ActivityNames[(int)a];
}
