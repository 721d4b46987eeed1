/*
 * Exercises rigid bodies through the scene: forces, drag, frozen axes, spin, landing, sleeping,
 * walls and kinematic motion. A typical test builds a scene with the fixture's helpers, sets up a
 * body, runs a number of 0.02 s steps and compares the outcome with a value worked out by hand, so
 * step counts are part of the expected numbers. DropBrick supplies a brick above a ground whose
 * top is at y = 0, and Walker keeps an enemy pressing forward against whatever stops it.
 */
using System.Numerics;
using Brickfort.Platform;
using static Brickfort.Platform.Tests.Physics.PhysicsFixture;

namespace Brickfort.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>Sets the body's velocity every physics step, as the game's walking enemies do.</summary>
    sealed class Walker : Component
    {
        public Vector3 Velocity;
        /// <summary>
        /// Written anew at every physics step, so speed that a wall takes away in one step is back
        /// in the next and the enemy keeps pushing. The object needs a Rigidbody, or this line
        /// throws.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = Velocity;
    }

    static Rigidbody FreeBall(Scene s, float mass = 2f)
    {
        // No ground is made here, so the ball meets no contact. The default mass of 2 tells the
        // modes that divide by mass from those that do not.
        var go = s.CreateObject("ball", new Vector3(0, 5, 0));
        go.Add<SphereCollider>();
        return Body(go, mass, gravity: false);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N * 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² * 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 Ns / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_changes_velocity_at_the_next_step_by_its_mode(ForceMode mode, float expected)
    {
        var s = NewScene();
        var rb = FreeBall(s);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // The force is only stored by AddForce; velocity must not change before a step runs.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Run(1);
        AssertNear(new Vector3(expected, 0, 0), rb.Velocity, 1e-5f, "velocity");
        // Position moves by the new velocity, not the old one: an impulse giving 5 m/s shifts the
        // ball 5 * 0.02 = 0.1 m in the same step.
        AssertNear(new Vector3(expected * Step, 5, 0), rb.Position, 1e-5f, "position");
        // A second step without a new AddForce shows that the stored force was used up once and
        // not applied again.
        s.Run(1);
        AssertNear(new Vector3(expected, 0, 0), rb.Velocity, 1e-5f, "velocity after a step without force");
    }

    [Fact]
    public void Gravity_and_drag_act_per_second()
    {
        var s = NewScene();
        var rb = FreeBall(s);
        rb.UseGravity = true;
        s.Run(50);
        AssertNear(-9.81f, rb.Velocity.Y, 1e-3f, "after one second");
        rb.UseGravity = false;
        rb.Drag = 1f;
        s.Run(1);
        // Drag divides the speed by 1 + Drag * Step: 9.81 / 1.02 = 9.6176. Multiplying by 0.98
        // would give 9.6138, which the tolerance of 0.001 rejects.
        AssertNear(-9.81f / (1f + Step), rb.Velocity.Y, 1e-3f, "after one step of drag");
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, 1f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1f, 0f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ, 1f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePosition, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 1f, 1f, 1f)]
    public void Frozen_axes_neither_move_nor_keep_velocity(RigidbodyConstraints frozen, float mx, float my, float mz)
    {
        var s = NewScene();
        var rb = FreeBall(s);
        rb.UseGravity = true;
        rb.Constraints = frozen;
        rb.Velocity = new Vector3(1, 1, 1);
        // Pushes along z at 50 / 2 = 25 m/s, so a frozen z has to hold against a force as well as
        // against the velocity set above.
        rb.AddForce(new Vector3(0, 0, 50), ForceMode.Impulse);
        // Free y rises at first and then falls: over ten steps it adds up to 0.02 * (10 - 0.1962 *
        // 55), about -0.016 m. That is small but not zero, which is what the check below needs.
        s.Run(10);
        Vector3 moved = rb.Position - new Vector3(0, 5, 0);
        // The factors only say frozen (0) or free (anything else), and the comparison is exact: a
        // frozen axis may not drift by even a rounding error.
        Assert.Equal(mx == 0, moved.X == 0);
        Assert.Equal(my == 0, moved.Y == 0);
        Assert.Equal(mz == 0, moved.Z == 0);
        Assert.Equal(mx == 0, rb.Velocity.X == 0);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, false, false, false)]
    [InlineData(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, false, true, false)]
    [InlineData(RigidbodyConstraints.None, true, true, true)]
    public void Frozen_rotation_axes_do_not_turn(RigidbodyConstraints frozen, bool x, bool y, bool z)
    {
        var s = NewScene();
        var go = s.CreateObject("brick", new Vector3(0, 5, 0));
        go.Add<BoxCollider>(b => b.Size = new Vector3(1, 0.5f, 0.25f));
        var rb = Body(go, gravity: false, constraints: frozen);
        // Degrees per second. Five steps are 0.1 s, so 30 about y alone turns the brick by about
        // 3°, above the 1° asked for below.
        rb.AngularVelocity = new Vector3(20, 30, 40);
        s.Run(5);
        Vector3 w = rb.AngularVelocity;
        // A frozen axis must lose its spin entirely, and a free one must keep some, so both
        // directions of the rule are checked.
        Assert.Equal((x, y, z), (w.X != 0, w.Y != 0, w.Z != 0));
        if (frozen == RigidbodyConstraints.FreezeRotation) Assert.Equal(Quaternion.Identity, rb.Rotation);
        else Assert.True(MathX.Angle(Quaternion.Identity, rb.Rotation) > 1f);
    }

    [Fact]
    public void AddTorque_spins_a_brick_up_to_the_angular_speed_limit()
    {
        var s = NewScene();
        var go = s.CreateObject("brick", new Vector3(0, 5, 0));
        go.Add<BoxCollider>(b => b.Size = new Vector3(1, 0.5f, 0.25f));
        var rb = Body(go, gravity: false);
        // Without this, drag would lower the spin and the plain torque formula below would not
        // hold.
        rb.AngularDrag = 0;
        // Over one step this gives 0.01 * 0.02 / 0.08854 = 0.00226 rad/s, or about 0.129°/s, since
        // angular velocity is kept in degrees.
        rb.AddTorque(new Vector3(0, 0.01f, 0));
        s.Run(1);
        // inertia about y of a 1 x 0.25 footprint: m (1² + 0.25²) / 12
        float expected = 0.01f * Step / ((1f + 0.0625f) / 12f) * MathX.Rad2Deg;
        AssertNear(expected, rb.AngularVelocity.Y, 1e-3f, "spin");
        // Far more than one step may turn into spin. The limit is checked on the length of the
        // vector, not on each axis by itself.
        rb.AddTorque(new Vector3(500, -500, 500));
        s.Run(1);
        AssertNear(rb.MaxAngularVelocity, rb.AngularVelocity.Length(), 1e-2f, "clamped spin");
    }

    /// <summary>
    /// The ground's top is at y = 0 and the brick's centre starts at y = 2, so an untilted brick
    /// falls 1.75 m until its half height of 0.25 touches. Tilt is set before the collider and body
    /// are added, velocity and spin after.
    /// </summary>
    static (Scene s, Rigidbody brick) DropBrick(Vector3 euler, Vector3 velocity = default, Vector3 spin = default)
    {
        var s = NewScene();
        Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var go = s.CreateObject("brick", new Vector3(0, 2, 0));
        go.Transform.EulerAngles = euler;
        go.Add<BoxCollider>(b => b.Size = new Vector3(1, 0.5f, 0.5f));
        var rb = Body(go);
        rb.Velocity = velocity;
        rb.AngularVelocity = spin;
        return (s, rb);
    }

    [Fact]
    public void A_falling_brick_lands_bounces_a_little_and_comes_to_rest_on_the_ground()
    {
        var (s, rb) = DropBrick(Vector3.Zero);
        float lowest = float.MaxValue, bounce = 0;
        for (int i = 0; i < 200; i++)
        {
            s.Run(1);
            lowest = MathF.Min(lowest, rb.Position.Y);
            // The centre rests at 0.25, so dropping under 0.3 marks the landing; upward speed
            // counts as a bounce from then on.
            if (lowest < 0.3f) bounce = MathF.Max(bounce, rb.Velocity.Y);
        }
        Assert.InRange(bounce, 0.3f, 2f);
        // The upper end demands that the brick really reached the ground, the lower end lets it
        // sink in by at most 5 cm.
        Assert.InRange(lowest, 0.2f, 0.25f);
        AssertNear(0.25f, rb.Position.Y, 0.01f, "resting height");
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Theory]
    [InlineData(0f, 0f, 35f)]
    [InlineData(20f, 45f, 10f)]
    [InlineData(80f, 0f, 0f)]
    public void A_tilted_brick_tumbles_and_settles_flat(float x, float y, float z)
    {
        var (s, rb) = DropBrick(new Vector3(x, y, z), spin: new Vector3(90, 0, 60));
        float maxSpinAfterLanding = 0;
        for (int i = 0; i < 400; i++)
        {
            s.Run(1);
            if (rb.Position.Y < 1f) maxSpinAfterLanding = MathF.Max(maxSpinAfterLanding, rb.AngularVelocity.Length());
        }
        Assert.True(maxSpinAfterLanding > 20f, $"spin after landing {maxSpinAfterLanding}");
        Assert.True(rb.IsSleeping);
        // one face down: some local axis stands (almost) vertical, and the centre rests at that half size
        var up = new[] { rb.Transform.Right, rb.Transform.Up, rb.Transform.Forward };
        // Half sizes in the same order as the axes above. A brick standing on its end has axis 0
        // vertical and must rest at 0.5, otherwise at 0.25.
        var half = new[] { 0.5f, 0.25f, 0.25f };
        // The absolute value counts an axis pointing down as vertical too, since either of two
        // opposite faces may end up below.
        int axis = Enumerable.Range(0, 3).MaxBy(i => MathF.Abs(up[i].Y));
        // 0.99 is the cosine of about 8°, the largest tilt that still passes as flat.
        Assert.True(MathF.Abs(up[axis].Y) > 0.99f, $"tilt {up[axis]}");
        AssertNear(half[axis], rb.Position.Y, 0.02f, "resting height");
    }

    [Fact]
    public void A_flung_debris_brick_never_sinks_into_the_ground_and_stops()
    {
        var (s, rb) = DropBrick(new Vector3(0, 30, 0));
        rb.AddForce(rb.Transform.Forward * 200f);
        rb.AddForce(rb.Transform.Right * 60f);
        rb.AddTorque(new Vector3(-350, 480, 120));
        for (int i = 0; i < 500; i++)
        {
            s.Run(1);
            // Checked after every step, because a brick that dips through the ground and is pushed
            // back out would look right at the end.
            Assert.True(rb.Collider().Bounds.Min.Y > -0.05f, $"step {i}: sank to {rb.Collider().Bounds.Min.Y}");
        }
        Assert.True(rb.IsSleeping);
        Assert.True(rb.Position.Z > 1f, "flung forward");
    }

    [Fact]
    public void An_enemy_walking_into_a_row_of_bricks_is_stopped_at_the_wall()
    {
        var s = NewScene();
        Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        // Seven unit bricks side by side, covering x from -3.5 to 3.5. The enemy at x = 0.3 is
        // wide enough to press on the joint at x = 0.5, and the joint must not shift it sideways.
        for (int i = -3; i <= 3; i++) Box(s, $"brick {i}", new Vector3(i, 0.5f, 5), new Vector3(1));
        var enemy = s.CreateObject("enemy", new Vector3(0.3f, 1f, 0));
        enemy.Add<CapsuleCollider>();
        Body(enemy, constraints: RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY);
        enemy.Add<Walker>(w => w.Velocity = new Vector3(0, 0, 3));

        // Three seconds at 3 m/s would carry the enemy 9 m, well past the wall, so standing at z =
        // 4 means it was held there.
        s.Run(150);

        var rb = enemy.GetComponent<Rigidbody>()!;
        // brick faces at z = 4.5, capsule radius 0.5
        AssertNear(new Vector3(0.3f, 1f, 4f), rb.Position, 0.02f, "stopped in front of the wall");
        Assert.Equal(Quaternion.Identity, rb.Rotation);
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("the parent it was moved under")]
    [InlineData("itself, once its rigid body is gone")]
    public void A_wall_moved_into_an_enemys_way_by_what_it_hangs_on_stops_it_there(string moved)
    {
        var s = NewScene();
        var holder = s.CreateObject("holder", new Vector3(20, 0, 0));
        var other = s.CreateObject("other holder", new Vector3(40, 0, 0));
        var wall = Box(s, "wall", new Vector3(20, 1, 5), new Vector3(6, 2, 1)).GameObject;
        // The wall keeps its place in the world and so sits at (0, 1, 5) relative to the holder;
        // moving the holder to the origin later puts it in the enemy's way.
        wall.Transform.SetParent(holder.Transform);
        // Matches the last case alone, where the wall starts with a kinematic body that is
        // destroyed later.
        if (moved.Contains("rigid body")) Body(wall).IsKinematic = true;
        var enemy = s.CreateObject("enemy", new Vector3(0, 1, 0));
        enemy.Add<CapsuleCollider>();
        Body(enemy, gravity: false, constraints: RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY);
        enemy.Add<Walker>(w => w.Velocity = new Vector3(0, 0, 3));
        // Lets the wall go through steps at its old place first, so the move below has to be
        // noticed afterwards. The enemy covers only 0.3 m meanwhile.
        s.Run(5);

        switch (moved)
        {
            case "itself": wall.Transform.Position = new Vector3(0, 1, 5); break;
            case "its parent": holder.Transform.Position = Vector3.Zero; break;
            case "the parent it was moved under":
                wall.Transform.SetParent(other.Transform);
                s.Run(5);
                // Under this parent the wall's offset is (20 - 40, 1, 5) = (-20, 1, 5), so a
                // parent at x = 20 brings it to x = 0.
                other.Transform.Position = new Vector3(20, 0, 0);
                break;
            default:
                s.Destroy(wall.GetComponent<Rigidbody>()!);
                // Steps run between the loss of the body and the move, so the wall has to be
                // followed as a collider without one.
                s.Run(5);
                wall.Transform.Position = new Vector3(0, 1, 5);
                break;
        }
        s.Run(150);

        // the wall's face at z = 4.5, the capsule's radius 0.5
        AssertNear(4f, enemy.Transform.Position.Z, 0.02f, "stopped in front of the wall");
    }

    [Fact]
    public void An_enemy_walking_into_a_slanted_wall_slides_along_it()
    {
        var s = NewScene();
        Box(s, "wall", new Vector3(0, 1, 6), new Vector3(20, 2, 1), yaw: 45f);
        var enemy = s.CreateObject("enemy", new Vector3(0, 1, 0));
        enemy.Add<CapsuleCollider>();
        Body(enemy, gravity: false, constraints: RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY);
        enemy.Add<Walker>(w => w.Velocity = new Vector3(0, 0, 3));
        s.Run(250); // reaches the wall after about 1.5 s
        var p = enemy.Transform.Position;
        // signed distance from the wall's middle plane, whose normal is (1, 0, 1)/√2: half the
        // thickness plus the capsule's radius
        float offset = (p.X + p.Z - 6f) / MathF.Sqrt(2f);
        AssertNear(-1f, offset, 0.03f, "distance from the wall");
        // Of 3 m/s along z, a wall at 45° leaves up to 1.5 m/s towards -x. In the roughly 3.5 s
        // after contact that is about -5 m, so -2 leaves room to spare.
        Assert.True(p.X < -2f, $"slid sideways to {p}");
    }

    [Fact]
    public void Two_bodies_that_meet_push_each_other_apart_by_their_masses()
    {
        var s = NewScene();
        var a = s.CreateObject("a", new Vector3(-2, 0, 0));
        a.Add<SphereCollider>();
        var ra = Body(a, mass: 1f, gravity: false);
        var b = s.CreateObject("b", new Vector3(2, 0, 0));
        b.Add<SphereCollider>();
        var rbb = Body(b, mass: 3f, gravity: false);
        ra.Velocity = new Vector3(4, 0, 0);
        // The gap of 4 m closes to 1 m after 0.75 s, which leaves 1.25 s for the bodies to part.
        s.Run(100);
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) >= 0.99f, "apart");
        // Even without any bounce both would share 4 / (1 + 3) = 1 m/s, so 0.5 is a low bar.
        Assert.True(rbb.Velocity.X > 0.5f, $"the heavy one was pushed: {rbb.Velocity}");
        float momentum = ra.Velocity.X * 1f + rbb.Velocity.X * 3f;
        AssertNear(4f, momentum, 0.05f, "momentum");
    }

    [Fact]
    public void Kinematic_bodies_ignore_velocity_gravity_and_forces_and_follow_MovePosition()
    {
        var s = NewScene();
        var go = s.CreateObject("lift", new Vector3(0, 1, 0));
        go.Add<BoxCollider>();
        var rb = go.Add<Rigidbody>(r => r.IsKinematic = true);
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        s.Run(10);
        AssertNear(new Vector3(0, 1, 0), rb.Position, 0f);
        rb.MovePosition(new Vector3(3, 1, 0));
        // Still the old place: MovePosition takes effect in the next step. The zero tolerance asks
        // for the exact position.
        AssertNear(new Vector3(0, 1, 0), rb.Position, 0f);
        s.Run(1);
        AssertNear(new Vector3(3, 1, 0), rb.Position, 0f);
    }

    [Fact]
    public void A_sleeping_brick_falls_again_when_the_ground_under_it_goes()
    {
        var (s, rb) = DropBrick(Vector3.Zero);
        s.Run(150);
        Assert.True(rb.IsSleeping);
        var ground = s.Find("ground")!;
        ground.SetActive(false);
        // In 0.4 s of free fall the brick drops about 0.8 m from 0.25, so it is below zero only if
        // losing its support woke it promptly.
        s.Run(20);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Position.Y < 0f);
    }
}

internal static class BodyTestExtensions
{
    /// <summary>
    /// Looks the collider up by its base type, so the shape does not matter; the body's object must
    /// carry one.
    /// </summary>
    public static Collider Collider(this Rigidbody rb) => rb.GetComponent<Collider>()!;
}
