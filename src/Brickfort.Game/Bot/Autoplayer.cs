using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>How the autoplayer plays.</summary>
public enum BotStrategy
{
    /// <summary>Touches nothing: the game left alone.</summary>
    Idle,
    /// <summary>Keeps the bag full and the weakest open wall growing, and pays the pillars.</summary>
    Builder,
    /// <summary>The builder's loop, plus buying by priority: pillars, turrets, artillery, tents and workers, then the cheapest level.</summary>
    Spender,
}

/// <summary>What the autoplayer is busy with, for the report's time per activity.</summary>
public enum BotActivity { Idle, Collect, Build, Pay, Shop, Rest, Restart, Flee }

/// <summary>The player's hands: the only way the autoplayer acts on the game.</summary>
public interface IBotHands
{
    /// <summary>Holds the joystick in a direction (x east, y north; length at most 1), or lets go of it with zero.</summary>
    void Stick(Vector2 direction);

    /// <summary>Presses the first active, visible button of that name; false when there is none.</summary>
    bool Click(string button);
}

/// <summary>
/// Plays the game through the player's inputs only: it reads the scene (<see cref="BotWorld"/>), walks
/// with the joystick and presses buttons by name. One decision a frame, made with fixed arrays, so a
/// running wave sees no allocation from it. Its only randomness is its own seeded source, used to get
/// unstuck, so a seeded run replays exactly.
/// </summary>
public sealed class Autoplayer
{
    public const string DefaultStrategyName = "spender";

    /// <summary>Seconds between two checks of the solid ground (a purchase can put a piece in the way).</summary>
    const float GridSeconds = 4f;
    const float ReplanSeconds = 1.5f;
    const float ClickPause = 0.35f;
    /// <summary>Seconds the character may stand at a station without a purchase before it gives up on it.</summary>
    const float StationPatience = 6f;
    /// <summary>Seconds the factory may stay empty before the character leaves with what it carries.</summary>
    const float FactoryPatience = 0.8f;

    enum Task { None, Collect, Build, Buy, Rest }

    readonly Random _random;
    BotWorld? _world;
    BotNavigator? _nav;
    Task _task;
    int _wall = -1, _offer = -1;
    Collider? _zone;
    Vector2 _rest, _start;
    int _offerLevel;
    float _walkTimer;
    /// <summary>Seconds of walking after which a place counts as out of reach.</summary>
    const float WalkPatience = 25f;
    float _restTimer, _gridTimer, _replanTimer, _clickTimer, _waitTimer, _stuckTimer, _jitterTimer, _restartTimer;
    Vector2 _stuckFrom, _jitter;
    bool _arrived;
    int _gridVersion = -1;
    // offers that did not go through (a window that never showed its button): skipped a while
    float[] _skipUntil = [];
    float _time;

    public Autoplayer(BotStrategy strategy, int seed)
    {
        Strategy = strategy;
        _random = new Random(seed);
    }

    public BotStrategy Strategy { get; }
    public BotActivity Activity { get; private set; } = BotActivity.Idle;
    public BotWorld? World => _world;

    /// <summary>False once the player has taken over (a key or the mouse in the window).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>"idle", "builder" or "spender", any case.</summary>
    public static bool TryParse(string? name, out BotStrategy strategy)
    {
        switch ((name ?? DefaultStrategyName).Trim().ToLowerInvariant())
        {
            case "idle": strategy = BotStrategy.Idle; return true;
            case "builder": strategy = BotStrategy.Builder; return true;
            case "spender": strategy = BotStrategy.Spender; return true;
            default: strategy = BotStrategy.Spender; return false;
        }
    }

    public static string NameOf(BotStrategy s) => s switch
    {
        BotStrategy.Idle => "idle",
        BotStrategy.Builder => "builder",
        _ => "spender",
    };

    /// <summary>Points the autoplayer at a world (the session does it when the game scene has begun; tests bring their own).</summary>
    public void Attach(BotWorld world)
    {
        _world = world;
        var start = world.PlayerPosition;
        _start = new Vector2(start.X, start.Z);
        _rest = _start;
        // the base south of the wall line, and a margin round it
        float west = float.MaxValue, east = float.MinValue, south = start.Z;
        foreach (var p in world.Pillars)
        {
            west = Math.Min(west, p.Transform.Position.X);
            east = Math.Max(east, p.Transform.Position.X);
        }
        if (world.Pillars.Length == 0) { west = start.X - 20; east = start.X + 20; }
        void Widen(Collider? c)
        {
            if (c == null) return;
            var b = c.Bounds;
            west = Math.Min(west, b.Min.X);
            east = Math.Max(east, b.Max.X);
            south = Math.Min(south, b.Min.Z);
        }
        foreach (var o in world.Offers) Widen(o.Zone);
        Widen(world.FactoryZone);
        _nav = new BotNavigator(west - 6, east + 6, south - 8, 1f);
        _skipUntil = new float[world.Offers.Length];
        _gridVersion = -1;
        _task = Task.None;
    }

    /// <summary>One frame: reads the scene, decides, and moves the hands.</summary>
    public void Think(Scene? scene, float dt, IBotHands hands)
    {
        if (!Enabled) return;
        if (_world == null || !ReferenceEquals(_world.Scene, scene))
        {
            var world = BotWorld.TryBind(scene);
            if (world == null)
            {
                hands.Stick(Vector2.Zero);
                return;
            }
            Attach(world);
        }
        Think(dt, hands);
    }

    /// <summary>One frame against the attached world.</summary>
    public void Think(float dt, IBotHands hands)
    {
        var w = _world;
        if (w == null || !Enabled) return;
        _time += dt;
        w.Refresh();

        if (w.Lost)
        {
            Activity = BotActivity.Restart;
            hands.Stick(Vector2.Zero);
            _task = Task.None;
            if (Strategy == BotStrategy.Idle) return;
            _restartTimer -= dt;
            if (_restartTimer <= 0f && w.Scene.Canvas.FindButton(w.RestartButton) != null)
            {
                hands.Click(w.RestartButton);
                _restartTimer = 0.5f;
            }
            return;
        }
        if (Strategy == BotStrategy.Idle)
        {
            Activity = BotActivity.Idle;
            return;
        }

        UpdateGrid(dt);
        WatchWave(dt);
        WatchIncome(dt);
        // backing away from enemies is the spender's care; the builder only builds
        if (Strategy == BotStrategy.Spender && Flee(dt, hands)) return;
        if (!TaskGoesOn(dt)) Decide();
        Act(dt, hands);
    }

    // ---- deciding ----------------------------------------------------------------------------------------

    void Decide()
    {
        var w = _world!;
        _arrived = false;
        _replanTimer = 0;
        _nav!.ClearPath();
        int offer = ChooseOffer();
        if (offer >= 0)
        {
            Start(Task.Buy, w.Offers[offer].Zone);
            _offer = offer;
            _offerLevel = w.Level(offer);
            return;
        }
        int wall = Stalled ? -1 : WeakestWall();
        if (w.BagCount > 0 && wall >= 0 && (w.BagFull || w.FactoryWaiting == 0 || _task == Task.Build))
        {
            Start(Task.Build, w.WallZones[wall]);
            _wall = wall;
            return;
        }
        if (!w.BagFull && w.FactoryZone != null)
        {
            Start(Task.Collect, w.FactoryZone);
            return;
        }
        Start(Task.Rest, null);
    }

    void Start(Task task, Collider? zone)
    {
        _task = task;
        _zone = zone;
        _walkTimer = 0;
        _waitTimer = 0;
        _restTimer = 0;
        _offer = -1;
        _wall = -1;
    }

    /// <summary>
    /// The purchase to go for now, or -1: the builder only pays pillars; the spender goes down its
    /// priorities. When the first purchase of its priorities is not yet covered, it saves for it (buys
    /// nothing of a lower priority) for at most <see cref="SaveSeconds"/>.
    /// </summary>
    public int ChooseOffer()
    {
        var w = _world!;
        if (Strategy == BotStrategy.Idle) return -1;
        int money = w.Money;
        int best = -1, goal = -1;
        var offers = w.Offers;
        for (int i = 0; i < offers.Length; i++)
        {
            ref var o = ref offers[i];
            if (!o.Available || _skipUntil[i] > _time) continue;
            if (Strategy == BotStrategy.Builder && o.Category != BotCategory.Pillar) continue;
            if (goal < 0 || Better(in o, in offers[goal])) goal = i;
            if (o.Price > money) continue;
            if (best < 0 || Better(in o, in offers[best])) best = i;
        }
        bool saving = goal >= 0 && goal != best && offers[goal].Category < BotCategory.Level && offers[goal].Price > money;
        if (!saving)
        {
            _savingFor = -1;
            return best;
        }
        // worth the wait only when the coins of the last minute say it comes soon
        float wait = (offers[goal].Price - money) / Math.Max(0.01f, IncomePerSecond);
        if (_savingFor != goal)
        {
            _savingFor = goal;
            _savingSince = _time;
        }
        // and never so long in all that coins lie about for minutes while something they cover waits
        bool patient = wait <= SaveSeconds && _time - _savingSince < 2 * SaveSeconds && _richFor < MaxRichSeconds;
        return patient ? -1 : best;
    }

    /// <summary>Longest wait for a purchase that the spender saves for instead of buying cheaper ones of a lower priority.</summary>
    public const float SaveSeconds = 90f;
    int _savingFor = -1;
    float _savingSince;

    // coins earned in each of the last 60 seconds
    readonly float[] _earned = new float[60];
    int _lastMoney = int.MinValue, _earnedSecond = -1;

    /// <summary>Seconds in a row the money has covered some purchase on offer.</summary>
    float _richFor;
    const float MaxRichSeconds = 90f;

    /// <summary>Coins a second over the last minute.</summary>
    public float IncomePerSecond
    {
        get
        {
            float sum = 0;
            foreach (var e in _earned) sum += e;
            return sum / _earned.Length;
        }
    }

    void WatchIncome(float dt)
    {
        int money = _world!.Money;
        int second = (int)_time;
        if (second != _earnedSecond)
        {
            // a new second clears the slot it reuses (and any skipped)
            for (int s = _earnedSecond + 1; s <= second && s - _earnedSecond <= _earned.Length; s++) _earned[s % _earned.Length] = 0;
            _earnedSecond = second;
        }
        if (_lastMoney != int.MinValue && money > _lastMoney) _earned[second % _earned.Length] += money - _lastMoney;
        _lastMoney = money;
        int cheapest = _world.CheapestPrice();
        _richFor = cheapest >= 0 && money > cheapest ? _richFor + dt : 0f;
    }

    // a higher category first; within one, the cheaper; of equals, the one nearer the middle of the base,
    // where the enemies come through
    bool Better(in BotOffer a, in BotOffer b)
    {
        if (a.Category != b.Category) return a.Category < b.Category;
        if (a.Price != b.Price) return a.Price < b.Price;
        return FromRest(a.Zone) < FromRest(b.Zone) - 0.01f;
    }

    float FromRest(Collider? zone)
    {
        if (zone == null) return float.MaxValue;
        var c = zone.Bounds.Center;
        return Vector2.Distance(new Vector2(c.X, c.Z), _rest);
    }

    /// <summary>The open wall with the fewest bricks (the first of equals), or -1.</summary>
    public int WeakestWall()
    {
        var w = _world!;
        int best = -1;
        for (int i = 0; i < w.Walls.Length; i++)
        {
            if (!w.WallOpen(i) || Crowded(w.WallZones[i])) continue;
            if (best < 0 || w.Walls[i].Build_Count < w.Walls[best].Build_Count) best = i;
        }
        return best;
    }

    /// <summary>A crowd of enemies inside the base at a wall's zone: no place to stand and lay bricks.</summary>
    bool Crowded(Collider? zone)
    {
        if (zone == null || _world!.EnemiesAlive < CrowdSize) return false;
        // those still outside, beating on the wall, cannot reach the character through it
        var b = zone.Bounds;
        return _world.EnemiesNear(new Vector2(b.Center.X, b.Center.Z), 6f, out _, southOf: b.Max.Z) >= CrowdSize;
    }

    const int CrowdSize = 3;

    /// <summary>What the next decision would start with, for tests: the task's wall or offer.</summary>
    public (string Task, int Wall, int Offer) PeekDecision()
    {
        Decide();
        return (_task.ToString(), _wall, _offer);
    }

    /// <summary>True while the current task still holds; false when it is done or cannot be done.</summary>
    bool TaskGoesOn(float dt)
    {
        var w = _world!;
        switch (_task)
        {
            case Task.Collect:
                Activity = BotActivity.Collect;
                if (w.BagFull) return false;
                if (_arrived && w.BagCount > 0 && w.FactoryWaiting == 0)
                {
                    _waitTimer += dt;
                    if (_waitTimer > FactoryPatience) return false;
                }
                else _waitTimer = 0;
                // a purchase that came within reach is worth the walk (at once when money has lain about a while)
                return !((_arrived && w.BagCount > 0 || _richFor > MaxRichSeconds) && ChooseOffer() >= 0);
            case Task.Build:
                Activity = BotActivity.Build;
                if (w.BagCount == 0 || _wall < 0 || !w.WallOpen(_wall) || Stalled) return false;
                // a wall that has caught up with a weaker one hands over
                int weakest = WeakestWall();
                if (weakest >= 0 && weakest != _wall && w.Walls[_wall].Build_Count > w.Walls[weakest].Build_Count + 8) return false;
                return true;
            case Task.Buy:
            {
                ref var o = ref w.Offers[_offer];
                Activity = o.OnPad ? BotActivity.Pay : BotActivity.Shop;
                if (o.Available && o.Price <= w.Money) return true;
                // bought, or no longer affordable: another affordable purchase in the same window follows on
                if (!o.OnPad || _arrived)
                {
                    int next = NextAtSameZone();
                    if (next >= 0)
                    {
                        _offer = next;
                        _offerLevel = w.Level(next);
                        _waitTimer = 0;
                        return true;
                    }
                }
                return false;
            }
            case Task.Rest:
                Activity = BotActivity.Rest;
                _restTimer += dt;
                return _restTimer < 1f;
            default:
                return false;
        }
    }

    int NextAtSameZone()
    {
        var w = _world!;
        int money = w.Money, best = -1;
        var offers = w.Offers;
        for (int i = 0; i < offers.Length; i++)
        {
            ref var o = ref offers[i];
            if (!o.Available || o.Price > money || !ReferenceEquals(o.Zone, _zone) || _skipUntil[i] > _time) continue;
            if (Strategy == BotStrategy.Builder && o.Category != BotCategory.Pillar) continue;
            if (best < 0 || Better(in o, in offers[best])) best = i;
        }
        return best;
    }

    // ---- acting ------------------------------------------------------------------------------------------

    void Act(float dt, IBotHands hands)
    {
        var w = _world!;
        var p3 = w.PlayerPosition;
        var at = new Vector2(p3.X, p3.Z);
        Vector2 target;
        float reach;
        if (_zone != null)
        {
            var b = _zone.Bounds;
            target = new Vector2(b.Center.X, b.Center.Z);
            reach = Math.Max(0.25f, 0.4f * Math.Min(b.Extents.X, b.Extents.Z));
        }
        else
        {
            target = _rest;
            reach = 0.6f;
        }
        float dist = Vector2.Distance(at, target);
        if (dist <= reach) _arrived = true;
        else if (dist > reach * 2.5f + 0.5f) _arrived = false;

        if (_arrived)
        {
            _walkTimer = 0;
            hands.Stick(Vector2.Zero);
            _stuckTimer = 0;
            _stuckFrom = at;
            if (_task == Task.Buy) Shop(dt, hands);
            return;
        }

        _clickTimer = 0;
        _waitTimer = 0;
        // a place it cannot reach: give it up for a while
        _walkTimer += dt;
        if (_walkTimer > WalkPatience)
        {
            if (_task == Task.Buy && _offer >= 0) _skipUntil[_offer] = _time + 30f;
            _task = Task.None;
            _walkTimer = 0;
        }
        var nav = _nav!;
        _replanTimer -= dt;
        if (_replanTimer <= 0f || !nav.HasPath)
        {
            nav.FindPath(at, target, _zone?.Bounds);
            _replanTimer = ReplanSeconds;
        }
        Vector2 dir = _jitterTimer > 0 ? _jitter : nav.Steer(at);
        _jitterTimer -= dt;
        if (dir == Vector2.Zero) dir = Vector2.Normalize(target - at);
        // slow down over the last metre so the character stops inside small zones
        float speed = Math.Clamp(dist, 0.35f, 1f);
        hands.Stick(dir * speed);

        _stuckTimer += dt;
        if (_stuckTimer >= 1f)
        {
            if (Vector2.Distance(at, _stuckFrom) < 0.4f)
            {
                // pressed against something the grid missed (a worker, an enemy): step aside and plan again
                float angle = (float)(_random.NextDouble() * Math.PI * 2);
                _jitter = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                _jitterTimer = 0.5f;
                _replanTimer = 0;
                _gridTimer = 0;
            }
            _stuckTimer = 0;
            _stuckFrom = at;
        }
    }

    void Shop(float dt, IBotHands hands)
    {
        var w = _world!;
        ref var o = ref w.Offers[_offer];
        // patience runs from the last purchase: a click that buys nothing never renews it
        int level = w.Level(_offer);
        if (level != _offerLevel)
        {
            _offerLevel = level;
            _waitTimer = 0;
        }
        _waitTimer += dt;
        // a pad takes its price a few coins at a time
        float patience = StationPatience + (o.OnPad ? o.Price / 40f : 0f);
        if (_waitTimer > patience)
        {
            // the window never offered it: try something else for a while
            _skipUntil[_offer] = _time + 20f;
            _task = Task.None;
            return;
        }
        if (o.OnPad) return; // paid by standing still
        _clickTimer -= dt;
        if (_clickTimer > 0f) return;
        var canvas = w.Scene.Canvas;
        if (canvas.FindButton(o.Button!) != null)
        {
            if (o.Price <= w.Money)
            {
                hands.Click(o.Button!);
                _clickTimer = ClickPause;
            }
            return;
        }
        if (o.Tab != null && canvas.FindButton(o.Tab) != null)
        {
            hands.Click(o.Tab);
            _clickTimer = ClickPause;
        }
    }

    // ---- danger ----------------------------------------------------------------------------------------

    /// <summary>Seconds without a kill after which a released wave counts as stuck at a wall.</summary>
    const float StallSeconds = 30f;
    /// <summary>Health under which the character backs away from enemies close by.</summary>
    const float FleeHealth = 45f;
    const float FleeRadius = 5f;
    const int PackSize = 4;
    int _lastAlive = -1;
    float _stillFor, _dangerTimer;
    bool _fleeing;
    Vector2 _fleeTo;

    /// <summary>
    /// True while the wave is stuck: all released, some alive, none killed for a while. Enemies at a
    /// full wall are out of sight behind it; a wall kept full holds them there for ever, so the walls
    /// are left alone until they break in and are shot.
    /// </summary>
    public bool Stalled => _stillFor >= StallSeconds;

    void WatchWave(float dt)
    {
        var w = _world!;
        int alive = w.EnemiesAlive;
        if (alive > 0 && w.WaveReleased && alive == _lastAlive) _stillFor += dt;
        else _stillFor = 0;
        _lastAlive = alive;
    }

    /// <summary>Low on health with enemies close by: walk away from them until health comes back.</summary>
    bool Flee(float dt, IBotHands hands)
    {
        var w = _world!;
        _dangerTimer -= dt;
        if (_dangerTimer <= 0f)
        {
            _dangerTimer = 0.25f;
            var p3 = w.PlayerPosition;
            var at = new Vector2(p3.X, p3.Z);
            // a crowd takes health fast: back away sooner the more there are
            float radius = FleeRadius + (_fleeing ? 3f : 0f);
            var centre = at;
            int near = w.EnemiesAlive > 0 ? w.EnemiesNear(at, radius, out centre) : 0;
            // a pack takes ten health a blow each: walk away from one before it strikes
            float limit = near >= PackSize ? float.MaxValue : (near >= 2 ? FleeHealth + 35f : FleeHealth) + (_fleeing ? 30f : 0f);
            if (near > 0 && w.Health < limit)
            {
                if (!_fleeing) _nav!.ClearPath();
                _fleeTo = FleeTarget(at, centre);
                _fleeing = true;
                _replanTimer = 0;
            }
            else _fleeing = false;
        }
        if (!_fleeing) return false;
        var pos = w.PlayerPosition;
        var here = new Vector2(pos.X, pos.Z);
        _replanTimer -= dt;
        var nav = _nav!;
        if (_replanTimer <= 0f || !nav.HasPath)
        {
            nav.FindPath(here, _fleeTo, null);
            _replanTimer = 0.5f;
        }
        var dir = nav.Steer(here);
        if (dir == Vector2.Zero) dir = Vector2.Normalize(_fleeTo - here + new Vector2(0, -1e-3f));
        hands.Stick(dir);
        Activity = BotActivity.Flee;
        // what it was doing starts over from a fresh decision
        _task = Task.None;
        _arrived = false;
        return true;
    }

    /// <summary>Of eight ways out, the open one that ends farthest from the enemies and from the wall line they come over.</summary>
    Vector2 FleeTarget(Vector2 at, Vector2 enemies)
    {
        var nav = _nav!;
        Vector2 best = at + new Vector2(0, -6);
        float bestScore = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var to = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 7f;
            if (!nav.Contains(to) || nav.IsSolid(to)) continue;
            float score = Vector2.Distance(to, enemies) - 0.5f * Math.Max(0f, to.Y + 4f);
            if (score > bestScore) { bestScore = score; best = to; }
        }
        return best;
    }

    // ---- the ground --------------------------------------------------------------------------------------

    void UpdateGrid(float dt)
    {
        var w = _world!;
        _gridTimer -= dt;
        int version = 0;
        foreach (var p in w.Pillars) version = version * 2 + (p.Built ? 1 : 0);
        foreach (var a in w.ArtSpots) version = version * 2 + (a.Bought ? 1 : 0);
        version = version * 4 + w.TentsBought();
        if (_gridTimer > 0f && version == _gridVersion) return;
        _gridTimer = GridSeconds;
        _gridVersion = version;
        var nav = _nav!;
        nav.MarkSolids(w.Scene.Physics, (1 << GameLayers.Default) | (1 << GameLayers.Wall));
        nav.ClearZones();
        foreach (var o in w.Offers)
            if (BotWorld.Usable(o.Zone)) nav.MarkZone(o.Zone!.Bounds);
        foreach (var z in w.WallZones)
            if (BotWorld.Usable(z)) nav.MarkZone(z!.Bounds);
        if (BotWorld.Usable(w.FactoryZone)) nav.MarkZone(w.FactoryZone!.Bounds);
        // the place to wait must not be a pad or a station (a pad moved under the start would pay)
        _rest = nav.NearestFree(_start);
        _replanTimer = 0;
    }
}
