using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;
using Child = Brickfort.Game.WallController.ChildIndex;

namespace Brickfort.Game;

/// <summary>A wall site: its build zone, its slots course by course, and the children its controller reads by index.</summary>
internal sealed partial class FortificationsKit
{
    public WallController CreateWall(string name, Vector3 position, int index, GameController? gc, int[]? courses = null)
    {
        var w = F.Walls;
        courses ??= w.Courses;
        int widest = 0;
        foreach (int c in courses) widest = Math.Max(widest, c);
        float width = widest * w.BrickSize.X;
        float top = courses.Length * w.BrickSize.Y;

        var go = Scene.CreateObject(name, position);
        var zone = ZoneBox(go, new Vector3(width, w.ZoneHeight, w.ZoneDepth), w.ZoneCentre);
        zone.Enabled = false; // locked until both pillars stand

        // the slots, course by course from the bottom, each course centred
        var slots = ChildAt(go, Child.Slots, "Bricks");
        int slot = 0;
        for (int course = 0; course < courses.Length; course++)
        {
            int count = courses[course];
            float y = w.BrickSize.Y * (course + 0.5f);
            for (int k = 0; k < count; k++)
            {
                float x = (k - (count - 1) * 0.5f) * w.BrickSize.X;
                CreateLaidBrick(slots.Transform, "Brick_" + slot, new Vector3(x, y, 0));
                slot++;
            }
        }
        slots.SetActive(false);

        // build marker on the ground on the base side
        var mark = ChildAt(go, Child.BuildMarker, "BuildMarker");
        mark.Transform.LocalPosition = w.MarkerAt;
        AddMesh(mark, PrimitiveMesh.Plane, Marker, new Vector3(width, 1f, w.MarkerDepth));

        var label = ChildAt(go, Child.Counter, "Counter");
        label.Transform.LocalPosition = new Vector3(0, top + w.CounterRise, w.CounterZ);
        var text = Label(label, "0 / " + slot.ToString(System.Globalization.CultureInfo.InvariantCulture), w.CounterFontSize);
        label.SetActive(false);

        var fx = ChildAt(go, Child.CompleteEffect, "CompleteEffect");
        fx.Transform.LocalPosition = new Vector3(0, top, 0);
        Fx.WallComplete.AddTo(fx, playOnAwake: false);

        var wc = go.AddComponent<WallController>();
        wc.Index = index;
        wc.GC = gc;
        wc.layerPlayer = Layers.Mask(GameLayers.Player);
        wc.BrickDestroy = Debris;
        wc.BuildText = text;
        return wc;
    }

    /// <summary>
    /// A laid brick: solid, tagged for the enemies (wall, slot container, slot is the depth they look up),
    /// its own mesh off until the appearance animation of its stand-in ends.
    /// </summary>
    void CreateLaidBrick(Transform container, string name, Vector3 localPosition)
    {
        var w = F.Walls;
        var go = Scene.CreateObject(name, container);
        go.Tag = Tags.WallTriggerForEnemy;
        go.Layer = GameLayers.Wall;
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = MathX.Euler(0, w.SlotYaw, 0);
        var look = w.BrickSize * w.BrickLook;
        var mesh = AddMesh(go, PrimitiveMesh.Cube, Brick, look);
        mesh.Enabled = false;
        go.AddComponent<BoxCollider>().Size = w.BrickSize;

        var anim = go.CreateChild("Appear");
        AddMesh(anim, PrimitiveMesh.Cube, Brick, look);
        anim.AddComponent<Animator>().Controller = AppearController;
        anim.AddComponent<BrickWallAnimatorController>().Mesh = mesh;
    }

    /// <summary>A laid brick grows into its slot; the event at the end shows the brick's own mesh.</summary>
    (AnimationClip, AnimatorController) BrickAppearAnimation()
    {
        float t = F.Walls.AppearSeconds;
        var clip = new AnimationClip("BrickAppear", t)
            .AddScaleCurve("", (0f, new Vector3(F.Walls.AppearFromScale)), (t, Vector3.One))
            .AddEvent(t, nameof(BrickWallAnimatorController.EndAnim));
        var controller = new AnimatorController("BrickAppear");
        controller.DefaultState = controller.AddState("Appear", clip);
        return (clip, controller);
    }
}
