using System.Numerics;
using System.Runtime.CompilerServices;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Copies of a prefab that come and go many times a second while a wave runs (flying bricks, debris)
/// are put away inactive when they finish and handed out again, so a wall under attack makes no
/// garbage. A handed-out copy looks exactly like a fresh one: placed, then activated (so its OnEnable
/// runs), named after its template + "(Clone)". Pools live with their scene. Bullets, shells and
/// the effects of dying enemies and of their coins come from here too.
/// </summary>
internal static class TemplatePool
{
    sealed class Pools
    {
        public readonly Dictionary<GameObject, Stack<GameObject>> Idle = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<GameObject, GameObject> TemplateOf = new(ReferenceEqualityComparer.Instance);
        // how many times each copy has been handed out, so a timer set for one use never ends the next
        public readonly Dictionary<GameObject, int> Lives = new(ReferenceEqualityComparer.Instance);
        public PoolClock? Clock;
    }

    struct Due
    {
        public double At;
        public GameObject Copy;
        public int Life;
    }

    /// <summary>Gives back the copies whose time is up, in the order they were set, once a frame.</summary>
    sealed class PoolClock : Component
    {
        public readonly List<Due> Timers = new();

        protected override void Update()
        {
            double now = Time.Time + 1e-9;
            for (int i = 0; i < Timers.Count; i++)
            {
                var d = Timers[i];
                if (d.At > now) continue;
                Timers.RemoveAt(i--);
                if (!d.Copy.IsDestroyed && ByScene.TryGetValue(Scene!, out var pools)
                    && pools.Lives.TryGetValue(d.Copy, out int life) && life == d.Life)
                    Give(d.Copy);
            }
        }
    }

    static readonly ConditionalWeakTable<Scene, Pools> ByScene = new();
    static readonly ConditionalWeakTable<Scene, Pools>.CreateValueCallback Create = static _ => new Pools();

    /// <summary>An active copy of <paramref name="template"/> at that placement: a kept one if there is one, else a new copy.</summary>
    public static GameObject Take(Scene scene, GameObject template, Vector3 position, Quaternion rotation)
    {
        var pools = ByScene.GetValue(scene, Create);
        if (pools.Idle.TryGetValue(template, out var idle))
        {
            while (idle.Count > 0)
            {
                var kept = idle.Pop();
                if (kept.IsDestroyed) { pools.TemplateOf.Remove(kept); pools.Lives.Remove(kept); continue; }
                kept.Transform.SetPositionAndRotation(position, rotation);
                pools.Lives[kept] = pools.Lives.GetValueOrDefault(kept) + 1;
                kept.SetActive(true);
                return kept;
            }
        }
        var copy = scene.Instantiate(template, position, rotation);
        pools.TemplateOf[copy] = template;
        pools.Lives[copy] = 1;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Puts a finished copy away; one that no pool handed out is destroyed as usual.</summary>
    public static void Give(GameObject copy)
    {
        var scene = copy.Scene;
        if (scene == null || copy.IsDestroyed) return;
        if (!ByScene.TryGetValue(scene, out var pools) || !pools.TemplateOf.TryGetValue(copy, out var template))
        {
            scene.Destroy(copy);
            return;
        }
        if (!copy.ActiveSelf) return; // already put away
        copy.SetActive(false);
        if (!pools.Idle.TryGetValue(template, out var idle)) pools.Idle[template] = idle = new Stack<GameObject>();
        idle.Push(copy);
    }

    /// <summary>
    /// Gives <paramref name="copy"/> back once <paramref name="seconds"/> of scene time have passed (an effect
    /// that has played out), unless it was given back and handed out again in between; a copy no pool handed
    /// out is destroyed after that time as usual.
    /// </summary>
    public static void GiveAfter(GameObject copy, float seconds)
    {
        var scene = copy.Scene;
        if (scene == null || copy.IsDestroyed) return;
        if (!ByScene.TryGetValue(scene, out var pools) || !pools.TemplateOf.ContainsKey(copy))
        {
            scene.Destroy(copy, seconds);
            return;
        }
        if (pools.Clock == null || pools.Clock.IsDestroyed)
            pools.Clock = scene.CreateObject("TemplatePoolClock").AddComponent<PoolClock>();
        pools.Clock.Timers.Add(new Due { At = scene.Clock.Time + seconds, Copy = copy, Life = pools.Lives.GetValueOrDefault(copy) });
    }

    /// <summary>Copies of <paramref name="template"/> waiting to be handed out again.</summary>
    public static int IdleCount(Scene scene, GameObject template) =>
        ByScene.TryGetValue(scene, out var pools) && pools.Idle.TryGetValue(template, out var idle) ? idle.Count : 0;
}
