using System.Numerics;
using Brickfort.Desktop.Rendering;
using Brickfort.Platform;
using RColor = Raylib_cs.Color;

namespace Brickfort.Desktop.Tests.Rendering;

/// <summary>
/// The work a software frame leaves out must be work that changes nothing: the still scenery's
/// shadow is copied back wherever a moving caster drew, and the sky is skipped only where the ground
/// covers every pixel.
/// </summary>
public class FrameSavingsTests
{
    [Theory]
    // a block, an L (the foot is wider than the leg), two islands on one row, a staircase, the whole grid, nothing
    [InlineData(new[] { "....", ".##.", ".##.", "...." }, 1)]
    [InlineData(new[] { "#...", "#...", "##..", "...." }, 2)]
    [InlineData(new[] { "#..#", "....", "....", "...." }, 2)]
    [InlineData(new[] { "#...", ".#..", "..#.", "...#" }, 4)]
    [InlineData(new[] { "####", "####", "####", "####" }, 1)]
    [InlineData(new[] { "....", "....", "....", "...." }, 0)]
    public void Marked_tiles_are_covered_once_each_by_few_rectangles_and_nothing_else_is(string[] rows, int rectangles)
    {
        int side = rows.Length;
        var marked = new bool[side * side];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++) marked[y * side + x] = rows[y][x] == '#';
        var runs = new TileRuns(side);
        runs.Find(marked);
        var covered = new int[side * side];
        for (int i = 0; i < runs.Count; i++)
        {
            var (x0, y0, x1, y1) = runs[i];
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++) covered[y * side + x]++;
        }
        for (int t = 0; t < marked.Length; t++) Assert.Equal(marked[t] ? 1 : 0, covered[t]);
        Assert.Equal(rectangles, runs.Count);
        Assert.Equal(marked.Count(m => m), runs.Tiles);
    }

    [Fact]
    public void A_moving_caster_marks_the_tiles_of_the_sun_map_it_lands_in_and_only_those()
    {
        var light = Vector3.Normalize(new Vector3(-0.65f, -1f, 0.5f));
        var rot = MathX.LookRotation(new Vector3(0, -20, 20));
        Assert.True(ShadowFit.Fit(new Vector3(0, 20, -20), rot, 60, 16f / 9, 0.3f, light, 0, 110, 40, 1024, out var lightVp, out _, out _, snap: 1f));
        var batcher = new MeshBatcher(Detail.Lean);
        var sun = Frustum.FromViewProjection(lightVp);
        var at = new Vector3(3, 0.5f, 6);
        Assert.True(batcher.Add(Shape.Cube, Matrix4x4.CreateTranslation(at), new RColor(200, 80, 40, 255), BatchLook.Lit, Frustum.Everything, sun));
        const int Side = ShadowMap.Tiles;
        var tiles = new bool[Side * Side];
        batcher.MarkCasterTiles(lightVp, tiles, Side, 1024);

        var clip = Vector4.Transform(new Vector4(at, 1), lightVp);
        int tx = (int)MathF.Floor((clip.X * 0.5f + 0.5f) * Side), ty = (int)MathF.Floor((clip.Y * 0.5f + 0.5f) * Side);
        Assert.True(tiles[ty * Side + tx]);
        // a cube a metre across in a box of about a hundred: a tile, or two or four at an edge
        Assert.InRange(tiles.Count(t => t), 1, 4);

        batcher.Clear();
        batcher.MarkCasterTiles(lightVp, tiles, Side, 1024);
        Assert.DoesNotContain(true, tiles);
    }

    [Theory]
    // looking down from 20 m over a 400 m square: all of it under the view
    [InlineData(20f, 400f, 500f, true)]
    // the same view over a 10 m square: the view's corners see past its edges
    [InlineData(20f, 10f, 500f, false)]
    // the far plane cuts the ground off before the view's upper corners reach it
    [InlineData(20f, 400f, 25f, false)]
    // from below, the ground is not seen at all
    [InlineData(-5f, 400f, 500f, false)]
    public void The_ground_fills_a_part_of_the_view_only_when_it_lies_under_all_of_its_corners(float height, float side, float far, bool fills)
    {
        var rot = MathX.LookRotation(new Vector3(0, -1, 1));
        var forward = Vector3.Transform(MathX.Forward, rot);
        var right = Vector3.Transform(MathX.Right, rot);
        var up = Vector3.Transform(MathX.Up, rot);
        float tanY = MathF.Tan(30f * MathX.Deg2Rad), tanX = tanY * 16f / 9;
        Span<Vector3> corners =
        [
            forward - right * tanX + up * tanY, forward + right * tanX + up * tanY,
            forward - right * tanX - up * tanY, forward + right * tanX - up * tanY,
        ];
        var ground = Matrix4x4.CreateScale(side, 1, side) * Matrix4x4.CreateTranslation(0, 0, height + 10);
        Assert.Equal(fills, StaticMeshes.Covers(ground, new Vector3(0, height, 0), corners, forward, 0.3f, far));
    }

    [Fact]
    public void A_view_that_reaches_above_the_horizon_always_leaves_room_for_the_sky()
    {
        var rot = MathX.LookRotation(new Vector3(0, -0.2f, 1));
        var forward = Vector3.Transform(MathX.Forward, rot);
        var up = Vector3.Transform(MathX.Up, rot);
        var right = Vector3.Transform(MathX.Right, rot);
        Span<Vector3> corners = [forward - right + up, forward + right + up, forward - right - up, forward + right - up];
        var huge = Matrix4x4.CreateScale(1e5f, 1, 1e5f);
        Assert.False(StaticMeshes.Covers(huge, new Vector3(0, 10, 0), corners, forward, 0.3f, 1e6f));
    }
}
