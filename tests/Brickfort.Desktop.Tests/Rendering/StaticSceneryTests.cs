/*
 * Drives a StaticSet by hand with bricks from a bare Scene. A frame is BeginFrame, then Track for
 * the live pieces, then EndFrame; Track answers whether a merged cell draws the piece and hands
 * back its world matrix. Frame wraps that sequence and Settle repeats it until new pieces can
 * merge. The tests then move, recolour or leave out a piece and look at the cells and counts after
 * EndFrame.
 */
using System.Numerics;
using Brickfort.Desktop.Rendering;
using Brickfort.Game.Tests;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Rendering;

/// <summary>What goes into the merged still scenery, and when a cell must be built again.</summary>
public class StaticSceneryTests
{
    readonly Scene _scene = new();
    readonly StaticSet _set = new(_ => 24);
    readonly Material _brick = new("Brick", new Color(0.8f, 0.3f, 0.2f));

    MeshRenderer Brick(float x)
    {
        var go = _scene.CreateObject("Brick", new Vector3(x, 0.5f, 10));
        var r = go.AddComponent<MeshRenderer>();
        r.Material = _brick;
        return r;
    }

    /// <summary>
    /// Worked out from the renderer's current colour, so bricks of one colour share a key and a
    /// recoloured brick comes to Track with another one.
    /// </summary>
    static ulong Key(MeshRenderer r)
    {
        var (cr, cg, cb, ca) = r.Color.ToBytes();
        return BatchLook.Lit.Key(Shape.Cube, Detail.Full, new Raylib_cs.Color(cr, cg, cb, ca), exactColour: true);
    }

    /// <summary>One drawn frame over <paramref name="live"/>; how many of them the cells drew.</summary>
    int Frame(params MeshRenderer[] live)
    {
        _set.BeginFrame();
        int merged = 0;
        foreach (var r in live) if (_set.Track(r, Key(r), mergeable: true, out _)) merged++;
        _set.EndFrame();
        return merged;
    }

    int Revision => _set.Cells.Sum(c => c.Revision);

    void Settle(params MeshRenderer[] live)
    {
        // One frame more than StillFrames: the first shows a new piece to the set, the rest let it
        // stand still. The next Frame then counts it as merged.
        for (int i = 0; i < StaticSet.StillFrames + 1; i++) Frame(live);
    }

    [Fact]
    public void Still_pieces_join_a_cell_once_and_then_cost_no_rebuilds()
    {
        var a = Brick(0);
        var b = Brick(1);
        Assert.Equal(0, Frame(a, b));
        Settle(a, b);
        Assert.Equal(2, Frame(a, b));
        Assert.Equal(2, _set.StaticCount);
        int rev = Revision;
        for (int i = 0; i < 100; i++) Frame(a, b);
        Assert.Equal(rev, Revision);
    }

    [Fact]
    public void A_brick_knocked_out_of_the_wall_leaves_its_cell_and_the_cell_is_rebuilt()
    {
        var a = Brick(0);
        var b = Brick(1);
        Settle(a, b);
        int rev = Revision;

        b.Transform.Position += new Vector3(0, 0, -0.5f);
        // The frame is written out because Frame throws the matrix away. The neighbour must stay
        // merged while the moved brick is refused in the same frame and reported at its new place.
        _set.BeginFrame();
        Assert.True(_set.Track(a, Key(a), true, out _));
        Assert.False(_set.Track(b, Key(b), true, out var moved));
        _set.EndFrame();
        Assert.True(Revision > rev);
        Assert.Equal(b.WorldMatrix, moved);
        Assert.Equal(1, _set.StaticCount);
    }

    [Fact]
    public void A_brick_switched_off_is_taken_out_at_the_end_of_the_frame()
    {
        var a = Brick(0);
        var b = Brick(1);
        Settle(a, b);
        int rev = Revision;
        // Leaving b out of the frame is how the set learns that it is gone; no call removes it.
        // The revision must already have risen when Frame returns.
        Assert.Equal(1, Frame(a));
        Assert.True(Revision > rev);
        Assert.Equal(1, _set.StaticCount);
        Assert.DoesNotContain(_set.Cells.SelectMany(c => c.Members), m => m.Renderer == b);
    }

    [Fact]
    public void A_new_brick_laid_into_the_wall_joins_after_standing_still()
    {
        var a = Brick(0);
        Settle(a);
        int rev = Revision;
        var laid = Brick(1);
        Settle(a, laid);
        Assert.Equal(2, Frame(a, laid));
        Assert.True(Revision > rev);
    }

    [Fact]
    public void A_colour_change_takes_a_piece_out_so_the_merged_colour_never_goes_stale()
    {
        var a = Brick(0);
        Settle(a);
        // The brick itself is not touched: Frame works out the key again, and the new colour makes
        // it differ from the merged one.
        _brick.Color = new Color(1, 0, 0);
        Assert.Equal(0, Frame(a));
    }

    [Fact]
    public void What_keeps_waking_up_must_stand_still_longer_each_time()
    {
        var a = Brick(0);
        Settle(a);
        a.Transform.Position += Vector3.UnitX * 0.1f;
        Frame(a);
        Settle(a);
        // After one move the first wait of StillFrames + 1 frames no longer suffices. With this
        // frame and the StillFrames below, the brick stands still for 2 * StillFrames + 2 frames
        // before the last line expects it merged.
        Assert.Equal(0, Frame(a));
        for (int i = 0; i < StaticSet.StillFrames; i++) Frame(a);
        Assert.Equal(1, Frame(a));
    }

    [Fact]
    public void Pieces_that_may_not_merge_are_always_drawn_by_the_frame()
    {
        var a = Brick(0);
        for (int i = 0; i < StaticSet.StillFrames * 3; i++)
        {
            _set.BeginFrame();
            Assert.False(_set.Track(a, Key(a), mergeable: false, out _));
            _set.EndFrame();
        }
        Assert.Equal(0, _set.StaticCount);
    }

    [Fact]
    public void Pieces_far_apart_go_to_different_cells()
    {
        var a = Brick(0);
        var b = Brick(StaticSet.CellSize * 3);
        Settle(a, b);
        Assert.Equal(2, _set.Cells.Count(c => c.Members.Count == 1));
    }

    [Fact]
    public void A_gone_pieces_slot_goes_to_a_new_piece_and_the_old_one_gets_a_fresh_slot_when_it_comes_back()
    {
        var a = Brick(0);
        Settle(a);
        var b = Brick(1);
        // a is switched off long enough to be forgotten; b takes its slot
        for (int i = 0; i < 300; i++) Frame(b);
        Assert.Equal(1, _set.Tracked);
        _set.BeginFrame();
        _set.Track(a, Key(a), true, out var wa);
        _set.Track(b, Key(b), true, out var wb);
        _set.EndFrame();
        // both tracked again, neither mistaken for the other
        Assert.Equal(2, _set.Tracked);
        // The bricks stand at x 0 and x 1, so their matrices differ and a mixed-up slot would show
        // here.
        Assert.Equal(a.WorldMatrix, wa);
        Assert.Equal(b.WorldMatrix, wb);
    }

    [Fact]
    public void Watching_a_scene_that_keeps_making_new_pieces_allocates_nothing_once_warm()
    {
        var still = new MeshRenderer[40];
        for (int i = 0; i < still.Length; i++) still[i] = Brick(i);
        // a stream of short-lived pieces, as a wave's bullets and enemies are: new objects each wave
        var early = new MeshRenderer[200];
        var later = new MeshRenderer[200];
        for (int i = 0; i < early.Length; i++) early[i] = Brick(i * 0.1f);
        for (int i = 0; i < later.Length; i++) later[i] = Brick(i * 0.1f);
        ulong key = Key(still[0]);

        void Run(MeshRenderer[] pool)
        {
            for (int f = 0; f < 2000; f++)
            {
                _set.BeginFrame();
                foreach (var r in still) _set.Track(r, key, true, out _);
                // Integer division changes the wave every 30 frames: frames 0 to 29 use pieces 0
                // to 19, frames 30 to 59 use 20 to 39, and frame 300 wraps round to piece 0. A
                // piece is thus absent for 270 frames before it returns.
                for (int k = 0; k < 20; k++) _set.Track(pool[(f / 30 * 20 + k) % pool.Length], key, true, out _);
                _set.EndFrame();
            }
        }

        // the first two waves grow the slots to what two waves overlapping need
        Run(early);
        Run(later);
        // The measured action replays the same pools in the same order as the warm-up, so it
        // should ask for no more slots than exist already.
        Assert.Equal(0, AllocationProbe.Fewest(3, () => { Run(early); Run(later); }));
    }
}
