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
    Vector2 _rest;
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
        _rest = new Vector2(start.X, start.Z);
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
        if (Flee(dt, hands)) return;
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
        _waitTimer = 0;
        _restTimer = 0;
        _offer = -1;
        _wall = -1;
    }

    /// <summary>The purchase to go for now, or -1: the builder only pays pillars; the spender goes down its priorities.</summary>
    public int ChooseOffer()
    {
        var w = _world!;
        if (Strategy == BotStrategy.Idle) return -1;
        int money = w.Money;
        int best = -1;
        var offers = w.Offers;
        for (int i = 0; i < offers.Length; i++)
        {
            ref var o = ref offers[i];
            if (!o.Available || o.Price > money || _skipUntil[i] > _time) continue;
            if (Strategy == BotStrategy.Builder && o.Category != BotCategory.Pillar) continue;
            if (best < 0 || Better(in o, in offers[best])) best = i;
        }
        return best;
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
            if (!w.WallOpen(i)) continue;
            if (best < 0 || w.Walls[i].Build_Count < w.Walls[best].Build_Count) best = i;
        }
        return best;
    }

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
                // a purchase that came within reach is worth the walk
                return !(_arrived && ChooseOffer() >= 0 && w.BagCount > 0);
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
            hands.Stick(Vector2.Zero);
            _stuckTimer = 0;
            _stuckFrom = at;
            if (_task == Task.Buy) Shop(dt, hands);
            return;
        }

        _clickTimer = 0;
        _waitTimer = 0;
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
                _waitTimer = 0;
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
            bool low = w.Health < (_fleeing ? FleeHealth + 30f : FleeHealth);
            var centre = at;
            int near = low ? w.EnemiesNear(at, FleeRadius + (_fleeing ? 3f : 0f), out centre) : 0;
            if (near > 0)
            {
                var away = at - centre;
                away = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : new Vector2(0, -1);
                // mostly south, away from the wall line and the way the enemies come
                _fleeTo = at + Vector2.Normalize(away + new Vector2(0, -0.5f)) * 8f;
                if (!_fleeing) _nav!.ClearPath();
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
        _replanTimer = 0;
    }
}
