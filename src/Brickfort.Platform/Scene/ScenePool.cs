using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// A component whose copies come from <see cref="ScenePool"/> and that keeps run state of its own:
/// told each time a kept copy is handed out again, after its OnEnable, where a fresh copy would run Start.
/// </summary>
public interface IPooledComponent
{
    void OnTakenFromPool();
}

/// <summary>
/// The scene's pool of template copies. Copies that come and go many times a second while a wave runs
/// (flying bricks, debris, bullets, shells) are put away inactive when they finish and handed out again,
/// so a busy wave makes no garbage.
///
///   Take: a kept copy if the template has one, else a new copy made by <see cref="Scene.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>;
///         placed, then activated, named template + "(Clone)".
///   Give: the copy goes back inactive (a copy no pool handed out is destroyed as usual).
///   GiveAfter: the same after a number of scene seconds, unless the copy has been given back and
///         handed out again meanwhile (a stale timer never takes back a copy in its next life).
///   Prewarm: copies made while the scene is built, asleep until their first take wakes them as new
///         (what the platform would build at that wake, an animator's bindings, is built up front).
///
/// A kept copy is reset as a fresh copy would be: every object below its root gets the template's local
/// placement and active flag again, every component the template's enabled flag, then OnEnable runs and
/// <see cref="IPooledComponent.OnTakenFromPool"/> stands in for Start. Field values are not copied again:
/// a component that changes its own fields while it runs resets them there. A copy whose hierarchy no
/// longer matches its template is destroyed and replaced by a new copy.
/// </summary>
public sealed class ScenePool
{
    struct Pending
    {
        public GameObject Copy;
        public double Due;
        public int Life;
    }

    sealed class Kept
    {
        public GameObject Template = null!;
        /// <summary>Counts the copy's lives: each take starts a new one.</summary>
        public int Life;
        /// <summary>Made up front and never handed out: its first take wakes it as a new copy (Awake, OnEnable, Start).</summary>
        public bool Unborn;
    }

    readonly Scene _scene;
    readonly Dictionary<GameObject, Stack<GameObject>> _idle = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, Kept> _kept = new(ReferenceEqualityComparer.Instance);
    readonly List<Pending> _pending = new();
    int _madeUpFront;

    internal ScenePool(Scene scene) { _scene = scene; }

    /// <summary>An active copy of <paramref name="template"/> at that placement, kept or new.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (_idle.TryGetValue(template, out var idle))
        {
            while (idle.Count > 0)
            {
                var copy = idle.Pop();
                if (copy.IsDestroyed) { _kept.Remove(copy); continue; }
                if (!SameShape(template, copy))
                {
                    _kept.Remove(copy);
                    _scene.Destroy(copy);
                    continue;
                }
                var kept = _kept[copy];
                if (kept.Unborn)
                {
                    // still exactly as copied: activating it is its first wake, as a copy made now would have
                    kept.Unborn = false;
                    copy.Transform.SetPositionAndRotation(position, rotation);
                    copy.SetActive(true);
                    return copy;
                }
                kept.Life++;
                ResetTo(template, copy);
                copy.Transform.SetPositionAndRotation(position, rotation);
                copy.SetActive(true);
                NotifyTaken(copy);
                return copy;
            }
        }
        var fresh = _scene.Instantiate(template, position, rotation);
        _kept[fresh] = new Kept { Template = template };
        fresh.SetActive(true);
        return fresh;
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> while the scene is being built, so that a wave's peak
    /// finds them waiting instead of copying then. They stay asleep (no Awake, no random draws) until a
    /// take wakes them as new copies; there are at least <paramref name="count"/> idle ones afterwards.
    /// </summary>
    public void Prewarm(GameObject template, int count)
    {
        if (_scene.Begun) throw new InvalidOperationException("copies are made up front only while the scene is being built");
        if (!_idle.TryGetValue(template, out var idle)) _idle[template] = idle = new Stack<GameObject>();
        int missing = count - idle.Count;
        if (missing <= 0) return;
        // every copy made up front may wait on a timed give-back at once
        _madeUpFront += missing;
        _pending.EnsureCapacity(_madeUpFront);
        var made = new GameObject[missing];
        for (int i = 0; i < missing; i++)
        {
            var copy = _scene.Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);
            copy.SetActiveRaw(false);
            PrepareAsleep(copy);
            _kept[copy] = new Kept { Template = template, Unborn = true };
            made[i] = copy;
        }
        // handed out oldest first, so copies run their frames in the order they are taken, as new ones would
        for (int i = missing - 1; i >= 0; i--) idle.Push(made[i]);
    }

    /// <summary>Puts a finished copy away; one that no pool handed out is destroyed as usual. Giving back twice does nothing.</summary>
    public void Give(GameObject copy)
    {
        if (copy.IsDestroyed) return;
        if (!_kept.TryGetValue(copy, out var kept))
        {
            _scene.Destroy(copy);
            return;
        }
        if (!copy.ActiveSelf) return; // already put away
        copy.SetActive(false);
        if (!_idle.TryGetValue(kept.Template, out var idle)) _idle[kept.Template] = idle = new Stack<GameObject>();
        idle.Push(copy);
    }

    /// <summary>Gives the copy back <paramref name="seconds"/> of scene time from now, if it is still in this life then.</summary>
    public void GiveAfter(GameObject copy, float seconds)
    {
        // a new copy wakes inside Instantiate, before the pool has listed it: its first life is 0
        int life = _kept.TryGetValue(copy, out var kept) ? kept.Life : 0;
        _pending.Add(new Pending { Copy = copy, Due = _scene.Clock.Time + Math.Max(0f, seconds), Life = life });
    }

    /// <summary>Copies of <paramref name="template"/> waiting to be handed out again.</summary>
    /// <summary>The colliders of every copy waiting in the pool, so the physics can make their room before play.</summary>
    internal void CollectIdleColliders(List<Collider> into)
    {
        foreach (var idle in _idle.Values)
            foreach (var copy in idle)
                if (!copy.IsDestroyed) CollectColliders(copy.Transform, into);
    }

    static void CollectColliders(Transform t, List<Collider> into)
    {
        var list = t.GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c) into.Add(c);
        for (int i = 0; i < t.ChildCount; i++) CollectColliders(t.GetChild(i), into);
    }

    public int IdleCount(GameObject template) => _idle.TryGetValue(template, out var idle) ? idle.Count : 0;

    /// <summary>Timed give-backs that are due, in the order they were asked for; once a frame, after the timed routines.</summary>
    internal void Tick()
    {
        if (_pending.Count == 0) return;
        double now = _scene.Clock.Time;
        int kept = 0;
        // a give-back may ask for another; those wait for the next frame
        int count = _pending.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _pending[i];
            if (p.Due > now + 1e-9) { _pending[kept++] = p; continue; }
            if (p.Copy.IsDestroyed) continue;
            if (!_kept.TryGetValue(p.Copy, out var k)) _scene.Destroy(p.Copy); // not a pooled copy: it simply goes
            else if (k.Life == p.Life) Give(p.Copy);
        }
        for (int i = count; i < _pending.Count; i++) _pending[kept++] = _pending[i];
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    static bool SameShape(GameObject template, GameObject copy)
    {
        var a = template.Transform;
        var b = copy.Transform;
        if (a.ChildCount != b.ChildCount || template.ComponentList.Count != copy.ComponentList.Count) return false;
        for (int i = 0; i < a.ChildCount; i++)
            if (!SameShape(a.GetChild(i).GameObject, b.GetChild(i).GameObject)) return false;
        return true;
    }

    // the root's own placement is the caller's; below it everything is the template's again
    static void ResetTo(GameObject template, GameObject copy)
    {
        copy.Transform.LocalScale = template.Transform.LocalScale;
        ResetComponents(template, copy);
        var a = template.Transform;
        var b = copy.Transform;
        for (int i = 0; i < a.ChildCount; i++) ResetSubtree(a.GetChild(i).GameObject, b.GetChild(i).GameObject);
    }

    static void ResetSubtree(GameObject template, GameObject copy)
    {
        copy.Transform.CopyLocalFrom(template.Transform);
        copy.SetActive(template.ActiveSelf);
        ResetComponents(template, copy);
        var a = template.Transform;
        var b = copy.Transform;
        for (int i = 0; i < a.ChildCount; i++) ResetSubtree(a.GetChild(i).GameObject, b.GetChild(i).GameObject);
    }

    static void ResetComponents(GameObject template, GameObject copy)
    {
        var from = template.ComponentList;
        var to = copy.ComponentList;
        for (int i = 0; i < from.Count; i++) to[i].Enabled = from[i].Enabled;
    }

    static void PrepareAsleep(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) list[i].PrepareAsleep();
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) PrepareAsleep(t.GetChild(i).GameObject);
    }

    static void NotifyTaken(GameObject go)
    {
        if (!go.ActiveSelf) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IPooledComponent p && list[i].Enabled && !list[i].IsDestroyed) p.OnTakenFromPool();
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) NotifyTaken(t.GetChild(i).GameObject);
    }
}
