/*
 * Checks the small moving pieces around a wall: the debris brick that a blow throws out, the
 * appearance animation of a laid brick, and a build zone that takes no bricks. Each test builds
 * its own FortScene, steps it by frames or seconds, and reads the result from components and child
 * objects. Debris comes out of the scene's pool, so some tests follow one object through launch,
 * switch-off and a second hand-out, where anything left over from its first life would show.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class DebrisTests
{
    /// <summary>
    /// Grows over the whole class and is never reset, so bricks from different calls start 10 m
    /// apart; only the spacing matters, not the first value.
    /// </summary>
    static int _made;

    static WallDestroyBrickController Make(FortScene s, Quaternion rotation, float forseZ, float forseX)
    {
        // apart, so two bricks never touch
        var at = new Vector3(10f * _made++, 20, 0);
        var template = s.Kit.Debris;
        // The push is written to the kit's template before a brick is taken from it. Both values
        // are set on each call, or a later brick would start with the forces of the one before.
        var d = template.GetComponent<WallDestroyBrickController>()!;
        d.Forse_Z = forseZ;
        d.Forse_X = forseX;
        var go = s.Scene.Pool.Take(template, at, rotation);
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

        // velocity change = force x step / mass (4 m/s here), not an impulse (200 m/s); the brick's drag
        // takes a little off in the same step
        var va = a.RB!.Velocity;
        Assert.Equal(0f, va.X, 3);
        // 200 x 0.02 = 4 m/s is the upper limit, and the factor 0.98 leaves 2 % for drag, so 3.92
        // to 4 passes. For the negative push below the bounds swap places: -2 to -1.96.
        Assert.InRange(va.Z, 200f * 0.02f * 0.98f, 200f * 0.02f);
        var vb = b.RB!.Velocity;
        Assert.InRange(vb.Z, -100f * 0.02f, -100f * 0.02f * 0.98f);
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

        // Two frames plus 4.9 s fall short of the five-second life and 0.2 s more goes past it,
        // which pins the switch-off from both sides.
        s.StepSeconds(4.9f);
        Assert.True(a.GameObject.ActiveSelf);
        s.StepSeconds(0.2f);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
    }

    [Fact]
    public void Debris_at_rest_on_the_floor_leaves_the_physics_world_but_stays_in_sight_until_its_time_is_up()
    {
        var s = new FortScene();
        s.Kit.CreateDebrisFloor(Vector3.Zero, new Vector2(40, 40));
        s.Scene.Begin();
        var d = s.Scene.Pool.Take(s.Kit.Debris, new Vector3(0, 0.5f, 0), Quaternion.Identity).GetComponent<WallDestroyBrickController>()!;
        var box = d.GetComponent<BoxCollider>()!;
        s.Step(2);
        Assert.True(d.RB!.Enabled);
        Assert.True(s.StepUntil(() => !d.RB.Enabled, 270), "the brick never came to rest");
        Assert.False(box.Enabled);
        Assert.True(d.GameObject.ActiveSelf);
        Assert.InRange(d.Transform.Position.Y, 0f, 0.5f); // on the floor, not through it
        s.StepSeconds(5f);
        Assert.False(d.GameObject.ActiveSelf);

        // handed out again it is a body again
        var again = s.Scene.Pool.Take(s.Kit.Debris, new Vector3(0, 3f, 0), Quaternion.Identity);
        // The pool returns the very object that came to rest, so the body and collider switched
        // off on the floor have to be switched on again by the hand-out.
        Assert.Same(d.GameObject, again);
        Assert.True(d.RB.Enabled);
        Assert.True(box.Enabled);
    }

    [Fact]
    public void A_knocked_out_brick_reuses_finished_debris_with_a_fresh_launch()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        site.LayExactly([0, 1]);
        // Both bricks lie in the bottom course, so either may go first. The wait below outlasts
        // the debris life and leaves the object as the pool's single idle entry.
        site.Wall.WallDestroyVoid();
        s.Step(2);
        var first = s.Scene.Find("BrickDebris(Clone)")!;
        s.StepSeconds(5.2f);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, s.Scene.Pool.IdleCount(s.Kit.Debris));

        site.Wall.WallDestroyVoid();
        Assert.True(first.ActiveSelf); // the same object, handed out again
        Assert.Equal(0, s.Scene.Pool.IdleCount(s.Kit.Debris));
        var rb = first.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, rb.Velocity); // its last fall is forgotten until the new push lands
        s.Step(2);
        Assert.True(Vector3.Dot(rb.Velocity, site.Wall.Slot(1).Transform.Forward) > 2f, $"velocity {rb.Velocity}");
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

        // Finding the bag proves that the zone noticed the character, so the zero count and the
        // brick still in the bag do not come from a missed contact.
        Assert.Same(bag, zone.Bag);
        Assert.Equal(0, zone.Count);
        Assert.Equal(1, bag.Count);
        for (int i = 0; i < slots.ChildCount; i++) Assert.False(slots.GetChild(i).GameObject.ActiveSelf);
    }
}
