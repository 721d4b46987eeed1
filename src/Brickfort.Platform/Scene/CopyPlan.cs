using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Brickfort.Platform;

/// <summary>
/// How to copy one template: its objects in tree order, their components, and for every component
/// type a field copier (written at build time, see <see cref="ComponentCopiers"/>). Built the first time a template is copied and kept while the
/// template keeps its shape (the same objects, children and components), so a copy walks flat arrays
/// and copies fields without reflection: reading a float through FieldInfo boxes it, and a wave
/// copies bullets and effects many times a second.
///
/// References inside the template are remapped to the copy through the plan's index; references to
/// anything else are kept. The rules are those of the deep copy: scene references (objects,
/// placements, components) remap; arrays of them and List&lt;T&gt; become new collections with
/// remapped items; HashSet, Dictionary, Queue and Stack become copies; anything else is shared.
/// </summary>
internal sealed class CopyPlan
{
    /// <summary>The template's objects in tree order (the root first); their parents as indexes.</summary>
    public readonly GameObject[] Objects;
    public readonly int[] ParentOf;
    /// <summary>Every live component, object by object in component order, and the object it sits on.</summary>
    public readonly Component[] Components;
    public readonly int[] ComponentObject;
    /// <summary>How many components each object has in <see cref="Components"/>, to check the template's shape.</summary>
    readonly int[] _componentCounts;
    readonly int[] _childCounts;
    public readonly TypePlan[] Types;
    /// <summary>Objects, then their placements, then components: the slot of each in a copy's array.</summary>
    readonly Dictionary<object, int> _index = new(ReferenceEqualityComparer.Instance);

    public int SlotCount => Objects.Length * 2 + Components.Length;

    string? _cloneName, _cloneOf;

    /// <summary>The copy's name, made once while the template keeps its name.</summary>
    public string CloneName(GameObject template)
    {
        if (!ReferenceEquals(_cloneOf, template.Name))
        {
            _cloneOf = template.Name;
            _cloneName = template.Name + "(Clone)";
        }
        return _cloneName!;
    }

    CopyPlan(List<GameObject> objects, List<int> parents, List<Component> components, List<int> componentObject,
        List<int> componentCounts, List<int> childCounts)
    {
        Objects = objects.ToArray();
        ParentOf = parents.ToArray();
        Components = components.ToArray();
        ComponentObject = componentObject.ToArray();
        _componentCounts = componentCounts.ToArray();
        _childCounts = childCounts.ToArray();
        Types = new TypePlan[Components.Length];
        for (int i = 0; i < Objects.Length; i++)
        {
            _index[Objects[i]] = i;
            _index[Objects[i].Transform] = Objects.Length + i;
        }
        for (int i = 0; i < Components.Length; i++)
        {
            _index[Components[i]] = 2 * Objects.Length + i;
            Types[i] = TypePlan.Of(Components[i].GetType());
        }
    }

    public static CopyPlan Build(GameObject template)
    {
        var objects = new List<GameObject>();
        var parents = new List<int>();
        var components = new List<Component>();
        var componentObject = new List<int>();
        var componentCounts = new List<int>();
        var childCounts = new List<int>();
        void Walk(GameObject go, int parent)
        {
            int me = objects.Count;
            objects.Add(go);
            parents.Add(parent);
            int n = 0;
            foreach (var c in go.ComponentList)
            {
                if (c.IsDestroyed) continue;
                components.Add(c);
                componentObject.Add(me);
                n++;
            }
            componentCounts.Add(n);
            int children = 0;
            var t = go.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).GameObject;
                if (child.IsDestroyed) continue;
                children++;
                Walk(child, me);
            }
            childCounts.Add(children);
        }
        Walk(template, -1);
        return new CopyPlan(objects, parents, components, componentObject, componentCounts, childCounts);
    }

    /// <summary>True while the template still has the objects, children and components the plan was made from.</summary>
    public bool Matches(GameObject template)
    {
        int obj = 0, comp = 0;
        return Check(template, -1, ref obj, ref comp) && obj == Objects.Length && comp == Components.Length;
    }

    bool Check(GameObject go, int parent, ref int obj, ref int comp)
    {
        int me = obj;
        if (me >= Objects.Length || Objects[me] != go || ParentOf[me] != parent) return false;
        obj++;
        int n = 0;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (comp >= Components.Length || Components[comp] != c) return false;
            comp++;
            n++;
        }
        if (n != _componentCounts[me]) return false;
        var t = go.Transform;
        int children = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.IsDestroyed) continue;
            children++;
            if (!Check(child, me, ref obj, ref comp)) return false;
        }
        return children == _childCounts[me];
    }

    /// <summary>The copy of <paramref name="value"/> when it is part of the template, else the value itself.</summary>
    public object? Remap(object? value, object?[] copies) =>
        value != null && _index.TryGetValue(value, out int slot) ? copies[slot] : value;

    /// <summary>A read-only view of original -> copy for <see cref="Component.OnCopied"/>.</summary>
    public IReadOnlyDictionary<object, object> MapView(object?[] copies) => new View(this, copies);

    sealed class View(CopyPlan plan, object?[] copies) : IReadOnlyDictionary<object, object>
    {
        public object this[object key] => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException();
        public IEnumerable<object> Keys => plan._index.Keys;
        public IEnumerable<object> Values => plan._index.Values.Select(i => copies[i]!);
        public int Count => plan._index.Count;
        public bool ContainsKey(object key) => plan._index.ContainsKey(key);

        public bool TryGetValue(object key, out object value)
        {
            if (plan._index.TryGetValue(key, out int i)) { value = copies[i]!; return true; }
            value = null!;
            return false;
        }

        public IEnumerator<KeyValuePair<object, object>> GetEnumerator()
        {
            foreach (var kv in plan._index) yield return new(kv.Key, copies[kv.Value]!);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>
/// One component type's copy: a factory and a copier of its copyable fields, the ones written at build
/// time (<see cref="ComponentCopiers"/>) or, for a class without them, compiled from reflection.
/// </summary>
internal sealed class TypePlan
{
    static readonly ConcurrentDictionary<Type, TypePlan> ByType = new();

    public readonly Func<Component> Create;
    public readonly Action<Component, Component, CopyPlan, object?[]> CopyFields;
    /// <summary>The type remaps something of its own after a copy.</summary>
    public readonly bool HasOnCopied;

    TypePlan(Type type)
    {
        if (ComponentCopiers.Find(type) is { } written)
        {
            Create = written.Create;
            var copy = written.CopyFields;
            CopyFields = (source, copyOf, plan, copies) => copy(source, copyOf, new CopyContext(plan, copies));
            HasOnCopied = written.HasOnCopied;
            return;
        }
        Create = Factory(type);
        CopyFields = Copier(type);
        var m = type.GetMethod(nameof(Component.OnCopied), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, [typeof(Component), typeof(IReadOnlyDictionary<object, object>)], null);
        HasOnCopied = m != null && m.DeclaringType != typeof(Component);
    }

    public static TypePlan Of(Type t) => ByType.GetOrAdd(t, static type => new TypePlan(type));

    static Func<Component> Factory(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.Name} has no parameterless constructor, so it cannot be copied");
        return Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
    }

    static Action<Component, Component, CopyPlan, object?[]> Copier(Type type)
    {
        var srcArg = Expression.Parameter(typeof(Component), "source");
        var dstArg = Expression.Parameter(typeof(Component), "copy");
        var planArg = Expression.Parameter(typeof(CopyPlan), "plan");
        var copiesArg = Expression.Parameter(typeof(object[]), "copies");
        var src = Expression.Variable(type, "s");
        var dst = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(srcArg, type)),
            Expression.Assign(dst, Expression.Convert(dstArg, type)),
        };
        foreach (var f in MethodCache.CopyFields(type))
        {
            Expression read = Expression.Field(src, f);
            body.Add(Expression.Assign(Expression.Field(dst, f), CopyExpression(f.FieldType, read, planArg, copiesArg)));
        }
        var lambda = Expression.Lambda<Action<Component, Component, CopyPlan, object?[]>>(
            Expression.Block([src, dst], body), srcArg, dstArg, planArg, copiesArg);
        return lambda.Compile();
    }

    // looked up only when a class without a written copier is first copied
    static class Reflected
    {
        public static readonly MethodInfo RemapMethod = typeof(CopyPlan).GetMethod(nameof(CopyPlan.Remap))!;
        public static readonly MethodInfo RemapArrayMethod = typeof(TypePlan).GetMethod(nameof(RemapArray), BindingFlags.Static | BindingFlags.NonPublic)!;
        public static readonly MethodInfo RemapListMethod = typeof(TypePlan).GetMethod(nameof(RemapList), BindingFlags.Static | BindingFlags.NonPublic)!;
        public static readonly MethodInfo CopyListMethod = typeof(TypePlan).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;
        public static readonly MethodInfo CopyAnyMethod = typeof(TypePlan).GetMethod(nameof(CopyAny), BindingFlags.Static | BindingFlags.NonPublic)!;
    }

    /// <summary>How a field's value is copied, chosen by its declared type once (the written copiers choose alike).</summary>
    internal enum CopyKind
    {
        /// <summary>Values, strings, sealed classes and arrays of anything but scene references: the copy shares them.</summary>
        Shared,
        /// <summary>A scene reference: its copy when it is part of the template.</summary>
        Remapped,
        RemappedArray,
        RemappedList,
        /// <summary>A list that holds no scene reference: a new list of the same items.</summary>
        CopiedList,
        /// <summary>Bookkeeping collections, object, interfaces and open classes: decided by what is there at copy time.</summary>
        Looked,
    }

    internal static CopyKind KindOf(Type ft)
    {
        if (ft.IsValueType || ft == typeof(string) || ft.IsPointer) return CopyKind.Shared;
        if (IsSceneRef(ft)) return CopyKind.Remapped;
        // arrays of anything but scene references are shared, as they always were
        if (ft.IsArray) return IsSceneRef(ft.GetElementType()!) && ft.GetArrayRank() == 1 ? CopyKind.RemappedArray : CopyKind.Shared;
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
            return MayHoldSceneRef(ft.GetGenericArguments()[0]) ? CopyKind.RemappedList : CopyKind.CopiedList;
        if (ft.IsGenericType)
        {
            var def = ft.GetGenericTypeDefinition();
            // bookkeeping collections start out as copies; rare enough to build through reflection
            if (def == typeof(HashSet<>) || def == typeof(Dictionary<,>) || def == typeof(Queue<>) || def == typeof(Stack<>))
                return CopyKind.Looked;
        }
        // a sealed class that is none of the above holds no scene reference the copy would remap;
        // object, interfaces and open class types: look at what is there at copy time
        return ft.IsSealed ? CopyKind.Shared : CopyKind.Looked;
    }

    static Expression CopyExpression(Type ft, Expression read, ParameterExpression plan, ParameterExpression copies) => KindOf(ft) switch
    {
        CopyKind.Remapped => Expression.Convert(Expression.Call(plan, Reflected.RemapMethod, read, copies), ft),
        CopyKind.RemappedArray => Expression.Call(Reflected.RemapArrayMethod.MakeGenericMethod(ft.GetElementType()!), read, plan, copies),
        CopyKind.RemappedList => Expression.Call(Reflected.RemapListMethod.MakeGenericMethod(ft.GetGenericArguments()[0]), read, plan, copies),
        CopyKind.CopiedList => Expression.Call(Reflected.CopyListMethod.MakeGenericMethod(ft.GetGenericArguments()[0]), read),
        CopyKind.Looked => Expression.Convert(Expression.Call(Reflected.CopyAnyMethod, read, plan, copies), ft),
        _ => read,
    };

    static bool IsSceneRef(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    static bool MayHoldSceneRef(Type t) => !t.IsValueType && t != typeof(string) && (IsSceneRef(t) || !t.IsSealed);

    internal static T?[]? RemapArray<T>(T?[]? source, CopyPlan plan, object?[] copies) where T : class
    {
        if (source == null) return null;
        var copy = new T?[source.Length];
        for (int i = 0; i < source.Length; i++) copy[i] = (T?)CopyAny(source[i], plan, copies);
        return copy;
    }

    internal static List<T>? RemapList<T>(List<T>? source, CopyPlan plan, object?[] copies)
    {
        if (source == null) return null;
        var copy = new List<T>(source.Count);
        for (int i = 0; i < source.Count; i++) copy.Add((T)CopyAny(source[i], plan, copies)!);
        return copy;
    }

    internal static List<T>? CopyList<T>(List<T>? source) => source == null ? null : new List<T>(source);

    /// <summary>The deep copy's rules applied to whatever a field holds at copy time.</summary>
    internal static object? CopyAny(object? value, CopyPlan plan, object?[] copies)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Transform or Component: return plan.Remap(value, copies);
            case Array arr when IsSceneRef(arr.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyAny(arr.GetValue(i), plan, copies), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyAny(item, plan, copies));
                return copy;
            }
            default:
                var t = value.GetType();
                if (t.IsGenericType)
                {
                    var def = t.GetGenericTypeDefinition();
                    // private bookkeeping collections start out as copies, never shared with the original
                    if (def == typeof(HashSet<>) || def == typeof(Dictionary<,>) || def == typeof(Queue<>) || def == typeof(Stack<>))
                        return Activator.CreateInstance(t, value);
                }
                return value;
        }
    }
}
