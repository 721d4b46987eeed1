/*
 * Checks a wall's brick count through its whole life: the first fill, the reload of a stored
 * count, laying by hand or by a character, completion, and knock-outs by blows. Most tests build a
 * WallSite, load it for wave 1 (random first fill) or wave 2 (stored count, or empty without one),
 * bring it to a known state with LayExactly and then act on it. Two counts run side by side:
 * Build_Count includes bricks still on their way, WallCount and the label only landed ones.
 * Settings keys end in the wall's index, so a test that picks another index must read the matching
 * key.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class WallLoadingTests
{
    [Fact]
    public void A_fresh_game_starts_each_wall_with_40_to_49_bricks_from_slot_0_up()
    {
        var seen = new HashSet<int>();
        // Each seed gives a fresh headless game. 300 of them make it practically certain that
        // common counts such as 40 (one wall in ten) and 42 turn up.
        for (int seed = 1; seed <= 300; seed++)
        {
            var s = new FortScene(seed);
            var site = new WallSite(s);
            site.Load(1);
            var laid = FortScene.Laid(site.Wall);
            Assert.InRange(laid.Count, 40, 49);
            Assert.Equal(Enumerable.Range(0, laid.Count), laid);
            Assert.Equal(laid.Count, site.Wall.Build_Count);
            Assert.Equal(laid.Count, site.Wall.WallCount);
            Assert.Equal($"{laid.Count} / 60", site.Wall.BuildText!.Text);
            Assert.False(s.Settings.HasKey("Wall_Build_Count_0")); // nothing stored at loading
            seen.Add(laid.Count);
        }
        // the draw before every slot makes 42 the likeliest count; 40 and 41 are common too
        Assert.Contains(40, seen);
        Assert.Contains(42, seen);
    }

    [Fact]
    public void A_fresh_wall_draws_its_start_count_per_slot_not_once_per_wall()
    {
        // a new draw from 40..49 before each slot stops at slot i with chance (i - 39) / 10: the counts
        // pile up at 41 to 43 (mean about 42.7) and 47 or more is rare (under 2 %); one draw per wall
        // would spread them evenly (mean 44.5, 47 or more three times in ten)
        const int seeds = 400;
        int sum = 0, high = 0;
        for (int seed = 1; seed <= seeds; seed++)
        {
            var site = new WallSite(new FortScene(seed));
            site.Load(1);
            int count = site.Wall.WallCount;
            sum += count;
            if (count >= 47) high++;
        }
        double mean = (double)sum / seeds;
        // The window lets the per-slot mean of 42.7 pass and shuts out the 44.5 of a single draw.
        // The limit below is 400 / 20 = 20 high walls: about 7 are expected per slot, about 120
        // with one draw per wall.
        Assert.InRange(mean, 42.2, 43.2);
        Assert.InRange(high, 0, seeds / 20);
    }

    [Fact]
    public void Courses_run_7_8_7_8_from_the_bottom_so_every_destruction_band_is_one_course()
    {
        var wall = new WallSite(new FortScene(1)).Wall;
        var slots = wall.Transform.GetChild(0);
        Assert.Equal(60, slots.ChildCount);
        // First slot of each band, with the slot total as the closing bound: band 1 is slots 0 to
        // 6, band 2 is 7 to 14, and so on up to 52 to 59. BandOf holds the same boundaries and
        // must change with them.
        int[] bandStarts = [0, 7, 15, 22, 30, 37, 45, 52, 60];
        for (int band = 0; band < 8; band++)
            for (int i = bandStarts[band]; i < bandStarts[band + 1]; i++)
                Assert.Equal(slots.GetChild(bandStarts[band]).LocalPosition.Y, slots.GetChild(i).LocalPosition.Y, 3);
        Assert.True(slots.GetChild(7).LocalPosition.Y > slots.GetChild(6).LocalPosition.Y);
    }

    [Fact]
    public void A_StartBuy_wall_completes_during_loading_on_the_first_wave()
    {
        var s = new FortScene();
        var site = new WallSite(s, startBuyWall: true, index: 3);
        site.Load(1);

        Assert.Equal(60, site.Wall.WallCount);
        Assert.Equal(1, s.Settings.GetInt("Wall_Postr3", 0));
        // The wall is the sole entry in each pillar's WallsBox, so its completion is reported at
        // position 0, whatever the wall's own index.
        Assert.True(site.A.WallBuildBool[0]);
        Assert.True(site.B.WallBuildBool[0]);
        Assert.False(site.Wall.Transform.GetChild(1).GameObject.ActiveSelf); // build marker
        Assert.True(site.Wall.Transform.GetChild(3).GameObject.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.False(site.A.Transform.GetChild(0).GameObject.ActiveSelf);  // both pillars finished
        Assert.False(site.B.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    /// <summary>
    /// -1 serves as the mark for "store nothing", so a stored -1 is not covered; -3 stands in for
    /// negative counts. Values outside the range end at 0 or at the slot count: 75 gives 60.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]   // no stored key: keeps its current count, 0 at start
    [InlineData(47, 47)]
    [InlineData(60, 60)]
    [InlineData(75, 60)]  // a damaged settings file cannot lay more bricks than there are slots
    [InlineData(-3, 0)]
    public void A_later_wave_reloads_the_stored_count_into_the_lowest_slots(int stored, int expected)
    {
        var s = new FortScene();
        if (stored != -1) s.Settings.SetInt("Wall_Build_Count_0", stored);
        var site = new WallSite(s);
        site.Load(2);

        Assert.Equal(Enumerable.Range(0, expected), FortScene.Laid(site.Wall));
        Assert.Equal(expected, site.Wall.Build_Count);
        Assert.Equal($"{expected} / 60", site.Wall.BuildText!.Text);
        // reload never runs the completion step
        Assert.False(s.Settings.HasKey("Wall_Postr0"));
    }

    [Fact]
    public void A_later_wave_with_the_completion_key_tells_the_pillars_and_hides_the_marker()
    {
        var s = new FortScene();
        // Count and completion are separate keys. Loading lays bricks from the first, while the
        // marker depends on the second, so both are needed to bring back a finished wall.
        s.Settings.SetInt("Wall_Build_Count_0", 60);
        s.Settings.SetInt("Wall_Postr0", 1);
        var site = new WallSite(s);
        site.Load(2);
        Assert.False(site.Wall.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(60, FortScene.ActiveCount(site.Wall));
    }

    [Fact]
    public void Reload_refills_the_lowest_slots_whatever_was_knocked_out()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        // 45 bricks from slot 0 up, a gap, then two more make 47. Just that number is stored, not
        // the positions, so the reload closes the gap and fills slots 0 to 46.
        site.LayExactly(Enumerable.Range(0, 45).Concat([50, 51]));
        Assert.Equal(47, site.Wall.Build_Count);
        site.Wall.SaveVoid();
        Assert.Equal(47, s.Settings.GetInt("Wall_Build_Count_0", -1));

        site.Wall.ReloadVoid();
        Assert.Equal(Enumerable.Range(0, 47), FortScene.Laid(site.Wall));
        Assert.Equal(47, site.Wall.WallCount);
        Assert.Equal(47, site.Wall.Text_Wall_Count);
    }

    [Fact]
    public void An_inactive_wall_ignores_reload()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        site.LayExactly([0, 1, 2]);
        // The stored 30 differs from the 3 bricks laid, so a reload that did run would show in the
        // count.
        s.Settings.SetInt("Wall_Build_Count_0", 30);
        site.Wall.GameObject.SetActive(false);
        site.Wall.ReloadVoid();
        Assert.Equal(3, site.Wall.Build_Count);
    }

    [Fact]
    public void A_wall_stays_locked_until_both_pillars_stand()
    {
        var s = new FortScene();
        s.SetMoney(100);
        var site = new WallSite(s, builtA: true, builtB: false, cost: 2);
        site.Load(2);
        var zone = site.Wall.GetComponent<BoxCollider>()!;
        Assert.False(zone.Enabled);
        Assert.False(site.Wall.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(site.Wall.BuildText!.GameObject.ActiveSelf);

        // The missing pillar costs 2, so the second call completes it, and that completion unlocks
        // the wall's zone, slots and label.
        site.B.StolbSuccsefullBuy();
        site.B.StolbSuccsefullBuy();
        Assert.True(zone.Enabled);
        Assert.True(site.Wall.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(site.Wall.BuildText.GameObject.ActiveSelf);
    }
}

public class WallBuildingTests
{
    [Fact]
    public void Bricks_in_flight_count_as_taken_but_the_label_shows_only_landed_ones()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        // SuccesfullBuild only reserves a slot: Build_Count rises at once and the label stays at
        // 0. BuildingProverka books one landing per call, so after two reservations and one
        // landing the label reads 1. Code that lays a brick has to call both, as LayExactly does.
        site.Wall.SuccesfullBuild(0);
        site.Wall.SuccesfullBuild(1);
        Assert.Equal(2, site.Wall.Build_Count);
        Assert.Equal(0, site.Wall.WallCount);
        Assert.Equal("0 / 60", site.Wall.BuildText!.Text);
        site.Wall.BuildingProverka();
        Assert.Equal("1 / 60", site.Wall.BuildText.Text);
    }

    [Fact]
    public void Completing_a_wall_by_landing_stores_it_and_finishes_the_pillars()
    {
        var s = new FortScene();
        var site = new WallSite(s, index: 2);
        site.Load(2);
        // One brick short of full, so the completion key must still be missing. The second
        // LayExactly call skips the 59 slots already laid and lands only slot 59, which is the
        // landing that completes the wall.
        site.LayExactly(Enumerable.Range(0, 59));
        Assert.False(s.Settings.HasKey("Wall_Postr2"));
        site.LayExactly(Enumerable.Range(0, 60));
        Assert.Equal(1, s.Settings.GetInt("Wall_Postr2", 0));
        Assert.False(site.A.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(site.Wall.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_character_in_the_zone_lays_from_the_lowest_free_slot_one_brick_per_request()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        // Slot 2 is left as a hole below slot 3. Three bricks from the bag must go to 2, 4 and 5,
        // which gives the unbroken run 0 to 5 checked below.
        site.LayExactly([0, 1, 3]);
        var character = s.Character(new Vector3(0, 1f, -2.5f));
        var bag = s.Kit.AttachBag(character, 12, s.GC, null);
        s.Step();
        var offered = OfferBricks(s, bag, 3);
        Assert.True(s.StepUntil(() => bag.Count == 0 && site.Wall.WallCount == 6, 300));
        Assert.Equal([0, 1, 2, 3, 4, 5], FortScene.Laid(site.Wall));
        Assert.All(offered, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void A_complete_wall_asks_the_bag_for_nothing_more()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        // The wall is filled before the character arrives, so the bag's three bricks have nowhere
        // to go and must all still be there after two seconds in the zone.
        site.LayExactly(Enumerable.Range(0, site.Wall.SlotCount));
        Assert.Equal(site.Wall.SlotCount, site.Wall.WallCount);
        var character = s.Character(new Vector3(0, 1f, -2.5f));
        var bag = s.Kit.AttachBag(character, 12, s.GC, null);
        s.Step();
        OfferBricks(s, bag, 3);
        s.StepSeconds(2f);
        Assert.Equal(3, bag.Count);
        Assert.Equal(site.Wall.SlotCount, site.Wall.Build_Count);
        // no request means no push-out either
        Assert.Equal(-2.5f, character.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_character_under_the_lowest_free_slot_is_pushed_south_every_request()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        // the lowest free slot is slot 0, at the wall's west end; stand right under it
        var slot0 = site.Wall.Slot(0).Transform.Position;
        var character = s.Character(new Vector3(slot0.X, 1f, 0));
        s.Kit.AttachBag(character, 12, s.GC, null);
        s.Step();
        // entering the zone starts the routine; its first request comes 0.05 s later
        float z0 = character.Transform.Position.Z;
        // Stepping stops at the first frame in which the character has moved more than 1 m, so a
        // second push cannot add to the first. The total must then be one push of exactly 3 m.
        s.StepUntil(() => character.Transform.Position.Z < z0 - 1f, 12);
        Assert.Equal(z0 - 3f, character.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Places loose bricks 2 m east of the bag and has the bag collect them one by one. The objects
    /// are returned so that a test can check what became of them.
    /// </summary>
    static List<GameObject> OfferBricks(FortScene s, PlayerBagController bag, int count)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var b = s.Scene.CreateObject("Offered", bag.Transform.Position + new Vector3(2, 0, 0));
            bag.CollectZapros(s.Kit.BagFlyingBrick, b.Transform, i);
            list.Add(b);
        }
        return list;
    }
}

public class WallDestructionTests
{
    /// <summary>
    /// The last two values of a row limit the victim of the first blow only; later blows are
    /// checked by band alone. Range ends are exclusive, so [0, 53] lays slots 0 to 52.
    /// </summary>
    public static TheoryData<int[], int, int, int> Bands => new()
    {
        // laid slots (as ranges start..end), blows, band first, band end
        { [0, 60], 3, 52, 60 },   // a full wall loses its top course first
        { [0, 53], 3, 45, 53 },   // one brick in band 8, then band 7
        { [0, 7], 3, 0, 7 },      // only the bottom course left: band 1
        { [0, 16], 2, 15, 16 },   // a lone brick at slot 15 goes, then one from band 2
        // either side of the band boundaries at 7 and at 45
        { [0, 7], 1, 0, 7 },      // slots 0..6: band 1
        { [0, 8], 1, 7, 8 },      // slot 7 alone in band 2
        { [0, 9], 1, 7, 9 },      // slots 7 and 8 in band 2
        { [0, 45], 1, 37, 45 },   // slot 44 tops band 6
        { [0, 46], 1, 45, 46 },   // slot 45 alone in band 7
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Each_blow_knocks_out_a_landed_brick_from_the_highest_band_that_has_one(int[] laid, int blows, int first, int end)
    {
        var s = new FortScene(7);
        var site = new WallSite(s);
        site.Load(2);
        site.LayExactly(Enumerable.Range(laid[0], laid[1] - laid[0]));
        int before = site.Wall.Build_Count;

        var topOfBand = new List<int>();
        for (int b = 0; b < blows; b++)
        {
            var prior = FortScene.Laid(site.Wall);
            site.Wall.WallDestroyVoid();
            var after = FortScene.Laid(site.Wall);
            // Single throws unless exactly one slot was emptied, so a blow that takes two bricks
            // or none fails here.
            int gone = prior.Except(after).Single();
            // the victim is in the highest band that held a landed brick at that blow
            int highest = prior.Max();
            // Bands follow each other in slot order, so the highest laid slot always lies in the
            // highest band that holds a brick. The victim may be any brick of that band, hence the
            // comparison of bands and not of slots.
            Assert.Equal(BandOf(highest), BandOf(gone));
            topOfBand.Add(gone);
        }
        Assert.Contains(topOfBand[0], Enumerable.Range(first, end - first));
        Assert.Equal(before - blows, site.Wall.Build_Count);
        Assert.Equal(before - blows, site.Wall.WallCount);
        Assert.Equal($"{before - blows} / 60", site.Wall.BuildText!.Text);
    }

    /// <summary>
    /// Numbers the bands 1 to 8 from the bottom by testing the highest boundary first: slot 44
    /// fails 52 and 45, passes 37 and gives 6, while slot 45 gives 7.
    /// </summary>
    static int BandOf(int slot) => slot >= 52 ? 8 : slot >= 45 ? 7 : slot >= 37 ? 6 : slot >= 30 ? 5 : slot >= 22 ? 4 : slot >= 15 ? 3 : slot >= 7 ? 2 : 1;

    [Fact]
    public void Bricks_still_flying_in_are_not_knocked_out()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        site.LayExactly(Enumerable.Range(0, 7));
        // Slot 7 opens band 2, above the seven landed bricks of band 1. If reserved slots counted,
        // the blow would pick it first; instead it stays reserved and the landed bricks drop to 6.
        site.Wall.SuccesfullBuild(7); // reserved, not landed
        site.Wall.WallDestroyVoid();
        Assert.True(site.Wall.BuildBox_Bool[7]);
        Assert.Equal(6, FortScene.ActiveCount(site.Wall));
    }

    [Fact]
    public void Nothing_is_knocked_out_before_start_up_has_finished()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        site.LayExactly(Enumerable.Range(0, 20));
        // True means that start-up is over, and WallSite.Load leaves it so. Setting it back to
        // false puts the game in the state before that, where a blow must change neither the slots
        // nor the count.
        s.GC.Loading = false;
        site.Wall.WallDestroyVoid();
        Assert.Equal(20, FortScene.ActiveCount(site.Wall));
        Assert.Equal(20, site.Wall.Build_Count);
    }

    [Fact]
    public void A_knock_out_leaves_debris_at_the_slot_and_stores_nothing()
    {
        var s = new FortScene();
        var site = new WallSite(s);
        site.Load(2);
        site.LayExactly([0]);
        var slot = site.Wall.Slot(0).Transform;
        site.Wall.WallDestroyVoid();
        var debris = s.Scene.Find("BrickDebris(Clone)");
        Assert.NotNull(debris);
        // No frame has run since the blow, so the debris has not moved and the positions can be
        // compared exactly.
        Assert.Equal(slot.Position, debris!.Transform.Position);
        Assert.False(s.Settings.HasKey("Wall_Build_Count_0"));

        site.Wall.WallDestroyVoid(); // empty wall: nothing happens
        Assert.Equal(0, site.Wall.Build_Count);
    }
}
