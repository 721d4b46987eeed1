using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// Owns the scene objects, the clock, the routine scheduler, physics, tweens and the canvas.
///
/// One frame, <see cref="Step"/>:
///   1. the clock advances by the frame time;
///   2. physics steps of 0.02 s while the accumulated time allows, at most <see cref="MaxStepsPerFrame"/>
///      (each: FixedUpdate of every live component, integration, then trigger enter/stay/exit);
///   3. Update; 4. timed routines that are due, then the pool's timed give-backs; 5. tweens; 6. LateUpdate;
///   7. end-of-frame destruction.
/// Start runs once for a component before its first FixedUpdate or Update; every pending Start of a
/// frame runs before that frame's next hook pass. Everything runs in creation order.
/// Objects built before <see cref="Begin"/> wake up together inside it, as a loaded scene does.
/// </summary>
public sealed class Scene
{
    /// <summary>About a third of a second of physics at most per frame, so a slow frame never snowballs.</summary>
    public const int MaxStepsPerFrame = 16;

    readonly List<GameObject> _objects = new();
    readonly List<GameObject> _roots = new();
    readonly List<Component> _fixedUpdates = new();
    readonly List<Component> _updates = new();
    readonly List<Component> _lateUpdates = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _pendingStartSwap = new();
    readonly List<GameObject> _destroyQueue = new();
    readonly List<(double due, GameObject target)> _delayedDestroy = new();
    readonly List<Component> _componentDestroyQueue = new();
    long _order;
    internal long PlacementStamp; // the clock of placement changes behind Transform.Version
    // a placement that carries a still collider changed since the physics step last looked
    internal bool WatchedPlacementMoved;
    double _accumulator;
    bool _needsCompaction;

    public Scene(GameServices? services = null, string name = "Scene")
    {
        Name = name;
        Services = services ?? GameServices.CreateHeadless();
        Clock = new SceneClock();
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Canvas = new Canvas(this);
        Pool = new ScenePool(this);
    }

    public string Name { get; }
    public GameServices Services { get; }
    public SceneClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public TweenManager Tweens { get; }
    public Canvas Canvas { get; }
    /// <summary>Copies of templates to take and give back (or give back after a time); see <see cref="ScenePool"/>.</summary>
    public ScenePool Pool { get; }

    /// <summary>The camera the window draws with and pointer events carry.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>True once the scene has woken its objects.</summary>
    public bool Begun { get; private set; }

    /// <summary>When true an exception in a hook or routine is rethrown instead of logged (tests).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Set by the host when the scene is replaced; a replaced scene no longer steps.</summary>
    public bool Unloaded { get; internal set; }

    public IReadOnlyList<GameObject> Objects => _objects;
    public IReadOnlyList<GameObject> Roots => _roots;

    // ---- building ---------------------------------------------------------------------------------
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        if (parent != null) return parent.GameObject.CreateChild(name);
        var go = CreateDetached(name);
        Register(go);
        return go;
    }

    public GameObject CreateObject(string name, Vector3 position, Transform? parent = null)
    {
        var go = CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        return go;
    }

    internal GameObject CreateDetached(string name) => new(name, this);

    internal void Register(GameObject go)
    {
        go.Order = ++_order;
        _objects.Add(go);
        if (go.Transform.Parent == null) _roots.Add(go);
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal void AddRoot(GameObject go) { if (!go.IsDestroyed && !_roots.Contains(go)) _roots.Add(go); }

    internal void OnComponentAdded(Component c)
    {
        c.Order = ++_order;
        c.Hooks = MethodCache.HooksOf(c.GetType());
        if ((c.Hooks & ComponentHooks.AnyTrigger) != 0) c.GameObject.TriggerListeners++;
        if ((c.Hooks & ComponentHooks.FixedUpdate) != 0) _fixedUpdates.Add(c);
        if ((c.Hooks & ComponentHooks.Update) != 0) _updates.Add(c);
        if ((c.Hooks & ComponentHooks.LateUpdate) != 0) _lateUpdates.Add(c);
        if (Begun && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    /// <summary>Wakes every object built so far (Awake, then OnEnable, object by object in creation order). Idempotent.</summary>
    public void Begin()
    {
        if (Begun) return;
        Begun = true;
        ReserveLists();
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var list = go.ComponentList;
            for (int j = 0; j < list.Count; j++) Wake(list[j]);
        }
    }

    /// <summary>
    /// Sizes the lists that components join as they come alive (the window's render lists, the canvas,
    /// the queue of pending Starts) for every component built so far, awake or asleep, and compiles
    /// the routines their types start by name and the operations their buttons call. A copy the pool made up front then wakes, and a zone
    /// first entered starts its routine, in the middle of a wave without anything made under it.
    /// </summary>
    void ReserveLists()
    {
        int meshes = 0, particles = 0, texts = 0, rects = 0, buttons = 0, starts = 0;
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            // what sleeps now (a wall's later bricks, a pillar's next turret model, a tent's worker)
            // wakes first in the middle of play: its animators find their clips' objects now
            bool asleep = !go.ActiveInHierarchy;
            var list = go.ComponentList;
            for (int j = 0; j < list.Count; j++)
            {
                var c = list[j];
                if (asleep) c.PrepareAsleep();
                switch (c)
                {
                    case MeshRenderer: meshes++; break;
                    case ParticleEffect: particles++; break;
                    case WorldText: texts++; break;
                    case UIRect: rects++; break;
                    case Button b:
                        buttons++;
                        if (b.Target != null && !string.IsNullOrEmpty(b.Method)) MethodCache.Operation(b.Target.GetType(), b.Method);
                        break;
                }
                if ((c.Hooks & ComponentHooks.Start) != 0) starts++;
                MethodCache.PrepareRoutines(c.GetType());
            }
        }
        RenderList.Of(this).Reserve(meshes, particles, texts);
        Canvas.Reserve(rects, buttons);
        _pendingStart.EnsureCapacity(starts);
        _pendingStartSwap.EnsureCapacity(starts);
    }

    void Wake(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, ComponentHooks.Awake);
        }
        RefreshLive(c);
    }

    /// <summary>Brings a component's live state in line with its flags, calling OnEnable/OnDisable on a change.</summary>
    internal void RefreshLive(Component c)
    {
        bool should = Begun && !c.IsDestroyed && c.Awoken && c.Enabled && c.GameObject.ActiveInHierarchy;
        if (should == c.Live) return;
        c.Live = should;
        if (should)
        {
            c.OnBecameLive();
            Call(c, ComponentHooks.OnEnable);
            if (!c.Started && (c.Hooks & ComponentHooks.Start) != 0) _pendingStart.Add(c);
            else if (!c.Started) c.Started = true;
        }
        else
        {
            Call(c, ComponentHooks.OnDisable);
            c.OnStoppedLive();
        }
    }

    internal void OnActivationChanged(GameObject go, bool wasActive)
    {
        if (!Begun || go.IsDestroyed) return;
        bool now = go.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) WakeSubtree(go);
        else
        {
            SleepSubtree(go);
            Routines.StopInactive();
        }
    }

    void WakeSubtree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var list = go.ComponentList;
        for (int j = 0; j < list.Count; j++)
        {
            if (!go.ActiveInHierarchy) return; // a hook turned it off again
            Wake(list[j]);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) WakeSubtree(t.GetChild(i).GameObject);
    }

    void SleepSubtree(GameObject go)
    {
        var list = go.ComponentList;
        for (int j = 0; j < list.Count; j++) RefreshLive(list[j]);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) SleepSubtree(t.GetChild(i).GameObject);
    }

    // ---- templates ------------------------------------------------------------------------------
    public GameObject Instantiate(GameObject template) => Instantiate(template, null, false);

    /// <summary>Copies a template under <paramref name="parent"/>; the copy keeps the template's local placement, or its world placement with <paramref name="keepWorld"/>.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent, bool keepWorld = false)
    {
        var copy = DeepCopy(template, parent);
        if (keepWorld && !template.IsTemplate)
        {
            copy.Transform.Position = template.Transform.Position;
            copy.Transform.Rotation = template.Transform.Rotation;
        }
        return Finish(copy);
    }

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = DeepCopy(template, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return Finish(copy);
    }

    public T Instantiate<T>(T template) where T : Component
    {
        var go = Instantiate(template.GameObject);
        return (T)CopyOf(go, template);
    }

    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var go = Instantiate(template.GameObject, position, rotation, parent);
        return (T)CopyOf(go, template);
    }

    static Component CopyOf(GameObject copy, Component original)
    {
        int index = original.GameObject.ComponentList.IndexOf(original);
        return copy.ComponentList[index];
    }

    // one plan per template copied in this scene, checked against the template's shape at each copy
    readonly Dictionary<GameObject, CopyPlan> _copyPlans = new(ReferenceEqualityComparer.Instance);
    object?[]? _copySlots;

    GameObject DeepCopy(GameObject template, Transform? parent)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed object '{template.Name}'");
        if (!_copyPlans.TryGetValue(template, out var plan) || !plan.Matches(template))
        {
            if (_copyPlans.Count >= 256) ForgetDestroyedTemplates();
            _copyPlans[template] = plan = CopyPlan.Build(template);
        }
        // a constructor that copies another template gets slots of its own
        var copies = _copySlots is { } kept && kept.Length >= plan.SlotCount ? kept : new object?[Math.Max(plan.SlotCount, 64)];
        _copySlots = null;
        try
        {
            var objects = plan.Objects;
            int n = objects.Length;
            for (int i = 0; i < n; i++)
            {
                var src = objects[i];
                var dst = new GameObject(src.Name, this) { Tag = src.Tag, Layer = src.Layer };
                dst.SetActiveRaw(src.ActiveSelf);
                dst.Transform.CopyLocalFrom(src.Transform);
                copies[i] = dst;
                copies[n + i] = dst.Transform;
                int p = plan.ParentOf[i];
                if (p >= 0) ((GameObject)copies[p]!).Transform.AddChildRaw(dst.Transform);
            }
            var root = (GameObject)copies[0]!;
            root.Name = plan.CloneName(template);

            // components: create all first so that fields can point anywhere inside the copy
            var components = plan.Components;
            int first = 2 * n;
            for (int j = 0; j < components.Length; j++)
            {
                var nc = plan.Types[j].Create();
                var dst = (GameObject)copies[plan.ComponentObject[j]]!;
                copies[first + j] = nc;
                nc.GameObject = dst;
                dst.ComponentList.Add(nc);
            }
            IReadOnlyDictionary<object, object>? view = null;
            for (int j = 0; j < components.Length; j++)
            {
                var orig = components[j];
                var nc = (Component)copies[first + j]!;
                plan.Types[j].CopyFields(orig, nc, plan, copies);
                nc.SetEnabledRaw(orig.Enabled);
            }
            for (int j = 0; j < components.Length; j++)
            {
                if (!plan.Types[j].HasOnCopied) continue;
                view ??= plan.MapView((object?[])copies.Clone());
                ((Component)copies[first + j]!).OnCopied(components[j], view);
            }

            // register objects in tree order, then attach the root
            RegisterTree(root);
            if (parent != null)
            {
                if (parent.GameObject.Scene != this) throw new InvalidOperationException("parent belongs to another scene");
                _roots.Remove(root);
                parent.AddChildRaw(root.Transform);
            }
            for (int j = 0; j < components.Length; j++)
            {
                var nc = (Component)copies[first + j]!;
                nc.Order = ++_order;
                nc.Hooks = MethodCache.HooksOf(nc.GetType());
                if ((nc.Hooks & ComponentHooks.AnyTrigger) != 0) nc.GameObject.TriggerListeners++;
                if ((nc.Hooks & ComponentHooks.FixedUpdate) != 0) _fixedUpdates.Add(nc);
                if ((nc.Hooks & ComponentHooks.Update) != 0) _updates.Add(nc);
                if ((nc.Hooks & ComponentHooks.LateUpdate) != 0) _lateUpdates.Add(nc);
            }
            return root;
        }
        finally
        {
            Array.Clear(copies, 0, plan.SlotCount);
            _copySlots = copies;
        }
    }

    // copies of live objects used as templates come and go: their plans must not pile up
    void ForgetDestroyedTemplates()
    {
        List<GameObject>? gone = null;
        foreach (var kv in _copyPlans)
            if (kv.Key.IsDestroyed) (gone ??= new()).Add(kv.Key);
        if (gone != null) foreach (var t in gone) _copyPlans.Remove(t);
    }

    void RegisterTree(GameObject go)
    {
        Register(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) RegisterTree(go.Transform.GetChild(i).GameObject);
    }

    GameObject Finish(GameObject copy)
    {
        if (Begun && copy.ActiveInHierarchy) WakeSubtree(copy);
        return copy;
    }

    // ---- destruction ------------------------------------------------------------------------------
    /// <summary>Destroys the object (and its children) at the end of the frame.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsDestroyed || target.PendingDestroy || target.Scene != this) return;
        target.PendingDestroy = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys the object once <paramref name="delaySeconds"/> of scene time have passed.</summary>
    public void Destroy(GameObject target, float delaySeconds)
    {
        if (target.IsDestroyed || target.Scene != this) return;
        if (delaySeconds <= 0) { Destroy(target); return; }
        _delayedDestroy.Add((Clock.Time + delaySeconds, target));
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component target)
    {
        if (target.IsDestroyed) return;
        _componentDestroyQueue.Add(target);
    }

    /// <summary>Destroys the object and its children now: OnDisable, then OnDestroy, children first.</summary>
    public void DestroyImmediate(GameObject target)
    {
        if (target.IsDestroyed || target.Scene != this) return;
        DestroyTree(target);
        target.Transform.DetachForDestroy();
        _roots.Remove(target);
        Routines.StopInactive();
        _needsCompaction = true;
    }

    void DestroyTree(GameObject go)
    {
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).GameObject);
        foreach (var c in go.ComponentList) DestroyComponentCore(c);
        go.IsDestroyed = true;
    }

    void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live)
        {
            c.Live = false;
            Call(c, ComponentHooks.OnDisable);
            c.OnStoppedLive();
        }
        Routines.StopAll(c);
        c.IsDestroyed = true;
        if (c.Awoken) Call(c, ComponentHooks.OnDestroy);
    }

    void RunDestruction()
    {
        for (int i = 0; i < _delayedDestroy.Count; i++)
        {
            var (due, target) = _delayedDestroy[i];
            if (Clock.Time + 1e-9 >= due)
            {
                Destroy(target);
                _delayedDestroy.RemoveAt(i--);
            }
        }
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            DestroyComponentCore(c);
            if (c.GameObject.ComponentList.Remove(c) && (c.Hooks & ComponentHooks.AnyTrigger) != 0) c.GameObject.TriggerListeners--;
            _needsCompaction = true;
        }
        _componentDestroyQueue.Clear();
        // OnDestroy may queue more; loop by index
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_needsCompaction) Compact();
    }

    void Compact()
    {
        _needsCompaction = false;
        _objects.RemoveAll(ObjectGone);
        _roots.RemoveAll(ObjectGone);
        _fixedUpdates.RemoveAll(ComponentGone);
        _updates.RemoveAll(ComponentGone);
        _lateUpdates.RemoveAll(ComponentGone);
        _pendingStart.RemoveAll(ComponentGone);
    }

    // made with the type, not at the first compaction (the first object destroyed in the middle of play)
    static readonly Predicate<GameObject> ObjectGone = static o => o.IsDestroyed;
    static readonly Predicate<Component> ComponentGone = static c => c.IsDestroyed;

    // ---- queries ------------------------------------------------------------------------------------
    /// <summary>The first active object with that tag, in creation order, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with that tag, in creation order, into <paramref name="into"/> (cleared first).</summary>
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        foreach (var o in _objects) if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) into.Add(o);
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>The first object (active or not) with that name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects) if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy)) o.GetComponents(list);
        return list;
    }

    // ---- the frame ----------------------------------------------------------------------------------
    float _timeScale = 1f;

    /// <summary>
    /// How fast the scene's time runs: 0 stands it still (a menu that pauses the game) while its
    /// frames go on with no time in them: no physics step, routines and tweens wait, and Update sees a
    /// frame time of 0, so the menu's buttons still work. Kept within 0..1.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> (negative or NaN counts as 0).</summary>
    public void Step(float frameSeconds)
    {
        if (Unloaded) return;
        Begin();
        if (!(frameSeconds > 0)) frameSeconds = 0;
        frameSeconds *= TimeScale;
        Clock.FrameCount++;
        Clock.DeltaTime = frameSeconds;
        Clock.Time += frameSeconds;
        RunPendingStarts();

        _accumulator += frameSeconds;
        int steps = 0;
        while (_accumulator >= SceneClock.FixedStep - 1e-7 && steps < MaxStepsPerFrame)
        {
            _accumulator -= SceneClock.FixedStep;
            steps++;
            RunPendingStarts();
            RunHook(_fixedUpdates, ComponentHooks.FixedUpdate);
            Physics.Step(SceneClock.FixedStep);
            Clock.FixedStepCount++;
        }
        if (steps == MaxStepsPerFrame && _accumulator >= SceneClock.FixedStep) _accumulator = 0; // drop what we cannot catch up

        RunPendingStarts();
        RunHook(_updates, ComponentHooks.Update);
        Routines.Tick();
        Pool.Tick();
        Tweens.Tick(frameSeconds);
        RunHook(_lateUpdates, ComponentHooks.LateUpdate);
        RunDestruction();
    }

    // a Comparison, not an IComparer: sorting with an IComparer makes a delegate of it at every call,
    // and this sort runs several times a frame while any Start waits
    static readonly Comparison<Component> ByCreation = static (a, b) => a.Order.CompareTo(b.Order);

    static bool InCreationOrder(List<Component> list)
    {
        for (int i = 1; i < list.Count; i++)
            if (list[i - 1].Order > list[i].Order) return false;
        return true;
    }

    void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Start may add components whose Start must wait for the next pass
        _pendingStartSwap.Clear();
        _pendingStartSwap.AddRange(_pendingStart);
        _pendingStart.Clear();
        // components join the queue as they wake, object by object; Start runs in their creation order
        if (_pendingStartSwap.Count > 1 && !InCreationOrder(_pendingStartSwap)) _pendingStartSwap.Sort(ByCreation);
        foreach (var c in _pendingStartSwap)
        {
            if (c.Started || c.IsDestroyed) continue;
            if (!c.Live) { _pendingStart.Add(c); continue; }
            c.Started = true;
            Call(c, ComponentHooks.Start);
        }
        _pendingStartSwap.Clear();
    }

    void RunHook(List<Component> list, ComponentHooks hook)
    {
        int n = list.Count; // components added during the pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Live && c.Started) Call(c, hook);
        }
    }

    internal void Call(Component c, ComponentHooks hook)
    {
        try
        {
            switch (hook)
            {
                case ComponentHooks.Awake: c.Awake(); break;
                case ComponentHooks.OnEnable: c.OnEnable(); break;
                case ComponentHooks.Start: c.Start(); break;
                case ComponentHooks.FixedUpdate: c.FixedUpdate(); break;
                case ComponentHooks.Update: c.Update(); break;
                case ComponentHooks.LateUpdate: c.LateUpdate(); break;
                case ComponentHooks.OnDisable: c.OnDisable(); break;
                case ComponentHooks.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            ReportException(c, hook.ToString(), e);
        }
    }

    internal void ReportException(Component c, string where, Exception e) =>
        Services.Log.Error($"{c} {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
