/*
 * Checks the scene's physics queries (Raycast, OverlapSphere, CheckSphere) against small worlds
 * whose distances can be worked out by hand. Range lays out a row of targets that several tests
 * query, and it builds a new scene per call, so nothing carries over from one test to the next.
 * The tests mostly query straight after building; two run a step first, so that the query meets a
 * world that has already been stepped.
 */
using System.Numerics;
using Brickfort.Platform;
using static Brickfort.Platform.Tests.Physics.PhysicsFixture;

namespace Brickfort.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>Three targets along +x at 5, 10 and 15 m on layers 8, 9 and 10; a trigger zone at 3 m.</summary>
    static Scene Range()
    {
        var s = NewScene();
        var near = Box(s, "near", new Vector3(5, 0, 0), new Vector3(1));
        near.GameObject.Layer = 8;
        near.GameObject.Tag = "Wall";
        var mid = Sphere(s, "mid", new Vector3(10, 0, 0), 0.5f);
        mid.GameObject.Layer = 9;
        var far = Capsule(s, "far", new Vector3(15, 0, 0));
        far.GameObject.Layer = 10;
        far.GameObject.Tag = "Enemy";
        Box(s, "zone", new Vector3(3, 0, 0), new Vector3(1), trigger: true);
        return s;
    }

    /// <summary>
    /// The distances are the near faces of the targets: the unit box at 5 starts at 4.5, the sphere
    /// of radius 0.5 at 10 starts at 9.5. Clearing bit 8 drops "near" and leaves "mid" as the first
    /// hit, while layer 3 holds no collider, so nothing is hit.
    /// </summary>
    [Theory]
    [InlineData(Layers.AllMask, false, "near", 4.5f)]
    [InlineData(~(1 << 8), false, "mid", 9.5f)]
    [InlineData(1 << 10, false, "far", 14.5f)]
    [InlineData(Layers.AllMask, true, "zone", 2.5f)]
    [InlineData(1 << 3, false, null, 0f)]
    public void A_ray_reports_the_nearest_collider_on_its_layers(int mask, bool hitTriggers, string? expected, float distance)
    {
        var s = Range();
        // The direction has length 2 on purpose: the distance must still come back in metres, so
        // "near" is at 4.5 and not at 2.25.
        bool hit = s.Physics.Raycast(new Vector3(0, 0, 0), new Vector3(2, 0, 0), out var h, layerMask: mask, hitTriggers: hitTriggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Same(h.Collider.GameObject, h.GameObject);
        Assert.Same(h.GameObject.Transform, h.Transform);
        Assert.Equal(h.GameObject.Tag, h.Tag);
        AssertNear(distance, h.Distance, 1e-3f, "distance");
        AssertNear(new Vector3(distance, 0, 0), h.Point, 1e-3f, "point");
        AssertNear(new Vector3(-1, 0, 0), h.Normal, 1e-3f, "normal");
    }

    [Theory]
    [InlineData(0f, 3f)]   // passes above the capsule
    [InlineData(2f, 0f)]   // passes beside it
    public void An_unlimited_ray_that_misses_a_capsule_hits_nothing(float side, float up)
    {
        var s = NewScene();
        Capsule(s, "enemy", new Vector3(0, 0, 10));
        Assert.False(s.Physics.Raycast(new Vector3(side, up, 0), Vector3.UnitZ, out var h), $"hit {h.GameObject?.Name} at {h.Distance}");
    }

    /// <summary>
    /// The first solid face is at 4.5, so a length of 4 falls short and 4.6 reaches it. The zone's
    /// face at 2.5 lies within both lengths, so the first case also shows that triggers are skipped
    /// unless asked for.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(4.6f, true)]
    public void A_ray_stops_at_its_length(float maxDistance, bool hits)
    {
        var s = Range();
        Assert.Equal(hits, s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance));
    }

    [Fact]
    public void An_unlimited_ray_reaches_far_colliders_and_a_large_ground()
    {
        var s = NewScene();
        Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        Box(s, "tower", new Vector3(-700, 0, 900), new Vector3(2));
        // The tower is about 1140 m away. The ray runs level at y = 0.5, above the ground's top at
        // y = 0, so the ground cannot be the hit.
        Assert.True(s.Physics.Raycast(new Vector3(0, 0.5f, 0), new Vector3(-700, 0, 900), out var h), "tower");
        Assert.Equal("tower", h.GameObject.Name);
        Assert.True(s.Physics.Raycast(new Vector3(37, 10, -55), -Vector3.UnitY, out h));
        Assert.Equal("ground", h.GameObject.Name);
        AssertNear(10f, h.Distance, 1e-3f);
        AssertNear(Vector3.UnitY, h.Normal, 1e-4f);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_out_of_it()
    {
        var s = Range();
        // the muzzle sits inside the shooter's own body
        var shooter = Capsule(s, "shooter", Vector3.Zero);
        s.Run(1);
        Assert.True(s.Physics.Raycast(new Vector3(0.2f, 0, 0), Vector3.UnitX, out var h));
        Assert.Equal("near", h.GameObject.Name);
        Assert.NotSame(shooter, h.Collider);
    }

    [Theory]
    [InlineData(0f, 4f)]    // face on: half width 1
    [InlineData(45f, 3.586f)] // corner first: half diagonal sqrt(2)
    public void Rotated_boxes_are_hit_where_they_really_are(float yaw, float distance)
    {
        var s = NewScene();
        Box(s, "crate", new Vector3(5, 0, 0), new Vector3(2), yaw: yaw);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        AssertNear(distance, h.Distance, 2e-3f);
    }

    [Fact]
    public void Rays_see_moved_disabled_and_scaled_colliders_as_they_are_now()
    {
        var s = NewScene();
        var crate = Box(s, "crate", new Vector3(5, 0, 0), new Vector3(1));
        s.Run(1);
        // No step runs between these changes and the ray, so the query has to read the collider as
        // it stands now. Scaled by 2 its half width is 1, which puts the face at 8 - 1 = 7; a
        // stale copy would give 4.5.
        crate.Transform.Position = new Vector3(8, 0, 0);
        crate.Transform.LocalScale = new Vector3(2);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        AssertNear(7f, h.Distance, 1e-3f);
        crate.Enabled = false;
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Fact]
    public void OverlapSphere_lists_the_colliders_in_reach_in_creation_order()
    {
        var s = Range();
        var results = new List<Collider>();
        // The sphere reaches from x = 5.1 to 9.9, past the box's face at 5.5 and the ball's at
        // 9.5.
        int n = s.Physics.OverlapSphere(new Vector3(7.5f, 0, 0), 2.4f, results);
        Assert.Equal(["near", "mid"], results.Select(c => c.Name));
        Assert.Equal(2, n);

        // The same list is passed again and must hold the new results alone. The reach is now 2.5
        // to 12.5, the mask drops "mid", and "far" starts at 14.5, out of reach.
        s.Physics.OverlapSphere(new Vector3(7.5f, 0, 0), 5f, results, layerMask: ~(1 << 9), hitTriggers: true);
        Assert.Equal(["near", "zone"], results.Select(c => c.Name));
        // the capsule's top is at y = 1
        Assert.True(s.Physics.CheckSphere(new Vector3(15, 1.1f, 0), 0.2f));
        Assert.False(s.Physics.CheckSphere(new Vector3(15, 1.3f, 0), 0.05f));
    }
}
