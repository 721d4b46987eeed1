using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class PlayerMovementTests
{
    static readonly Vector2 Press = new(640, 200);

    /// <summary>Runs frames until exactly one more physics step has run (a 1/60 s frame holds at most one).</summary>
    static void PhysicsStep(PlayerRig r)
    {
        long n = r.Scene.Clock.FixedStepCount;
        while (r.Scene.Clock.FixedStepCount == n) r.Step();
    }

    [Theory]
    // width, height, drag offset from the press, expected input
    [InlineData(220, 220, 55, 0, 0.5, 0)]
    [InlineData(220, 220, 0, -22, 0, -0.2)]
    [InlineData(220, 220, 300, 0, 1, 0)]             // beyond the half-width: length exactly 1, knob on the edge
    [InlineData(220, 220, 100, 100, 0.70710678, 0.70710678)]
    [InlineData(300, 100, 0, 30, 0, 0.2)]             // wide background: the vertical input is scaled by the width too
    [InlineData(100, 300, 0, 20, 0, 0.4)]             // tall background: still the width
    public void Joystick_input_is_scaled_by_the_background_width_on_both_axes(float w, float h, float dx, float dy, float ix, float iy)
    {
        var r = new PlayerRig();
        r.JoystickBG.SizeDelta = new Vector2(w, h);
        r.Drag(Press, new Vector2(dx, dy));

        Assert.Equal(ix, r.PC.Input.X, 4);
        Assert.Equal(iy, r.PC.Input.Y, 4);
        Assert.True(r.PC.Moving);
        Assert.True(r.PC.isMovement);
        // the knob sits at input x half the width, input y half the height
        Assert.Equal(ix * w * 0.5f, r.Knob.AnchoredPosition.X, 3);
        Assert.Equal(iy * h * 0.5f, r.Knob.AnchoredPosition.Y, 3);
        Assert.True(r.PC.PlayerAnimator!.GetBool("Moove"));
    }

    [Fact]
    public void The_background_comes_under_the_finger_and_goes_home_on_release_and_the_character_stops_at_once()
    {
        var r = new PlayerRig();
        var home = r.JoystickBG.Position;
        r.Drag(Press, new Vector2(80, 0));
        Assert.Equal(Press, r.JoystickBG.Position);
        PhysicsStep(r);
        var walked = r.Player.Position;

        r.Release(Press + new Vector2(80, 0));
        Assert.False(r.PC.Moving);
        Assert.False(r.PC.isMovement);
        Assert.Equal(Vector2.Zero, r.PC.Input);
        Assert.Equal(Vector2.Zero, r.Knob.AnchoredPosition);
        Assert.Equal(home, r.JoystickBG.Position);
        Assert.False(r.PC.PlayerAnimator!.GetBool("Moove"));
        PhysicsStep(r);
        Assert.Equal(walked, r.Player.Position);
    }

    [Theory]
    // angle of the stick from straight up (degrees), whether the facing turns
    [InlineData(0.0, true)]     // exactly up turns
    [InlineData(0.5, false)]    // within a degree of up, but not up: the facing stays
    [InlineData(-0.9, false)]
    [InlineData(1.5, true)]
    [InlineData(150.0, true)]
    public void The_facing_follows_the_stick_except_within_one_degree_of_straight_up(double degrees, bool turns)
    {
        var r = new PlayerRig();
        r.Player.EulerAngles = new Vector3(0, 90, 0); // facing east
        float a = (float)(degrees * Math.PI / 180);
        r.Drag(Press, new Vector2(MathF.Sin(a), MathF.Cos(a)) * 60f);
        var before = r.Player.Position;
        PhysicsStep(r);

        var forward = r.Player.Forward;
        if (turns) Assert.True(MathX.Angle(forward, MathX.Right) > 1f);
        else Assert.True(MathX.Angle(forward, MathX.Right) < 1e-3f);
        // either way one step of Speed along the facing, with no time factor
        var moved = r.Player.Position - before;
        Assert.Equal(r.PC.Speed, new Vector2(moved.X, moved.Z).Length(), 4);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), forward) > 0.999f);
    }

    [Fact]
    public void A_turn_is_at_most_Speed_radians_per_physics_step()
    {
        var r = new PlayerRig();
        r.Player.EulerAngles = new Vector3(0, 90, 0);
        r.Drag(Press, new Vector2(-60, 0)); // due west: half a turn away
        PhysicsStep(r);
        Assert.Equal(r.PC.Speed * MathX.Rad2Deg, MathX.Angle(r.Player.Forward, MathX.Right), 2);
    }

    [Fact]
    public void A_drag_held_at_the_centre_walks_on_forward_without_turning()
    {
        var r = new PlayerRig();
        r.Player.EulerAngles = new Vector3(0, 90, 0);
        r.Drag(Press, Vector2.Zero);
        Assert.True(r.PC.Moving);
        Assert.Equal(Vector2.Zero, r.PC.Input);
        var before = r.Player.Position;
        PhysicsStep(r);
        Assert.True(MathX.Angle(r.Player.Forward, MathX.Right) < 1e-3f);
        Assert.Equal(before.X + r.PC.Speed, r.Player.Position.X, 4);
    }

    [Theory]
    [InlineData(true, 3.0f)]
    [InlineData(false, 3.0f)]
    [InlineData(false, 0.2f)]
    [InlineData(true, -4f)]
    public void After_every_physics_step_the_character_stands_at_height_one_and_a_half(bool walking, float y)
    {
        var r = new PlayerRig();
        if (walking) r.Drag(Press, new Vector2(0, 50));
        var p = r.Player.Position;
        r.Player.Position = new Vector3(p.X, y, p.Z);
        PhysicsStep(r);
        Assert.Equal(1.5f, r.Player.Position.Y);
    }

    [Fact]
    public void The_camera_rig_closes_a_share_of_the_distance_and_rests_within_half_a_unit()
    {
        var r = new PlayerRig();
        var rig = r.PC.CameraTransform!;
        rig.Position = r.Player.Position + new Vector3(10, 0, 0);
        PhysicsStep(r);
        Assert.Equal(9f, Vector3.Distance(rig.Position, r.Player.Position), 3);

        var near = r.Player.Position + new Vector3(0.4f, 0, 0);
        rig.Position = near;
        PhysicsStep(r);
        Assert.Equal(near, rig.Position);
    }

    [Fact]
    public void The_camera_looks_down_at_the_character_from_behind()
    {
        var r = new PlayerRig();
        var cam = r.Scene.MainCamera!;
        var toPlayer = Vector3.Normalize(r.Player.Position - cam.Transform.Position);
        Assert.True(MathX.Angle(cam.Transform.Forward, toPlayer) < 10f);
        Assert.True(cam.Transform.Position.Z < r.Player.Position.Z);
    }
}
