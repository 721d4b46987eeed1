using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The door between two pillars: a hinged leaf, the zone that opens it, and the marks shown until it stands.</summary>
internal sealed partial class FortificationsKit
{
    public void CreateDoor(StolbController left, StolbController right)
    {
        var d = F.Door;
        float x0 = left.Transform.Position.X + d.Inset;
        float x1 = right.Transform.Position.X - d.Inset;
        var center = new Vector3(Mid(x0, x1), 0, left.Transform.Position.Z);
        float width = x1 - x0;
        float half = Half(width);

        var door = Scene.CreateObject("Door", center);
        var hinge = door.CreateChild("Hinge");
        hinge.Transform.LocalPosition = new Vector3(-half, 0, 0);
        var leaf = hinge.CreateChild("Leaf");
        leaf.Transform.LocalPosition = new Vector3(half, Half(d.Height), 0);
        AddMesh(leaf, PrimitiveMesh.Cube, Wood, new Vector3(width, d.Height, d.Thickness));
        var animator = door.AddComponent<Animator>();
        animator.Controller = _doorController;

        var zoneGo = door.CreateChild("DoorZone");
        ZoneBox(zoneGo, new Vector3(width, d.ZoneHeight, d.ZoneDepth), new Vector3(0, Half(d.ZoneHeight), 0));
        zoneGo.AddComponent<DoorAnimator>().MyAnimator = animator;

        // marks on the ground where the door will stand, until it does: one under each half of the leaf
        var markSize = new Vector3(width * d.MarkWidthShare, 1f, d.MarkDepth);
        var mark1 = Scene.CreateObject("DoorMark_1", center + new Vector3(-Half(half), d.MarkLift, 0));
        AddMesh(mark1, PrimitiveMesh.Plane, Marker, markSize);
        var mark2 = Scene.CreateObject("DoorMark_2", center + new Vector3(Half(half), d.MarkLift, 0));
        AddMesh(mark2, PrimitiveMesh.Plane, Marker, markSize);

        door.SetActive(false);
        Pair(left, right, door, mark1, mark2);
        Pair(right, left, door, mark1, mark2);
    }

    static void Pair(StolbController self, StolbController other, GameObject door, GameObject mark1, GameObject mark2)
    {
        self.DoorObject = door;
        self.DoorStolb = other;
        self.Stolb_2 = BuiltModel(other);
        self.DoorObject_Sprite_1 = mark1;
        self.DoorObject_Sprite_2 = mark2;
    }

    /// <summary>Bools "OpenUp" and "OpenDown" swing the leaf away from whoever comes through.</summary>
    AnimatorController DoorAnimations()
    {
        var d = F.Door;
        var closed = new AnimationClip("DoorClosed", d.ClosedSeconds).AddRotationCurve("Hinge", (0f, Vector3.Zero));
        // positive yaw turns clockwise seen from above: the leaf (pointing +x from its hinge) swings south
        var openUp = new AnimationClip("DoorOpenUp", d.OpenSeconds).AddRotationCurve("Hinge", (0f, Vector3.Zero), (d.OpenSeconds, new Vector3(0, -d.OpenAngle, 0)));
        var openDown = new AnimationClip("DoorOpenDown", d.OpenSeconds).AddRotationCurve("Hinge", (0f, Vector3.Zero), (d.OpenSeconds, new Vector3(0, d.OpenAngle, 0)));
        var c = new AnimatorController("Door").AddBool("OpenUp").AddBool("OpenDown");
        c.DefaultState = c.AddState("Closed", closed);
        c.AddState("OpenUp", openUp);
        c.AddState("OpenDown", openDown);
        c.AddTransition("Closed", "OpenUp").WhenTrue("OpenUp");
        c.AddTransition("Closed", "OpenDown").WhenTrue("OpenDown");
        c.AddTransition("OpenUp", "Closed").WhenFalse("OpenUp");
        c.AddTransition("OpenDown", "Closed").WhenFalse("OpenDown");
        return c;
    }
}
