using System.Runtime.CompilerServices;

namespace Brickfort.Platform;

/// <summary>
/// What the window draws in the 3D world: the live mesh renderers, particle effects and world-space
/// texts of one scene (live = awake, enabled and active in the hierarchy). Components enter and
/// leave these lists as they become live or stop being live, so drawing never searches the scene.
/// The order inside a list is not meaningful (removal swaps the last entry into the gap).
/// </summary>
public sealed class RenderList
{
    static readonly ConditionalWeakTable<Scene, RenderList> ByScene = new();
    static readonly ConditionalWeakTable<Scene, RenderList>.CreateValueCallback Create = static _ => new RenderList();

    internal readonly List<MeshRenderer> Meshes = new();
    internal readonly List<ParticleEffect> Particles = new();
    internal readonly List<WorldText> Texts = new();

    RenderList() { }

    public static RenderList Of(Scene scene) => ByScene.GetValue(scene, Create);

    internal void Reserve(int meshes, int particles, int texts)
    {
        Meshes.EnsureCapacity(meshes);
        Particles.EnsureCapacity(particles);
        Texts.EnsureCapacity(texts);
    }

    public IReadOnlyList<MeshRenderer> MeshRenderers => Meshes;
    public IReadOnlyList<ParticleEffect> ParticleEffects => Particles;
    public IReadOnlyList<WorldText> WorldTexts => Texts;

    internal static void Add<T>(List<T> list, T item, ref int index) where T : class
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    /// <summary>Swap-removes the item; <paramref name="setIndex"/> tells the moved item its new slot.</summary>
    internal static void Remove<T>(List<T> list, ref int index, Action<T, int> setIndex) where T : class
    {
        if (index < 0) return;
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
        index = -1;
    }
}

public static class RenderListExtensions
{
    /// <summary>The scene's live renderers, effects and world texts, for the window.</summary>
    public static RenderList Renderables(this Scene scene) => RenderList.Of(scene);
}
