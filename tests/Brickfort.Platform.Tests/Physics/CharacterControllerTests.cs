/*
 * Checks how a character controller moves among walls, bodies, triggers and the ground. Yard
 * builds the shared layout, and the tests then call Move directly without stepping the scene, so
 * the position, flags and grounded state they read come from Move alone and no gravity pulls the
 * player.
 */
using System.Numerics;
using Brickfort.Platform;
using static Brickfort.Platform.Tests.Physics.PhysicsFixture;

namespace Brickfort.Platform.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>Ground at y = 0, a wall whose near face is at x = 2.5 (z from -5 to 5), a player capsule standing at the origin.</summary>
    static (Scene s, CharacterController cc) Yard(float wallYaw = 0f)
    {
        var s = NewScene();
        Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        Box(s, "wall", new Vector3(3, 1, 0), new Vector3(1, 2, 10), yaw: wallYaw);
        var player = s.CreateObject("player", new Vector3(0, 1, 0));
        var cc = player.Add<CharacterController>();
        return (s, cc);
    }

    [Fact]
    public void Walking_into_a_wall_stops_at_it()
    {
        var (s, cc) = Yard();
        CollisionFlags flags = default;
        // Asks for 6 m in all while the wall allows 2, so the flags kept from the last call
        // describe a player already pressed against it.
        for (int i = 0; i < 60; i++) flags = cc.Move(new Vector3(0.1f, 0, 0));
        AssertNear(new Vector3(2f, 1f, 0f), cc.Transform.Position, 0.01f, "against the wall");
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it()
    {
        var (s, cc) = Yard();
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0.1f, 0, 0.1f));
        // Both axes ask for 4 m: x is cut off at 2, while z has to keep its full distance.
        AssertNear(new Vector3(2f, 1f, 4f), cc.Transform.Position, 0.01f, "slid along the wall");
    }

    [Fact]
    public void A_fast_move_does_not_tunnel_through_a_thin_wall()
    {
        var (s, cc) = Yard();
        // One move that would end at x = 8, beyond the far face at 3.5, so checking only the end
        // position would miss the wall.
        cc.Move(new Vector3(8f, 0, 0));
        AssertNear(2f, cc.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Rigid_bodies_and_rotated_walls_block_it_but_triggers_and_its_own_children_do_not()
    {
        // The player starts within the turned wall's footprint, x from -2 to 8, and has to be able
        // to walk out of it towards -z.
        var (s, cc) = Yard(wallYaw: 90f); // turned wall: now 10 wide along x, face at z = -0.5 ... z = 0.5 around x = 3
        Box(s, "zone", new Vector3(0, 1, -3), new Vector3(2), trigger: true);
        var bag = s.CreateObject("bag", cc.Transform);
        // The bag reaches from 0.55 to 1.05 m ahead of the player's centre, just outside its
        // radius, so it would block the walk if it counted as an obstacle.
        bag.Transform.LocalPosition = new Vector3(0, 0, -0.8f);
        bag.Add<BoxCollider>(b => b.Size = new Vector3(0.5f));
        var enemy = s.CreateObject("enemy", new Vector3(0, 1, -6));
        enemy.Add<CapsuleCollider>();
        enemy.Add<Rigidbody>(r => r.IsKinematic = true);

        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0, 0, -0.1f));
        // through the zone, stopped by the enemy: capsules touch at 1 m apart
        AssertNear(-5f, cc.Transform.Position.Z, 0.02f, "stopped by the enemy");

        cc.Transform.Position = new Vector3(3, 1, -3);
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0, 0, 0.1f));
        AssertNear(-1f, cc.Transform.Position.Z, 0.02f, "stopped by the turned wall");
    }

    [Fact]
    public void A_disabled_controller_does_not_move()
    {
        var (s, cc) = Yard();
        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.Equal(new Vector3(0, 1, 0), cc.Transform.Position);
    }

    [Fact]
    public void It_is_grounded_only_while_touching_what_is_below()
    {
        var (s, cc) = Yard();
        cc.Move(Vector3.Zero);
        Assert.True(cc.IsGrounded);
        cc.Transform.Position = new Vector3(0, 1.5f, 0);
        // Half a metre up, a sideways move has to clear the grounded state left by the previous
        // call.
        cc.Move(new Vector3(0.1f, 0, 0));
        Assert.False(cc.IsGrounded);
        // Asks for 1 m down with only 0.5 m free, so the move ends at the ground.
        cc.Move(new Vector3(0, -1f, 0));
        Assert.True(cc.IsGrounded);
        AssertNear(1f, cc.Transform.Position.Y, 0.01f, "standing on the ground");
    }
}
