using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class DebrisTests
{
    static int _made;

    static WallDestroyBrickController Make(FortScene s, Quaternion rotation, float forseZ, float forseX)
    {
        // apart, so two bricks never touch
        var at = new Vector3(10f * _made++, 20, 0);
        var template = s.Kit.Debris;
        var d = template.GetComponent<WallDestroyBrickController>()!;
        d.Forse_Z = forseZ;
        d.Forse_X = forseX;
        var go = TemplatePool.Take(s.Scene, template, at, rotation);
        return go.GetComponent<WallDestroyBrickController>()!;
    }

    [Fact]
    public void Debris_is_pushed_along_its_own_forward_and_right_as_a_force_over_one_step()
    {
        var s = new FortScene();
        s.Scene.Begin();
        var a = Make(s, Quaternion.Identity, 200f, 0f);
        var b = Make(s, MathX.Euler(0, 90, 0), 0f, 100f); // facing +x: its right is -z
        s.Step(2); // Start, then one physics step

        var va = a.RB!.Velocity;
        Assert.Equal(0f, va.X, 3);
        Assert.Equal(200f * 0.02f, va.Z, 2); // velocity change = force x step / mass, not an impulse
        var vb = b.RB!.Velocity;
        Assert.Equal(-100f * 0.02f, vb.Z, 2);
        Assert.Equal(0f, vb.X, 2);
    }

    [Fact]
    public void Two_debris_bricks_spin_differently_and_vanish_after_five_seconds()
    {
        var s = new FortScene();
        s.Scene.Begin();
        var a = Make(s, Quaternion.Identity, 200f, 0f);
        var b = Make(s, Quaternion.Identity, 200f, 0f);
        s.Step(2);
        Assert.NotEqual(Vector3.Zero, a.RB!.AngularVelocity);
        Assert.NotEqual(a.RB.AngularVelocity, b.RB!.AngularVelocity);

        s.StepSeconds(4.9f);
        Assert.True(a.GameObject.ActiveSelf);
        s.StepSeconds(0.2f);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_knocked_out_brick_reuses_finished_debris_with_a_fresh_launch()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        site.LayExactly([0, 1]);
        site.Wall.WallDestroyVoid();
        s.Step(2);
        var first = s.Scene.Find("BrickDebris(Clone)")!;
        s.StepSeconds(5.2f);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, TemplatePool.IdleCount(s.Scene, s.Kit.Debris));

        site.Wall.WallDestroyVoid();
        Assert.True(first.ActiveSelf); // the same object, handed out again
        Assert.Equal(0, TemplatePool.IdleCount(s.Scene, s.Kit.Debris));
        var rb = first.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, rb.Velocity); // its last fall is forgotten until the new push lands
        s.Step(2);
        Assert.True(rb.Velocity.Z > 2f);
        s.StepSeconds(5.2f);
        Assert.False(first.ActiveSelf);
    }
}

public class LaidBrickAnimationTests
{
    [Fact]
    public void The_appearance_animation_ends_with_the_brick_s_own_mesh_shown_and_the_stand_in_hidden()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        site.LayExactly([0]);
        var slot = site.Wall.Slot(0);
        var mesh = slot.GetComponent<MeshRenderer>()!;
        var standIn = slot.Transform.GetChild(0).GameObject;
        Assert.False(mesh.Enabled);
        Assert.True(standIn.ActiveSelf);

        s.StepSeconds(0.4f);
        Assert.True(mesh.Enabled);
        Assert.False(standIn.ActiveSelf);
    }
}

public class BuildZoneTests
{
    [Fact]
    public void Standing_in_the_second_build_zone_changes_nothing()
    {
        var s = new FortScene();
        var zone = s.Kit.CreateBuildZone("BZ", Vector3.Zero, 8);
        s.Step();
        var slots = zone.Transform.GetChild(0);
        Assert.Equal(8, zone.SlotCount);
        for (int i = 0; i < slots.ChildCount; i++) Assert.False(slots.GetChild(i).GameObject.ActiveSelf);

        var character = s.Character(new Vector3(0, 1, 0));
        var bag = s.Kit.AttachBag(character, 4, s.GC, null);
        s.Step();
        var brick = s.Scene.CreateObject("Offered", new Vector3(3, 1, 0));
        bag.CollectZapros(s.Kit.BagFlyingBrick, brick.Transform, 0);
        s.StepSeconds(1f);

        Assert.Same(bag, zone.Bag);
        Assert.Equal(0, zone.Count);
        Assert.Equal(1, bag.Count);
        for (int i = 0; i < slots.ChildCount; i++) Assert.False(slots.GetChild(i).GameObject.ActiveSelf);
    }
}
