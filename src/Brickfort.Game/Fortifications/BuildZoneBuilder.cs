/*
 * Assembles the site on one object: a trigger box, the slot container, the ground plate, and last
 * the controller, which finds its slots by child index when it starts.
 */
using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The second build site beside the factory: a zone, a container of resting-brick slots and its plate.</summary>
internal sealed partial class FortificationsKit
{
    public BuildControllwe CreateBuildZone(string name, Vector3 position, int slots)
    {
        var b = F.BuildZone;
        var go = Scene.CreateObject(name, position);
        // Raised by half its height, so the box stands on the object's own level.
        ZoneBox(go, b.ZoneSize, new Vector3(0, Half(b.ZoneSize.Y), 0));
        // Created before the plate because BuildControllwe collects its slots from child 0.
        var container = ChildAt(go, BuildControllwe.ChildIndex.Slots, "Slots");
        StackSlots(container, "Slot_", slots, b.Columns, b.SlotSpacing, b.SlotBottom, b.SlotRowHeight, SmallBrick);
        var plate = go.CreateChild("Plate");
        plate.Transform.LocalPosition = new Vector3(0, b.PlateLift, 0);
        AddMesh(plate, PrimitiveMesh.Plane, Marker, new Vector3(b.PlateSize, 1f, b.PlateSize));
        return go.AddComponent<BuildControllwe>();
    }
}
