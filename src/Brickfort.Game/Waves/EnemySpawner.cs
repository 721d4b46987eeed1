using System.Collections;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A spawn point. Child 1 is the first waypoint and child 2 the second of the path its enemies walk.
/// Each start adds one release routine; a stop ends them all. It knows nothing about waves.
/// </summary>
public sealed partial class EnemySpawner : Component
{
    /// <summary>The spawn point's children by index, as the level builder lays them out: 0 the portal, then the two waypoints.</summary>
    public static class ChildIndex
    {
        public const int Portal = 0, Waypoint1 = 1, Waypoint2 = 2;
    }

    Transform? MyTransform;
    public GameController? GC;
    [NotCopied] RoutineHandle enemySpawnIE;

    /// <summary>True while at least one release routine runs.</summary>
    public bool IsReleasing => enemySpawnIE.IsRunning;

    protected override void Start() => MyTransform = Transform;

    public void StartVoid(EnemyController enemyTemplate, float minCooldown, float maxCooldown, int damage, int health)
    {
        enemySpawnIE = StartRoutine(EnemySpawnIE(enemyTemplate, minCooldown, maxCooldown, damage, health));
        Log.Info("Start");
    }

    // every wave starts one release routine per spawn point, a boss wave two: their objects are made
    // with the spawn point and rewound at each start
    [NotCopied] readonly List<ReleaseRoutine> _routines;

    public EnemySpawner() => _routines = [new ReleaseRoutine(this), new ReleaseRoutine(this)];

    public void StopVoid()
    {
        StopAllRoutines();
        enemySpawnIE = default;
    }

    IEnumerator EnemySpawnIE(EnemyController enemyTemplate, float minCooldown, float maxCooldown, int damage, int health)
    {
        ReleaseRoutine? free = null;
        for (int i = 0; i < _routines.Count && free == null; i++)
            if (!Scene!.Routines.IsRunning(_routines[i])) free = _routines[i];
        if (free == null) _routines.Add(free = new ReleaseRoutine(this));
        return free.Arm(enemyTemplate, minCooldown, maxCooldown, damage, health);
    }

    /// <summary>Releases one enemy after each random wait, for ever: no release at the start, the first enemy comes after the first wait.</summary>
    sealed class ReleaseRoutine(EnemySpawner owner) : IEnumerator
    {
        readonly WaitSeconds _wait = new(0);
        EnemyController _template = null!;
        float _min, _max;
        int _damage, _health;
        bool _waited;

        public object? Current => _wait;

        public ReleaseRoutine Arm(EnemyController template, float minCooldown, float maxCooldown, int damage, int health)
        {
            _template = template;
            _min = minCooldown;
            _max = maxCooldown;
            _damage = damage;
            _health = health;
            _waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_waited) owner.Release(_template, _damage, _health);
            _waited = true;
            _wait.Seconds = owner.Random.Range(_min, _max);
            return true;
        }

        public void Reset() => _waited = false;
    }

    void Release(EnemyController enemyTemplate, int damage, int health)
    {
        var me = MyTransform ?? Transform;
        var at = me.Position;
        // enemies come and go all wave long: a fallen one is handed out again
        var template = enemyTemplate.GameObject;
        var enemy = Scene!.Pool.Take(template, new Vector3(at.X, template.Transform.Position.Y, at.Z), me.Rotation)
            .GetComponent<EnemyController>()!;
        enemy.SetPos(me.GetChild(ChildIndex.Waypoint1), me.GetChild(ChildIndex.Waypoint2), damage, health);
        // may stop this spawn point and every other one
        GC?.SpawnMob();
    }
}
