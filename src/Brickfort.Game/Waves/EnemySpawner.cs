using System.Collections;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A spawn point. Child 1 is the first waypoint and child 2 the second of the path its enemies walk.
/// Each start adds one release routine; a stop ends them all. It knows nothing about waves.
/// </summary>
public sealed class EnemySpawner : Component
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

    public void StopVoid()
    {
        StopAllRoutines();
        enemySpawnIE = default;
    }

    // a stopped routine no longer reads it, so the next wave's routine takes it over
    readonly WaitSeconds _wait = new(0);

    IEnumerator EnemySpawnIE(EnemyController enemyTemplate, float minCooldown, float maxCooldown, int damage, int health)
    {
        var wait = _wait;
        while (true)
        {
            // no release at the start: the first enemy comes after the first wait
            wait.Seconds = Random.Range(minCooldown, maxCooldown);
            yield return wait;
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
}
