using System.ComponentModel;

namespace Brickfort.Platform;

/// <summary>
/// The copiers written at build time for the component classes of the runtime and the game (every
/// partial component class gets one), registered as their assembly loads. A template copy takes its
/// components' factories and field copies from here; a class without one (not partial, as in a test)
/// gets a copier built through reflection the first time it is copied.
/// </summary>
public static class ComponentCopiers
{
    internal sealed record Entry(Func<Component> Create, Action<Component, Component, CopyContext> CopyFields, bool HasOnCopied, string[] Fields);

    static readonly Dictionary<Type, Entry> ByType = new();
    static readonly Lock Gate = new();

    /// <summary>Called by the written code only.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Type type, Func<Component> create, Action<Component, Component, CopyContext> copyFields, bool hasOnCopied,
        string[] fields)
    {
        lock (Gate) ByType[type] = new Entry(create, copyFields, hasOnCopied, fields);
    }

    internal static Entry? Find(Type type)
    {
        // the class's assembly registers its copiers as it loads; a type object of it means it has loaded
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        lock (Gate) return ByType.GetValueOrDefault(type);
    }

    /// <summary>The classes with a written copier, and the fields each copies (tests compare them with the reflection rules).</summary>
    internal static IReadOnlyDictionary<Type, string[]> Written()
    {
        lock (Gate) return ByType.ToDictionary(kv => kv.Key, kv => kv.Value.Fields);
    }
}

/// <summary>What a written field copy needs: the copy's objects, placements and components, found by the template's.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public readonly struct CopyContext
{
    readonly CopyPlan _plan;
    readonly object?[] _copies;

    internal CopyContext(CopyPlan plan, object?[] copies)
    {
        _plan = plan;
        _copies = copies;
    }

    /// <summary>The copy of a scene reference inside the template, else the reference itself.</summary>
    public T? Remap<T>(T? value) where T : class => (T?)_plan.Remap(value, _copies);

    public T?[]? RemapArray<T>(T?[]? source) where T : class => TypePlan.RemapArray(source, _plan, _copies);

    public List<T>? RemapList<T>(List<T>? source) => TypePlan.RemapList(source, _plan, _copies);

    public List<T>? CopyList<T>(List<T>? source) => TypePlan.CopyList(source);

    /// <summary>The copy rules applied to what a field of an open type holds at copy time.</summary>
    public object? CopyAny(object? value) => TypePlan.CopyAny(value, _plan, _copies);
}
