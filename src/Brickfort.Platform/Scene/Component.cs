using System.Collections;
using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// Base of every behaviour on a scene object. Call order, per component:
///   Awake (created in a running scene, or first activated) -> OnEnable -> Start (once, before the
///   first Update or FixedUpdate) -> FixedUpdate* / Update / LateUpdate every frame -> OnDisable -> OnDestroy.
/// Inactive objects and disabled components get no frame calls. Hooks are found once per type,
/// so overriding a hook is all it takes to be called.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    GameObject _gameObject = null!;
    // kept here as well: the physics step reads a body's placement several times a step, and the object
    // would be one more line to fetch each time
    Transform _transform = null!;

    public GameObject GameObject
    {
        get => _gameObject;
        internal set
        {
            _gameObject = value;
            _transform = value.Transform;
        }
    }

    public Transform Transform => _transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>The scene this component runs in; null for a template kept outside every scene.</summary>
    public Scene? Scene => GameObject.Scene;
    internal Scene RunningScene => GameObject.Scene ?? throw new InvalidOperationException($"'{GameObject.Name}' is a template outside the scene");

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken;
    internal bool Started;
    internal bool Live; // awake, enabled and active in hierarchy
    internal long Order;  // creation counter: ties in every per-hook list are broken by it
    internal ComponentHooks Hooks;

    /// <summary>Disabled components get no frame calls; their routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.Scene?.RefreshLive(this);
        }
    }

    public bool IsActiveAndEnabled => Live;

    internal void SetEnabledRaw(bool value) => _enabled = value;

    // ---- hooks --------------------------------------------------------------------------------
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Runtime-side hook: the component became live (platform systems register here).</summary>
    internal virtual void OnBecameLive() { }
    /// <summary>Runtime-side hook: the component stopped being live (disabled, deactivated or destroyed).</summary>
    internal virtual void OnStoppedLive() { }
    /// <summary>
    /// Runtime-side hook: a copy made up front by the pool, still asleep. What a platform system would
    /// build at the first wake (an animator's clip bindings) is built here, so that wake, in the
    /// middle of a wave, makes nothing.
    /// </summary>
    internal virtual void PrepareAsleep() { }

    /// <summary>
    /// Called on the copy after a deep copy, with a map from original objects and components to
    /// their copies. Platform components with reference fields that the generic copy cannot see
    /// (lists, arrays of their own types) remap them here.
    /// </summary>
    protected internal virtual void OnCopied(Component original, IReadOnlyDictionary<object, object> map) { }

    // ---- shortcuts ------------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public SceneClock Time => RunningScene.Clock;
    public GameServices Services => RunningScene.Services;
    public LogService Log => RunningScene.Services.Log;
    public SettingsStore Settings => RunningScene.Services.Settings;
    public RandomSource Random => RunningScene.Services.Random;
    public PhysicsWorld Physics => RunningScene.Physics;

    public GameObject Instantiate(GameObject template) => RunningScene.Instantiate(template);
    public GameObject Instantiate(GameObject template, Transform? parent, bool keepWorld = false) => RunningScene.Instantiate(template, parent, keepWorld);
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) => RunningScene.Instantiate(template, position, rotation, parent);
    public T Instantiate<T>(T template) where T : Component => RunningScene.Instantiate(template);
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component => RunningScene.Instantiate(template, position, rotation, parent);
    public void Destroy(GameObject target) => RunningScene.Destroy(target);
    public void Destroy(GameObject target, float delaySeconds) => RunningScene.Destroy(target, delaySeconds);
    public void Destroy(Component target) => RunningScene.Destroy(target);

    // ---- timed routines --------------------------------------------------------------------------
    /// <summary>Starts a routine; its first step runs now, inside this call. Returns an invalid handle on an inactive object.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => RunningScene.Routines.Start(this, routine, null);

    /// <summary>Starts the routine produced by this component's parameterless method <paramref name="methodName"/>, so it can be stopped by that name.</summary>
    public RoutineHandle StartRoutine(string methodName) => RunningScene.Routines.StartByName(this, methodName);

    /// <summary>
    /// Starts <paramref name="routine"/> under <paramref name="name"/>, so it can be stopped by that name
    /// as if a method of that name had made it. For a routine object the component keeps and rewinds at
    /// every start (one that starts at every new target or every hit): one object runs once at a time,
    /// so a run of it still going is stopped first.
    /// </summary>
    public RoutineHandle StartRoutine(string name, IEnumerator routine) => RunningScene.Routines.StartKept(this, routine, name);

    public void StopRoutine(string methodName) => GameObject.Scene?.Routines.StopByName(this, methodName);
    public void StopRoutine(RoutineHandle handle) => GameObject.Scene?.Routines.Stop(handle);
    public void StopAllRoutines() => GameObject.Scene?.Routines.StopAll(this);

    /// <summary>Calls a parameterless operation of this component by name (animation events, bound buttons).</summary>
    public bool Invoke(string methodName) => MethodCache.Invoke(this, methodName);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Awake = 1, OnEnable = 2, Start = 4, FixedUpdate = 8, Update = 16, LateUpdate = 32,
    OnDisable = 64, OnDestroy = 128, TriggerEnter = 256, TriggerStay = 512, TriggerExit = 1024,
    AnyTrigger = TriggerEnter | TriggerStay | TriggerExit,
}
