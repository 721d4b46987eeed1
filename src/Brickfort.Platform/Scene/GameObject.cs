namespace Brickfort.Platform;

/// <summary>
/// A scene object: a name, tag, layer, an active flag, a placement and components. An object
/// created with <see cref="CreateTemplate"/> (and its children) belongs to no scene: it is an
/// asset that never runs and is only copied by <see cref="Scene.Instantiate(GameObject)"/>.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    int _layer;

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    /// <summary>A template asset kept outside every scene.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            if (_layer == value) return;
            _layer = value;
            // colliders keep their layer at hand so the broad phase can pass over pairs that never meet
            for (int i = 0; i < ComponentList.Count; i++)
                if (ComponentList[i] is Collider c) c.LayerChanged(value);
        }
    }

    public Transform Transform { get; }
    public Scene? Scene { get; }
    public bool IsTemplate => Scene == null;
    public bool ActiveSelf { get; private set; } = true;
    public bool IsDestroyed { get; internal set; }
    internal long Order;
    internal bool PendingDestroy;
    // components on it that override a trigger hook: the physics step passes over objects with none
    internal int TriggerListeners;

    /// <summary>Active itself and all its ancestors; templates are never active in a hierarchy.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Scene == null || IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.ActiveSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Creates a child object in the same scene (or template).</summary>
    public GameObject CreateChild(string name)
    {
        var child = Scene != null ? Scene.CreateDetached(name) : new GameObject(name, null);
        Transform.AddChildRaw(child.Transform);
        Scene?.Register(child);
        return child;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.GameObject != null) throw new InvalidOperationException("component already belongs to an object");
        c.GameObject = this;
        ComponentList.Add(c);
        if (Scene != null) Scene.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && Scene != null && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveSelf) return;
        GetComponents(into);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Sets the object's own active flag. Objects that become active in the hierarchy wake up
    /// (Awake the first time, then OnEnable); objects that stop being active get OnDisable and
    /// lose their timed routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed) return;
        bool before = ActiveInHierarchy;
        ActiveSelf = value;
        Scene?.OnActivationChanged(this, before);
    }

    internal void SetActiveRaw(bool value) => ActiveSelf = value;

    internal void OnParentChanged(bool wasActive) => Scene?.OnActivationChanged(this, wasActive);

    public override string ToString() => Name;
}

public static class GameObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool Exists(this GameObject? o) => o != null && !o.IsDestroyed;
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed && !c.GameObject.IsDestroyed;
}
