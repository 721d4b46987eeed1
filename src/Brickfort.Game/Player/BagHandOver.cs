using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The two moves every bag makes, the character's and each worker's alike: take a brick from a factory
/// slot into the next free bag slot, and give the top brick to a wall slot. Both launch a flying brick;
/// neither looks at capacity, which each bag decides for itself before calling.
/// </summary>
internal static class BagHandOver
{
    /// <summary>
    /// Frees the factory's slot <paramref name="i"/> and flies a copy of <paramref name="flyingTemplate"/>
    /// from the offered brick into bag slot <paramref name="bagCount"/> + 1. Returns the new top index,
    /// or <paramref name="bagCount"/> unchanged when the offered brick is gone already.
    /// </summary>
    public static int TakeFromFactory(Scene scene, FactoryController? factory, GameObject flyingTemplate, Transform offered, int i,
        Transform[] slots, GameObject[] shown, int bagCount)
    {
        if (offered == null || offered.GameObject.IsDestroyed) return bagCount;
        if (factory != null)
        {
            if ((uint)i < (uint)factory.ActiveBricks.Length) factory.ActiveBricks[i] = null;
            factory.ValueMinus();
        }
        bagCount++;

        var copy = scene.Pool.Take(flyingTemplate, offered.Position, offered.Rotation);

        // a brick still riding the conveyor goes; a resting one is only hidden, freeing its slot
        var brick = offered.GameObject;
        if (brick.Name == FactoryController.KonveerCloneName) scene.Pool.Give(brick);
        else brick.SetActive(false);

        copy.GetComponent<BrickController>()?.StartMoove(slots[bagCount], shown[bagCount], false, null);
        return bagCount;
    }

    /// <summary>
    /// Reserves the wall's slot and flies the top brick there. Returns the new top index, or
    /// <paramref name="bagCount"/> unchanged when the bag is empty or its top brick is still flying in.
    /// </summary>
    public static int GiveToWall(Scene scene, GameObject? flyingTemplate, Transform[] slots, GameObject[] shown, int bagCount,
        Transform MoveTransform, GameObject ActivateObject, WallController WC, int lastindex)
    {
        if (bagCount < 0 || bagCount >= shown.Length) return bagCount;
        // the top brick is still flying in: the wall asks again later
        if (!shown[bagCount].ActiveSelf) return bagCount;
        if (flyingTemplate == null || WC == null) return bagCount;

        WC.SuccesfullBuild(lastindex);

        var top = slots[bagCount];
        var copy = scene.Pool.Take(flyingTemplate, top.Position, top.Rotation);
        shown[bagCount].SetActive(false);
        bagCount--;

        copy.GetComponent<BrickController>()?.StartMoove(MoveTransform, ActivateObject, true, WC);
        return bagCount;
    }
}
