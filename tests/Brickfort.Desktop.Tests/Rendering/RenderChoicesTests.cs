/*
 * Tests how the renderer picks its settings and what it then sends to be drawn. The driver's names
 * or an override choose a lean or a full look, and that look decides whether the render scale may
 * follow the measured frame times. Frustums built from the camera's and the sun's matrices drop
 * shapes, and the batcher groups the rest by colour and cuts round ones by their size on screen.
 * These tests work on plain values, matrices and counts, and each builds its own batcher or scale,
 * so no state passes from one to the next.
 */
using System.Numerics;
using Brickfort.Desktop.Rendering;
using Brickfort.Desktop.Window;
using Brickfort.Game.Tests;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Rendering;

public class RenderQualityTests
{
    /// <summary>
    /// The renderer string has to be matched with care: a card's string can also mention LLVM or
    /// Mesa, so neither word alone marks a software driver, while llvmpipe counts even when it is
    /// wrapped inside a longer zink string. An empty or null name falls to the full look.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "Mesa", true)]
    [InlineData("softpipe", "Mesa", true)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 17.0.6, 256 bits) (MESA_LLVMPIPE))", "Mesa", true)]
    [InlineData("Software Rasterizer", "Mesa Project", true)]
    [InlineData("GDI Generic", "Microsoft Corporation", true)]
    [InlineData("Apple Software Renderer", "Apple Inc.", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "NVIDIA Corporation", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.54)", "AMD", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "Intel", false)]
    [InlineData("Apple M1", "Apple", false)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void Software_drivers_get_the_lean_settings_and_cards_keep_the_full_look(string? renderer, string? vendor, bool software)
    {
        var q = RenderQuality.For(renderer, vendor);
        Assert.Equal(software, q.Software);
        if (software)
        {
            // Compared with the full look's size and not with a number, so the lean map can be
            // retuned as long as it stays the smaller one.
            Assert.False(q.Msaa);
            Assert.True(q.ShadowMapSize < RenderQuality.Full.ShadowMapSize);
        }
        else Assert.Equal(RenderQuality.Full, q);
    }

    [Fact]
    public void The_full_look_is_the_one_a_card_always_had()
    {
        Assert.True(RenderQuality.Full.Msaa);
        Assert.Equal(2048, RenderQuality.Full.ShadowMapSize);
    }

    /// <summary>
    /// The padded, upper-case value shows that the override is trimmed and read without regard to
    /// case. If Parse refused either word it would return null, and reading Software from it would
    /// fail the test.
    /// </summary>
    [Theory]
    [InlineData("full", false)]
    [InlineData(" LEAN ", true)]
    public void The_quality_override_names_either_look(string value, bool software) =>
        Assert.Equal(software, DriverProbe.Parse(value)!.Software);

    /// <summary>
    /// Null keeps "no valid choice" apart from both looks, so a mistyped word such as "ultra" acts
    /// just like an override that was not set.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ultra")]
    public void Anything_else_in_the_override_asks_the_driver(string? value) => Assert.Null(DriverProbe.Parse(value));
}

public class RenderScaleTests
{
    /// <summary>
    /// An override of "1" gives the same scale as the default yet still turns adapting off, so
    /// being set matters and not only the value. Values out of range (0.1, 2) or not a number
    /// (half, NaN) are refused and leave the outcome as if nothing had been set: 1, adaptive on a
    /// software driver only.
    /// </summary>
    [Theory]
    [InlineData(false, null, 1f, false)]
    [InlineData(false, "0.5", 0.5f, false)]
    [InlineData(true, null, 1f, true)]
    [InlineData(true, " 0.8 ", 0.8f, false)]
    [InlineData(true, "1", 1f, false)]
    [InlineData(true, "0.1", 1f, true)]
    [InlineData(true, "2", 1f, true)]
    [InlineData(true, "half", 1f, true)]
    [InlineData(false, "NaN", 1f, false)]
    public void A_card_draws_at_1_a_software_driver_follows_its_frames_and_the_override_fixes_the_scale(
        bool software, string? value, float scale, bool adaptive)
    {
        var errors = new StringWriter();
        var s = RenderScale.For(software ? RenderQuality.Lean : RenderQuality.Full, value, errors);
        Assert.Equal(scale, s.Value);
        Assert.Equal(adaptive, s.Adaptive);
        // a screenshot never adapts, and an override still holds there
        var shot = RenderScale.For(software ? RenderQuality.Lean : RenderQuality.Full, value, null, mayAdapt: false);
        Assert.False(shot.Adaptive);
        Assert.Equal(scale, shot.Value);
        bool bad = value != null && !RenderScale.TryParse(value, out _);
        // Expects one error line for a refused value and none otherwise. The screenshot's call
        // gets no writer, so it cannot add to the count.
        Assert.Equal(bad ? 1 : 0, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        if (bad) Assert.StartsWith("error: BRICKFORT_RENDER_SCALE: ", errors.ToString());
    }

    /// <summary>
    /// There is a band in which the scale rests: at 0.9, a median of 12 ms keeps it and 16 ms
    /// lowers it, while 8 ms at 0.8 raises it. Without that gap the scale could swing back and
    /// forth. A step is 0.1 and the floor is applied after it: 0.8 less a step is 0.7, which is
    /// lifted to 0.75. Results are compared without tolerance, so Next must return exactly these
    /// floats.
    /// </summary>
    [Theory]
    // too slow: a step down, never under the floor
    [InlineData(1f, 25.0, 0.75f, 0.9f)]
    [InlineData(0.8f, 25.0, 0.75f, 0.75f)]
    [InlineData(0.75f, 40.0, 0.75f, 0.75f)]
    // on time: kept, unless the larger size would fit with room to spare
    [InlineData(0.9f, 12.0, 0.75f, 0.9f)]
    [InlineData(0.9f, 16.0, 0.75f, 0.8f)]
    [InlineData(0.8f, 8.0, 0.75f, 0.9f)]
    [InlineData(1f, 5.0, 0.75f, 1f)]
    // a window made taller lifts a scale under its new floor
    [InlineData(0.5f, 30.0, 0.75f, 0.75f)]
    public void The_scale_moves_a_step_a_second_by_the_median_frame(float scale, double medianMs, float floor, float next) =>
        Assert.Equal(next, RenderScale.Next(scale, medianMs, floor));

    /// <summary>
    /// The floor is 540 over the window's height, capped at 1: 540 / 720 gives 0.75, and a window
    /// of 480 rows, already lower than 540, may not shrink at all.
    /// </summary>
    [Theory]
    [InlineData(480, 1f)]
    [InlineData(720, 0.75f)]
    [InlineData(1080, 0.5f)]
    [InlineData(2160, 0.25f)]
    public void The_floor_keeps_the_view_at_least_540_rows_high(int height, float floor)
    {
        Assert.Equal(floor, RenderScale.Floor(height));
        // The half row leaves room for rounding when the floor is multiplied back into rows.
        Assert.True(floor * height >= Math.Min(height, RenderScale.MinViewHeight) - 0.5f);
    }

    [Fact]
    public void A_slow_software_window_steps_down_once_a_second_after_its_first_frames()
    {
        var s = RenderScale.For(RenderQuality.Lean, null);
        // The first 149 slow frames must change nothing; the 150th brings the first step. This
        // keeps the slow frames of start-up from lowering the scale at once.
        for (int i = 0; i < 149; i++) s.Observe(30, 720);
        Assert.Equal(1f, s.Value);
        s.Observe(30, 720);
        Assert.Equal(0.9f, s.Value);
        // From 0.9 two more steps, 0.8 and then 0.75, reach the floor. The other frames check that
        // it goes no lower, however long the frames stay slow.
        for (int i = 0; i < 600; i++) s.Observe(30, 720);
        Assert.Equal(RenderScale.Floor(720), s.Value);
    }
}

public class CullingTests
{
    /// <summary>
    /// The camera stands 20 m up and 20 m south, looking down at 45 degrees, so the middle of its
    /// view meets the ground at the origin. Vectors are rows here, so the view matrix comes before
    /// the projection.
    /// </summary>
    static Matrix4x4 CameraVp(out Vector3 cam)
    {
        // the game's usual view: high behind the player, looking north and down
        cam = new Vector3(0, 20, -20);
        var rot = MathX.LookRotation(new Vector3(0, -20, 20));
        return CameraMath.View(cam, rot) * CameraMath.Perspective(60, 16f / 9, 0.3f, 500);
    }

    /// <summary>
    /// The large sphere at z = -45 is a close case: its centre lies about 29.3 m outside the view's
    /// lower plane, so a radius of 30 just reaches in. A test of centres alone would drop it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, true)]          // the middle of the view
    [InlineData(0, 0, 40, 1, true)]         // far up the field
    [InlineData(0, 0, -60, 1, false)]       // behind the camera
    [InlineData(200, 0, 0, 1, false)]       // far off to the east
    [InlineData(-200, 0, 0, 1, false)]      // far off to the west
    [InlineData(0, 0, 600, 1, false)]       // beyond the far plane
    [InlineData(0, 0, -45, 30, true)]       // behind, but big enough to reach into the view
    [InlineData(0, 80, 0, 1, false)]        // high above the view
    public void Shapes_wholly_outside_the_view_are_culled_and_the_rest_kept(float x, float y, float z, float radius, bool kept)
    {
        var f = Frustum.FromViewProjection(CameraVp(out _));
        Assert.Equal(kept, f.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_sphere_touching_the_edge_of_the_view_is_kept()
    {
        var vp = CameraVp(out _);
        var f = Frustum.FromViewProjection(vp);
        // walk east along the ground until the point leaves the screen; a sphere just past it still shows
        float x = 0;
        while (CameraMath.WorldToScreen(new Vector3(x, 0, 10), vp, new Vector2(1280, 720), out var s) && s.X < 1280) x += 0.05f;
        // The loop ends at the first step past the right edge. Half a metre further east is only
        // about 0.35 m from the slanting side plane, so a radius of 0.1 falls short and a radius
        // of 1 crosses it.
        Assert.False(f.Intersects(new Vector3(x + 0.5f, 0, 10), 0.1f));
        Assert.True(f.Intersects(new Vector3(x + 0.5f, 0, 10), 1f));
    }

    [Fact]
    public void The_suns_box_holds_what_can_shade_the_view_and_drops_what_cannot()
    {
        var light = Vector3.Normalize(new Vector3(-0.65f, -1f, 0.5f));
        var rot = MathX.LookRotation(new Vector3(0, -20, 20));
        Assert.True(ShadowFit.Fit(new Vector3(0, 20, -20), rot, 60, 16f / 9, 0.3f, light, 0, 110, 40, 1024, out var lightVp, out _, out _));
        var f = Frustum.FromViewProjection(lightVp);
        // The light vector points the way the light travels, so subtracting it moves a point
        // towards the sun. That changes only its depth in the sun's map, which means the box must
        // reach at least that far back or shadows from tall things would vanish.
        Assert.True(f.Intersects(new Vector3(0, 1, 5), 1));
        // a tall thing a little outside the view towards the sun still throws its shadow in
        Assert.True(f.Intersects(new Vector3(0, 1, 5) - light * 20, 1));
        Assert.False(f.Intersects(new Vector3(0, 1, 5) + new Vector3(300, 0, 0), 1));
    }

    /// <summary>
    /// With a snap of 0 the box follows in fine steps and changes often; with 1 it holds still for
    /// many frames, so work done for an unchanged box can be kept. The price is that the box may
    /// lag behind the camera, so each step also checks that the ground in view is still inside.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_coarse_step_keeps_the_suns_box_still_while_the_camera_walks_and_the_view_stays_in_it(float snap)
    {
        var light = Vector3.Normalize(new Vector3(-0.65f, -1f, 0.5f));
        var rot = MathX.LookRotation(new Vector3(0, -20, 20));
        var boxes = new HashSet<Matrix4x4>();
        // three metres' walk in 2 cm steps, sideways and forwards at once
        for (int i = 0; i < 150; i++)
        {
            var cam = new Vector3(i * 0.02f, 20, -20 + i * 0.01f);
            Assert.True(ShadowFit.Fit(cam, rot, 60, 16f / 9, 0.3f, light, 0, 110, 40, 1024, out var lightVp, out _, out _, snap));
            // The set compares matrices exactly, so a box counts as unmoved only if every element
            // is the same to the last bit.
            boxes.Add(lightVp);
            var f = Frustum.FromViewProjection(lightVp);
            // where the view's middle and its near corners meet the ground
            foreach (var ground in new[] { cam + new Vector3(0, -20, 20), cam + new Vector3(-9, -20, 9), cam + new Vector3(9, -20, 9) })
                Assert.True(f.Intersects(ground, 0.01f), $"step {i}: {ground} is outside the sun's box");
        }
        if (snap > 0) Assert.True(boxes.Count <= 12, $"{boxes.Count} boxes");
        else Assert.True(boxes.Count > 50, $"texel steps: {boxes.Count} boxes");
    }

    /// <summary>
    /// The other tests pass this frustum to the batcher to switch culling off, so it has to hold
    /// even a far point with no radius.
    /// </summary>
    [Fact]
    public void A_frustum_made_from_nothing_holds_everything() =>
        Assert.True(Frustum.Everything.Intersects(new Vector3(1e6f), 0));

    /// <summary>
    /// Rotation and translation leave the lengths of the axes alone, so the scale can be read back
    /// from the finished matrix. Taking the longest matters for thin shapes: at 0.3 by 0.3 by 4, a
    /// smaller figure would cull the shape while its ends still showed.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 0.5f, 0.5f, 2)]
    [InlineData(0.3f, 0.3f, 4, 4)]
    public void A_shape_is_culled_by_its_longest_axis(float sx, float sy, float sz, float expected)
    {
        var w = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5, 6, 7);
        Assert.Equal(expected, Frustum.MaxAxisScale(w), 3);
    }

    [Fact]
    public void A_billboard_faces_the_camera_and_keeps_its_place_and_size()
    {
        var rot = MathX.LookRotation(new Vector3(0, -20, 20));
        var right = Vector3.Transform(MathX.Right, rot);
        var up = Vector3.Transform(MathX.Up, rot);
        var forward = Vector3.Transform(MathX.Forward, rot);
        var world = Matrix4x4.CreateScale(2, 0.5f, 1) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(3, 2, 1);
        // The turn of 1.1 about the upright axis must be thrown away, while the scale of 2 by 0.5
        // and the position survive.
        var m = WorldRenderer.FacingCamera(world, right, up, forward);
        Assert.Equal(new Vector3(3, 2, 1), m.Translation);
        var x = Vector3.TransformNormal(Vector3.UnitX, m);
        var y = Vector3.TransformNormal(Vector3.UnitY, m);
        Assert.Equal(2f, x.Length(), 3);
        Assert.Equal(0.5f, y.Length(), 3);
        Assert.Equal(0f, Vector3.Dot(x, forward), 3);
        Assert.Equal(0f, Vector3.Dot(y, forward), 3);
    }
}

public class BatchingTests
{
    /// <summary>
    /// The flash's red and green count the frames, so its colour does not repeat within 65536
    /// frames, and its blue of 40 keeps it apart from the wall. A batcher that kept a group for
    /// each colour it had seen would hold about a thousand after the warm-up alone.
    /// </summary>
    [Fact]
    public void A_colour_that_fades_every_frame_neither_piles_up_groups_nor_allocates()
    {
        var batcher = new MeshBatcher(Detail.Lean);
        var look = BatchLook.Lit;
        var world = Matrix4x4.CreateTranslation(0, 1, 0);
        void Frames(int from, int count)
        {
            for (int f = from; f < from + count; f++)
            {
                batcher.Clear();
                // a hit flash: a new colour each frame, on top of a steady wall
                batcher.Add(Shape.Cube, world, new Raylib_cs.Color((byte)(f % 256), (byte)(f / 256 % 256), (byte)40, (byte)255), look, Frustum.Everything, Frustum.Everything);
                for (int i = 0; i < 50; i++) batcher.Add(Shape.Cube, world, new Raylib_cs.Color(200, 80, 60, 255), look, Frustum.Everything, Frustum.Everything);
            }
        }
        Frames(0, 1000);
        int from = 1000;
        // The warm-up has already let the lists grow. Moving the start on by 1000 gives each round
        // colours not met before; replaying old ones would hide the cost of a new colour.
        Assert.Equal(0, AllocationProbe.Fewest(3, () => { Frames(from, 1000); from += 1000; }));
        Assert.InRange(batcher.GroupCount, 1, 130);
    }

    [Fact]
    public void Shapes_outside_both_the_view_and_the_suns_box_are_not_drawn()
    {
        var batcher = new MeshBatcher(Detail.Full);
        var vp = CameraMath.View(new Vector3(0, 20, -20), MathX.LookRotation(new Vector3(0, -20, 20))) * CameraMath.Perspective(60, 16f / 9, 0.3f, 500);
        var view = Frustum.FromViewProjection(vp);
        batcher.Clear();
        // The same frustum stands for the view and for the sun's box, so the sphere behind the
        // camera is outside both.
        Assert.True(batcher.Add(Shape.Sphere, Matrix4x4.CreateTranslation(0, 1, 5), new Raylib_cs.Color(255, 255, 255, 255), BatchLook.Lit, view, view));
        Assert.False(batcher.Add(Shape.Sphere, Matrix4x4.CreateTranslation(0, 1, -80), new Raylib_cs.Color(255, 255, 255, 255), BatchLook.Lit, view, view));
        Assert.Equal(1, batcher.InstanceCount);
        Assert.Equal(1, batcher.CulledCount);
    }
}

public class DetailTests
{
    static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    /// <summary>A capsule 0.5 m across and 2 m tall <paramref name="distance"/> metres ahead of a camera whose metre at one metre covers 1000 pixels.</summary>
    static MeshBatcher OneCapsule(Detail finest, float distance)
    {
        var batcher = new MeshBatcher(finest);
        batcher.SetEye(Vector3.Zero, 1000f);
        batcher.Clear();
        var world = Matrix4x4.CreateScale(0.5f, 1f, 0.5f) * Matrix4x4.CreateTranslation(0, 0, distance);
        Assert.True(batcher.Add(Shape.Capsule, world, White, BatchLook.Lit, Frustum.Everything, Frustum.Everything));
        return batcher;
    }

    /// <summary>
    /// The levels are named by strings and parsed at run time, so renaming a member of Detail
    /// breaks these cases when they run and not when they compile.
    /// </summary>
    [Theory]
    // its longest side, 1 m of the unit shape, at 10 m is 100 pixels, at 50 m 20: fewer corners only where they cannot show
    [InlineData("Lean", 10f, "Lean", "Tiny")]
    [InlineData("Lean", 50f, "Tiny", "Tiny")]
    // a card keeps its finest cut near and far, in the sun's map as well
    [InlineData("Full", 10f, "Full", "Full")]
    [InlineData("Full", 50f, "Full", "Full")]
    public void Round_shapes_are_cut_by_their_size_on_screen_and_cast_their_shadow_coarsely_below_full_detail(
        string finest, float distance, string seen, string cast)
    {
        var batcher = OneCapsule(Enum.Parse<Detail>(finest), distance);
        Assert.Equal(1, batcher.CountOf(Shape.Capsule, Enum.Parse<Detail>(seen), casters: false));
        Assert.Equal(1, batcher.CountOf(Shape.Capsule, Enum.Parse<Detail>(cast), casters: true));
    }

    /// <summary>
    /// The size limit for casting lies between 0.2 and 0.3 in the lean look, and the shape must
    /// still be accepted and seen on either side of it.
    /// </summary>
    [Theory]
    [InlineData("Lean", 0.2f, false)]
    [InlineData("Lean", 0.3f, true)]
    [InlineData("Full", 0.2f, true)]
    public void Below_full_detail_crumbs_throw_no_sun_shadow_but_are_still_seen(string finest, float size, bool casts)
    {
        var batcher = new MeshBatcher(Enum.Parse<Detail>(finest));
        batcher.Clear();
        Assert.True(batcher.Add(Shape.Sphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, 1, 5), White, BatchLook.Lit, Frustum.Everything, Frustum.Everything));
        int seen = 0, cast = 0;
        // Summing over all levels keeps the test free of which cut the sphere was given; only
        // whether it is seen and whether it casts counts.
        foreach (var d in Enum.GetValues<Detail>())
        {
            seen += batcher.CountOf(Shape.Sphere, d, casters: false);
            cast += batcher.CountOf(Shape.Sphere, d, casters: true);
        }
        Assert.Equal(1, seen);
        Assert.Equal(casts ? 1 : 0, cast);
    }
}
