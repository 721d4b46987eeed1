using System.Numerics;
using System.Runtime.CompilerServices;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Copies of a prefab that come and go many times a second while a wave runs (flying bricks, debris)
/// are put away inactive when they finish and handed out again, so a wall under attack makes no
/// garbage. A handed-out copy looks exactly like a fresh one: placed, then activated (so its OnEnable
/// runs), named after its template + "(Clone)". Pools live with their scene.
/// </summary>
internal static class TemplatePool
{
    sealed class Pools
    {
        public readonly Dictionary<GameObject, Stack<GameObject>> Idle = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<GameObject, GameObject> TemplateOf = new(ReferenceEqualityComparer.Instance);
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
                if (kept.IsDestroyed) { pools.TemplateOf.Remove(kept); continue; }
                kept.Transform.SetPositionAndRotation(position, rotation);
                kept.SetActive(true);
                return kept;
            }
        }
        var copy = scene.Instantiate(template, position, rotation);
        pools.TemplateOf[copy] = template;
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

    /// <summary>Copies of <paramref name="template"/> waiting to be handed out again.</summary>
    public static int IdleCount(Scene scene, GameObject template) =>
        ByScene.TryGetValue(scene, out var pools) && pools.Idle.TryGetValue(template, out var idle) ? idle.Count : 0;
}
