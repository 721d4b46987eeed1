using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Slots are the children of a container, in child order, each a resting brick that shows while the
/// slot is full. Walls, the factory, the bags and the build zone all collect them the same way at set-up.
/// </summary>
internal static class SlotContainer
{
    /// <summary>The container's children as slot objects and placements, each resting brick hidden.</summary>
    public static void Collect(Transform container, out GameObject[] objects, out Transform[] placements)
    {
        int n = container.ChildCount;
        objects = new GameObject[n];
        placements = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            var slot = container.GetChild(i);
            slot.GameObject.SetActive(false);
            objects[i] = slot.GameObject;
            placements[i] = slot;
        }
    }
}
