using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brickfort.Platform;

/// <summary>Per-type reflection done once: overridden hooks, operations callable by name, copyable fields.</summary>
internal static class MethodCache
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<Type, ComponentHooks> HooksByType = new();
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static ComponentHooks HooksOf(Type t) => HooksByType.GetOrAdd(t, static type =>
    {
        var h = ComponentHooks.None;
        void Check(string name, ComponentHooks flag, params Type[] args)
        {
            var m = type.GetMethod(name, Instance, null, args, null);
            if (m != null && m.DeclaringType != typeof(Component)) h |= flag;
        }
        Check(nameof(Component.Awake), ComponentHooks.Awake);
        Check(nameof(Component.OnEnable), ComponentHooks.OnEnable);
        Check(nameof(Component.Start), ComponentHooks.Start);
        Check(nameof(Component.FixedUpdate), ComponentHooks.FixedUpdate);
        Check(nameof(Component.Update), ComponentHooks.Update);
        Check(nameof(Component.LateUpdate), ComponentHooks.LateUpdate);
        Check(nameof(Component.OnDisable), ComponentHooks.OnDisable);
        Check(nameof(Component.OnDestroy), ComponentHooks.OnDestroy);
        Check(nameof(Component.OnTriggerEnter), ComponentHooks.TriggerEnter, typeof(Collider));
        Check(nameof(Component.OnTriggerStay), ComponentHooks.TriggerStay, typeof(Collider));
        Check(nameof(Component.OnTriggerExit), ComponentHooks.TriggerExit, typeof(Collider));
        return h;
    });

    public static MethodInfo? Find(Type t, string name) => Methods.GetOrAdd((t, name), static key =>
    {
        for (var type = key.Item1; type != null && type != typeof(object); type = type.BaseType)
        {
            var m = type.GetMethod(key.Item2, Instance | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    });

    // Operations called by name (animation events, buttons, routines started by name) are bound to
    // delegates the first time a type is asked for a name: calling through MethodInfo builds the
    // runtime's invoker at the first calls of each method, which would land in the middle of a wave.
    // The delegates call the method directly (no code is generated for them), so the program runs the
    // same with the runtime's code generation switched off.
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Operations = new();
    static readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator>?> Routines = new();

    /// <summary>The parameterless operation <paramref name="name"/> of type <paramref name="t"/>, compiled once; null when it has none.</summary>
    public static Action<Component>? Operation(Type t, string name) => Operations.GetOrAdd((t, name), static key =>
    {
        var m = Find(key.Item1, key.Item2);
        if (m == null) return null;
        // an operation's result, if it has one, is dropped
        return m.ReturnType == typeof(void)
            ? (Action<Component>)Bind(nameof(BindOperation), m, m.DeclaringType!)
            : (Action<Component>)Bind(nameof(BindOperationWithResult), m, m.DeclaringType!, m.ReturnType);
    });

    static object Bind(string binder, MethodInfo m, params Type[] types) =>
        typeof(MethodCache).GetMethod(binder, BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(types).Invoke(null, [m])!;

    static Action<Component> BindOperation<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    static Action<Component> BindOperationWithResult<T, TResult>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Func<T, TResult>>();
        return c => call((T)c);
    }

    static Func<Component, IEnumerator> BindRoutine<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Func<T, IEnumerator>>();
        return c => call((T)c);
    }

    /// <summary>Calls a parameterless method by name; false when the component has none.</summary>
    public static bool Invoke(Component c, string name)
    {
        var call = Operation(c.GetType(), name);
        if (call == null) return false;
        call(c);
        return true;
    }

    public static IEnumerator? CreateRoutine(Component c, string name) => RoutineFactory(c.GetType(), name)?.Invoke(c);

    static Func<Component, IEnumerator>? RoutineFactory(Type t, string name) => Routines.GetOrAdd((t, name), static key =>
    {
        var m = Find(key.Item1, key.Item2);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        return (Func<Component, IEnumerator>)Bind(nameof(BindRoutine), m, m.DeclaringType!);
    });

    static readonly ConcurrentDictionary<Type, bool> RoutinesPrepared = new();

    /// <summary>
    /// Compiles every routine type <paramref name="t"/> can start by name, once per type: a zone's
    /// routine first started when the character first walks in would otherwise compile then.
    /// </summary>
    public static void PrepareRoutines(Type t)
    {
        if (!RoutinesPrepared.TryAdd(t, true)) return;
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
            foreach (var m in type.GetMethods(Instance | BindingFlags.DeclaredOnly))
                if (m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition && m.ReturnType == typeof(IEnumerator))
                    RoutineFactory(t, m.Name);
    }

    /// <summary>Fields copied by a deep copy: every instance field below <see cref="Component"/>, except [NotCopied] ones.</summary>
    public static FieldInfo[] CopyFields(Type t) => Fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var ty = type; ty != null && ty != typeof(Component); ty = ty.BaseType)
            foreach (var f in ty.GetFields(Instance | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && f.GetCustomAttribute<NotCopiedAttribute>() == null && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    list.Add(f);
        return list.ToArray();
    });
}

/// <summary>Runtime state that a copy of a template must not take over (registrations, handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
