/*
 * Covers two separate things. ProgramTests calls Program.Run headless in the test process and
 * checks the reported frame count and the refusal of a bad data folder. RenderingMathTests needs
 * no window: it measures the meshes that PrimitiveGeometry builds and projects known points
 * through CameraMath, to pin down sizes, triangle winding and screen directions. The winding and
 * the view belong together, because the view mirrors the scene, so changing one without the other
 * would turn the faces round.
 */
using System.Numerics;
using Brickfort.Desktop;
using Brickfort.Desktop.Rendering;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.CommandLine;

public sealed class ProgramTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-program").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_headless_run_steps_fixed_frames_for_the_asked_game_time_and_exits_0()
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int exit = Program.Run(["--headless", "--seconds", "1.5", "--data-dir", _dir, "--seed", "3"], o, e);
        Assert.True(exit == 0, e.ToString());
        // 90 frames for 1.5 s means a fixed step of 1/60 s. The count does not depend on how fast
        // the machine is.
        Assert.Contains("headless: 1.5 s of game time in 90 frames", o.ToString());
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_one_line_error_with_exit_2()
    {
        // The path exists but is a file, so no folder can be made or opened there.
        string file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "not a folder");
        var e = new StringWriter();
        int exit = Program.Run(["--headless", "--seconds", "1", "--data-dir", file], new StringWriter(), e);
        Assert.Equal(2, exit);
        Assert.Single(e.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("error: --data-dir", e.ToString());
    }
}

public class RenderingMathTests
{
    /// <summary>
    /// Rows without a second value use the default detail, Full. The last two put other detail
    /// levels through the same checks, so a simpler mesh must keep the size and winding.
    /// </summary>
    [Theory]
    [InlineData("Cube")]
    [InlineData("Sphere")]
    [InlineData("Cylinder")]
    [InlineData("Capsule")]
    [InlineData("Plane")]
    [InlineData("Plane", "Lean")]
    [InlineData("Capsule", "Tiny")]
    public void Shapes_are_unit_sized_and_wound_for_the_reflected_view(string name, string detail = "Full")
    {
        var shape = Enum.Parse<Shape>(name);
        var g = PrimitiveGeometry.Build(shape, Enum.Parse<Detail>(detail));
        // Starting from the opposite extremes lets the first vertex replace both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < g.VertexCount; i++)
        {
            min = Vector3.Min(min, PrimitiveGeometry.Pos(g, i));
            max = Vector3.Max(max, PrimitiveGeometry.Pos(g, i));
        }
        // Sizes are full extents: cylinders and capsules are 2 high, and a plane has no height.
        var expected = shape switch
        {
            Shape.Cube or Shape.Sphere => new Vector3(1, 1, 1),
            Shape.Cylinder or Shape.Capsule => new Vector3(1, 2, 1),
            _ => new Vector3(1, 0, 1),
        };
        Assert.True(Vector3.Distance(max - min, expected) < 0.02f, $"{shape} spans {max - min}");
        Assert.True((min + max).Length() < 0.02f, $"{shape} is not centred");

        // seen right-handed, every real triangle turns its back on its outward normals (the view reflects it)
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            int a = g.Indices[t], b = g.Indices[t + 1], c = g.Indices[t + 2];
            var cross = Vector3.Cross(PrimitiveGeometry.Pos(g, b) - PrimitiveGeometry.Pos(g, a), PrimitiveGeometry.Pos(g, c) - PrimitiveGeometry.Pos(g, a));
            if (cross.LengthSquared() < 1e-12f) continue; // a pole's sliver
            // The sum of the three normals stands for the triangle's outward side. It needs no
            // normalising, as just the sign of the dot product is used.
            var n = PrimitiveGeometry.Nrm(g, a) + PrimitiveGeometry.Nrm(g, b) + PrimitiveGeometry.Nrm(g, c);
            Assert.True(Vector3.Dot(cross, n) < 0, $"{shape} triangle {t / 3} faces the wrong way");
        }
        if (shape == Shape.Plane)
        {
            // a plane cut into squares still covers its square once: no gaps, no overlaps
            float area = 0;
            // Half the length of the cross product of two edges is a triangle's area. Lengths are
            // positive, so overlapping triangles add to the sum and cannot cancel out.
            for (int t = 0; t < g.Indices.Length; t += 3)
                area += Vector3.Cross(PrimitiveGeometry.Pos(g, g.Indices[t + 1]) - PrimitiveGeometry.Pos(g, g.Indices[t]),
                    PrimitiveGeometry.Pos(g, g.Indices[t + 2]) - PrimitiveGeometry.Pos(g, g.Indices[t])).Length() * 0.5f;
            Assert.Equal(1f, area, 3);
        }
    }

    [Fact]
    public void East_is_right_and_up_is_up_on_screen_for_a_camera_looking_north()
    {
        var cam = new Vector3(0, 10, -20);
        // The direction from (0, 10, -20) is (0, -10, 20), which leads straight to the origin. The
        // origin must therefore land in the middle of the 1280 by 720 screen, at about (640, 360).
        var rot = MathX.LookRotation(new Vector3(0, -10, 20));
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        var vp = CameraMath.View(cam, rot) * CameraMath.Perspective(60, 16f / 9, 0.3f, 500);
        var size = new Vector2(1280, 720);

        Assert.True(CameraMath.WorldToScreen(Vector3.Zero, vp, size, out var centre));
        Assert.InRange(centre.X, 639, 641);
        Assert.InRange(centre.Y, 359, 361);
        CameraMath.WorldToScreen(new Vector3(3, 0, 0), vp, size, out var east);
        CameraMath.WorldToScreen(new Vector3(0, 3, 0), vp, size, out var up);
        CameraMath.WorldToScreen(new Vector3(0, 0, 3), vp, size, out var north);
        Assert.True(east.X > centre.X + 50, "east should be on the right");
        Assert.True(up.Y > centre.Y + 50, "up should be up (y grows upwards)");
        Assert.True(north.Y > centre.Y, "north lies further up the screen");
        // This point is 20 units behind the camera. The return value has to tell the caller, since
        // dividing by a negative depth can still give coordinates that look usable.
        Assert.False(CameraMath.WorldToScreen(new Vector3(0, 10, -40), vp, size, out _), "behind the camera");
    }

    [Fact]
    public void A_degenerate_projection_stays_finite()
    {
        // Zero angle, aspect and near distance with a far distance below them would each lead to a
        // division by zero or a meaningless range if used as they are.
        var p = CameraMath.Perspective(0, 0, 0, -1);
        foreach (var v in new[] { p.M11, p.M22, p.M33, p.M43 }) Assert.True(float.IsFinite(v));
    }
}
