/*
 * Plays short stretches of a real game and checks what the player is shown: hints, banners,
 * counters, price colours, model sizes and the upgrade window. A test seeds the store or the scene
 * through the GameRig constructor, steps a few frames to let the scene settle, then changes one
 * thing, such as the builder's position, the money or an enemy's health. It then steps or runs
 * until the game reacts and reads the result from scene objects, mostly looked up by name. Seeding
 * has to happen in the constructor, because saved values such as the wave index or an open tent
 * are picked up as the game starts.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Look;

/// <summary>What the first minute and the waves tell a player: the step-out line, the turret pads, boss waves, the count left, a new tent.</summary>
public class FirstMinuteTests
{
    /// <summary>
    /// Callers fetch hints and banners while these are still switched off, so the lookup has to
    /// return inactive objects too. The null-forgiving mark checks nothing: a misspelt name fails
    /// only where the caller first uses the result.
    /// </summary>
    static GameObject Ui(GameRig rig, string name) => rig.Scene.Find(name)!;

    /// <summary>
    /// Follows the tip through its steps by moving the builder directly: behind the walls when the
    /// wave is announced, then in front of them, then back. The arrow at the door must be on during
    /// the Out step and off once the builder has gone out.
    /// </summary>
    [Fact]
    public void The_first_wave_sends_a_builder_behind_its_walls_out_through_the_door()
    {
        var rig = new GameRig();
        rig.Step(2);
        // Inactive objects are included so that the lookup does not depend on whether the tip is
        // showing at this moment.
        var tip = rig.Scene.FindComponent<TutorialTip>(includeInactive: true)!;
        var door = Ui(rig, "Hint_Door");
        var text = Ui(rig, "TutorialTip").GetComponent<TextLabel>()!;
        Assert.False(door.ActiveSelf);
        rig.RunUntil(() => rig.GC.EnemyComingText_Object!.ActiveSelf, 15);
        // RunUntil waits only for the announcement itself. One more step gives the tip a chance to
        // react to it before its state is read.
        rig.Step();
        Assert.Equal(TutorialTip.Step.Out, tip.Current);
        Assert.Equal(TutorialTip.OutText, text.Text);
        Assert.True(door.ActiveSelf);
        Assert.True(Ui(rig, "TutorialTip").ActiveSelf);

        // out beyond the wall line: the fighting line follows, the arrow goes
        rig.PC.Player!.Position = new Vector3(0, 1.5f, 4f);
        rig.RunUntil(() => rig.GC.Mob_Count > 0, 10);
        rig.Step();
        Assert.Equal(TutorialTip.Step.Fight, tip.Current);
        Assert.False(door.ActiveSelf);
        // back inside it does not come again
        rig.PC.Player!.Position = new Vector3(0, 1.5f, -12f);
        rig.Step(2);
        // Asserts only that Out is not repeated, not that Fight still holds, so the tip is free to
        // have moved on to a later step.
        Assert.NotEqual(TutorialTip.Step.Out, tip.Current);
    }

    [Fact]
    public void A_turret_bought_on_a_built_pillar_s_pad_counts_as_stepping_out_and_is_announced_once()
    {
        // The money has to pay for both turrets bought below; the first alone shows a price of 60.
        var rig = new GameRig(store: s => s.SetInt("Money", 500));
        rig.Step(2);
        var banner = Ui(rig, "TurretBuiltBanner");
        var tip = rig.Scene.FindComponent<TutorialTip>(includeInactive: true)!;
        // a built pillar's pad shows "TURRET" and the turret's price from the start
        var sign = rig.Scene.Find("TurretStation_1_Price")!;
        Assert.True(sign.ActiveInHierarchy);
        var price = sign.Transform.Find("Price")!.GameObject.GetComponent<WorldText>()!;
        Assert.Equal("60", price.Text);
        Assert.Equal("TURRET", price.Transform.Find("Caption")!.GameObject.GetComponent<WorldText>()!.Text);
        Assert.False(banner.ActiveSelf);

        // standing still on P1's pad buys its turret
        var station = rig.Scene.Find("TurretStation_1")!;
        var zone = station.GetComponent<CapsuleCollider>()!;
        // The pad is the station's capsule collider, so its centre is added to the station's
        // position. The centre is a local offset, and adding it unchanged lands on the pad only
        // while the station is neither rotated nor scaled. The height of 1.5 is that of the
        // player's Position above its feet.
        rig.PC.Player!.Position = station.Transform.Position + new Vector3(zone.Center.X, 0, zone.Center.Z) + new Vector3(0, 1.5f, 0);
        rig.RunUntil(() => station.GetComponent<Stolb_Upgrade_Controller>()!.Lvl >= 1, 3);
        rig.Step();
        Assert.True(banner.ActiveSelf);
        Assert.False(sign.ActiveSelf);
        rig.RunUntil(() => rig.GC.EnemyComingText_Object!.ActiveSelf, 15);
        rig.Step();
        // Without the purchase the tip would be at Out here, as the previous test shows for the
        // same moment. The banner must also have gone by the time the wave is announced.
        Assert.NotEqual(TutorialTip.Step.Out, tip.Current);
        Assert.False(banner.ActiveSelf);

        // a second turret says nothing
        var next = rig.Scene.Find("TurretStation_4")!;
        var nz = next.GetComponent<CapsuleCollider>()!;
        rig.PC.Player!.Position = next.Transform.Position + new Vector3(nz.Center.X, 1.5f, nz.Center.Z);
        rig.RunUntil(() => next.GetComponent<Stolb_Upgrade_Controller>()!.Lvl >= 1, 3);
        rig.Step();
        Assert.False(banner.ActiveSelf);
    }

    /// <summary>
    /// The stored index counts from zero, so a boss wave is one where index + 1 divides by 5: index
    /// 4 is the fifth wave and 9 the tenth, while 3 and 10 are the neighbours that must stay plain.
    /// </summary>
    [Theory]
    // stored wave index, whether the countdown shows the boss banner
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void Every_fifth_wave_shows_the_boss_banner_from_its_countdown_to_its_end(int index, bool boss)
    {
        var rig = new GameRig(store: s => s.SetInt("GameWaveLevel_", index));
        var banner = Ui(rig, "BossWaveBanner");
        // The timer object marks the countdown and the wave slider marks the fight. The banner is
        // checked in both, since it has to stay up across the change.
        rig.RunUntil(() => rig.GC.Timer_Object!.ActiveSelf, 2);
        rig.Step();
        Assert.Equal(boss, banner.ActiveSelf);
        rig.RunUntil(() => rig.GC.WaveSlider_Object!.ActiveSelf, 15);
        rig.Step();
        Assert.Equal(boss, banner.ActiveSelf);
        // the wave cleared: the banner goes with it
        rig.RunUntil(() => rig.GC.Mob_Count >= rig.GC.Max_Mobs, 120);
        foreach (var e in rig.Scene.FindComponents<EnemyController>()) e.ShotVoid(100000);
        // The level moving past the seeded index is the sign that the wave was won; only then is
        // the banner expected to go.
        rig.RunUntil(() => rig.SM.GetCurrentLevel > index, 10);
        rig.Step();
        Assert.False(banner.ActiveSelf);
    }

    /// <summary>
    /// The cases fit max(count - released, 0) + alive. With 6, 4 and 1 that is 2 + 1 = 3. With 6, 8
    /// and 3 the unreleased part stops at 0 instead of going to -2, so the three alive still count
    /// in full.
    /// </summary>
    [Theory]
    // the wave's count, released so far, alive: left
    [InlineData(6, 0, 0, 6)]
    [InlineData(6, 2, 2, 6)]
    [InlineData(6, 4, 1, 3)]
    [InlineData(6, 6, 0, 0)]
    // a boss wave's two routines may release past the count before they stop
    [InlineData(6, 8, 3, 3)]
    public void The_count_left_is_what_is_not_released_yet_and_what_is_alive(int count, int released, int alive, int left) =>
        Assert.Equal(left, WaveHud.Left(count, released, alive));

    [Fact]
    public void The_count_left_falls_as_enemies_die_and_shows_only_while_the_fight_runs()
    {
        // Replaces the waves with one of three enemies, so the texts expected below are known
        // exactly.
        var rig = new GameRig(beforeBegin: GameRig.Waves((3, 0.1f, 0.2f)));
        var panel = Ui(rig, "EnemiesLeft");
        var text = panel.GetComponent<TextLabel>()!;
        rig.Step(2);
        Assert.False(panel.ActiveSelf);
        rig.RunUntil(() => rig.GC.WaveSlider_Object!.ActiveSelf, 15);
        // The panel would read 3 before anyone is released as well. Waiting until all three are
        // out makes the drop to 2 come from a death among the living.
        rig.RunUntil(() => rig.GC.Mob_Count >= 3, 5);
        rig.Step();
        Assert.True(panel.ActiveSelf);
        Assert.Equal("3 LEFT", text.Text);
        // The damage is far above what the enemy can take, so a single hit removes exactly one
        // from the count.
        rig.Scene.FindComponents<EnemyController>()[0].ShotVoid(1000);
        rig.Step(2);
        Assert.Equal("2 LEFT", text.Text);
    }

    /// <summary>
    /// Having exactly the price is enough, so 60 against 60 is not short, while 1199 against 1200
    /// is. Text that is not a number, such as MAX or an empty label, is never short, even with no
    /// money at all.
    /// </summary>
    [Theory]
    [InlineData("60", 20, true)]
    [InlineData("60", 60, false)]
    [InlineData("1200", 1199, true)]
    [InlineData("MAX", 0, false)]
    [InlineData("", 0, false)]
    public void A_price_is_short_only_when_it_is_a_number_the_money_does_not_reach(string price, int money, bool isShort) =>
        Assert.Equal(isShort, ShortPrice.IsShort(price, money));

    [Fact]
    public void Prices_the_money_does_not_cover_turn_red_and_back_as_the_money_changes()
    {
        // 30 lies below the turret's price of 60, yet covers the cost shown on Stolb_0. One label
        // is therefore red and the other not in the same frame. Adding 100 makes 130, which covers
        // the turret as well.
        var rig = new GameRig(store: s => s.SetInt("Money", 30));
        rig.Step(2);
        var p1 = rig.Scene.Find("TurretStation_1_Price")!.Transform.Find("Price")!.GameObject;
        var p0 = rig.Scene.Find("Stolb_0")!.Transform.GetChild(StolbController.ChildIndex.Cost).GameObject;
        var red = TestLevel.Data.Look.Labels.Short;
        Assert.Equal(red, p1.GetComponent<WorldText>()!.Color);
        Assert.NotEqual(red, p0.GetComponent<WorldText>()!.Color);
        rig.GC.AddMoney(100);
        rig.Step();
        Assert.NotEqual(red, p1.GetComponent<WorldText>()!.Color);
    }

    /// <summary>
    /// Buying must act within the call itself: the tent is active, popping and already shrunk
    /// before any step is run. The puff is checked one step later, and the final size after the pop
    /// has ended.
    /// </summary>
    [Fact]
    public void A_tent_bought_in_play_appears_at_once_with_a_puff_and_settles_to_its_size()
    {
        var rig = new GameRig(store: s => s.SetInt("Money", 200));
        rig.Step(2);
        // An unbought tent is inactive, so the search has to include inactive objects. The first
        // one found is the tent saved as Palatka_0_Open, as the last assertion confirms.
        var tent = rig.Scene.FindComponents<PalatkaController>(includeInactive: true)[0];
        var pop = tent.GetComponent<TentPop>()!;
        var model = tent.Transform.Find("Model")!;
        // Taken before the purchase, because the pop shrinks this same scale at once. The model
        // must come back to exactly this value.
        var rest = model.LocalScale;
        Assert.False(tent.GameObject.ActiveSelf);
        rig.Scene.FindComponent<PalatkaManager>()!.BuyNewPalatka();
        Assert.True(tent.GameObject.ActiveSelf);
        Assert.True(pop.Popping);
        Assert.True(model.LocalScale.X < rest.X);
        rig.Step();
        Assert.True(pop.Puff!.IsPlaying);
        rig.Run(0.2);
        Assert.True(pop.Puff.IsAlive);
        Assert.Contains(pop.Puff, rig.Scene.Renderables().ParticleEffects);
        rig.Run(1);
        Assert.False(pop.Popping);
        Assert.Equal(rest, model.LocalScale);
        Assert.Equal(1, rig.Services.Settings.GetInt("Palatka_0_Open"));
    }

    /// <summary>
    /// The saved flag opens the tent while the game starts, without a purchase, so the pop that
    /// belongs to buying must not run.
    /// </summary>
    [Fact]
    public void A_tent_restored_at_start_stands_without_a_puff()
    {
        var rig = new GameRig(store: s => s.SetInt("Palatka_0_Open", 1));
        rig.Step(2);
        var tent = rig.Scene.FindComponents<PalatkaController>(includeInactive: true)[0];
        Assert.True(tent.GameObject.ActiveSelf);
        Assert.False(tent.GetComponent<TentPop>()!.Popping);
    }

    /// <summary>
    /// Only the drawn model is scaled. The controller height is compared with the level data to
    /// show that collisions keep the body's own size.
    /// </summary>
    [Fact]
    public void Figures_are_drawn_larger_than_their_bodies_and_a_hit_enemy_swells_for_a_blink()
    {
        var rig = new GameRig();
        rig.Step(2);
        var scale = TestLevel.Data.Look.Scale;
        // the character's model grows from its feet; its controller keeps its size
        var model = rig.PC.Player!.Find("Body")!.Find("Model")!;
        Assert.Equal(scale.Character, model.LocalScale.Y, 3);
        Assert.Equal(TestLevel.Data.Player.Body.ControllerHeight, rig.PC.Player.GameObject.GetComponent<CharacterController>()!.Height);

        var enemy = rig.Spawn(0, new Vector3(0, 1, 20), health: 10);
        rig.Step();
        var frame = enemy.Transform.Find("Figure")!;
        // Read before the hit, so that the swell is measured against the normal size and the
        // return to it can be checked exactly.
        var rest = frame.LocalScale;
        Assert.Equal(scale.Enemy, rest.Y, 3);
        // One point of damage out of ten leaves the enemy alive, so its figure is still there to
        // swell and settle.
        enemy.ShotVoid(1);
        rig.Step(3);
        Assert.True(frame.LocalScale.Y > rest.Y);
        rig.Run(0.5);
        Assert.Equal(rest, frame.LocalScale);
    }

    /// <summary>
    /// The ring has no fixed place: it takes the position of the press and is disabled again on
    /// release.
    /// </summary>
    [Fact]
    public void The_joystick_ring_shows_only_while_the_finger_is_down_where_it_went_down()
    {
        var rig = new GameRig();
        rig.Step(2);
        var ring = rig.PC.JoystickBG!;
        Assert.False(ring.Enabled);
        var at = new Vector2(300, 200);
        rig.Scene.Canvas.PointerDown(at);
        rig.Step();
        Assert.True(ring.Enabled);
        Assert.True(rig.PC.Joystick!.Enabled);
        Assert.Equal(at, ring.Rect.Position);
        rig.Scene.Canvas.PointerUp(at);
        rig.Step();
        Assert.False(ring.Enabled);
    }

    [Fact]
    public void A_world_label_in_the_top_band_is_not_drawn_until_it_leaves_it()
    {
        // A fixed screen size keeps the place of the top band the same on every run.
        var rig = new GameRig(beforeBegin: s => s.Canvas.ScreenSize = new Vector2(1280, 720));
        rig.Step(3);
        var counter = rig.GC.WC_Box[1].BuildText!;
        Assert.False(counter.Hidden);
        // walking south, the wall line climbs under the HUD's top band and then off the screen
        bool hidden = false;
        // Walks south in half-metre moves, at most 37 of them, and gives the camera half a second
        // after each. Stopping at the first hidden frame keeps the builder from walking on once
        // the label has been seen to vanish.
        for (float z = -12f; z >= -30f && !hidden; z -= 0.5f)
        {
            rig.PC.Player!.Position = new Vector3(-6, 1.5f, z);
            rig.Run(0.5);
            hidden = counter.Hidden;
        }
        Assert.True(hidden);
        rig.PC.Player!.Position = new Vector3(-6, 1.5f, -12f);
        // The camera needs time to come back with the builder before the label can be clear of the
        // band again.
        rig.Run(3);
        Assert.False(counter.Hidden);
    }
}

/// <summary>An open upgrade window never covers the builder, in windows of every shape.</summary>
public class WindowRoomTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void An_open_window_leaves_the_builder_in_view_beside_or_under_it(int width, int height)
    {
        var size = new Vector2(width, height);
        var rig = new GameRig(beforeBegin: s => s.Canvas.ScreenSize = size);
        rig.Step(2);
        // onto the units station: its window opens after the ring fills
        rig.PC.Player!.Position = new Vector3(8, 1.5f, -14);
        // Long enough for the builder to stand still, the ring to fill and the window to open and
        // settle.
        rig.Run(3);
        var window = rig.Scene.FindComponent<UIController>()!.GetCurrentWindow();
        Assert.NotNull(window);
        var box = window!.GetComponent<UIRect>()!.GetScreenRect();
        var cam = rig.Scene.MainCamera!;
        // Position sits 1.5 above the ground, so this is the point between the builder's feet,
        // from which its outline is measured.
        var feet = rig.PC.Player!.Position - new Vector3(0, 1.5f, 0);
        // Two opposite corners of a box round the builder, 1.4 wide and 3.6 high, for the caption
        // check further down. The results are not tested here because the loop below checks the
        // builder's visibility itself.
        cam.WorldToScreen(feet - new Vector3(0.7f, 0, 0), size, out var feetLo);
        cam.WorldToScreen(feet + new Vector3(0.7f, 3.6f, 0), size, out var feetHi);
        // Feet, head and both sides at half height (1.8 of 3.6): together they catch a window that
        // overlaps the builder from any one side.
        foreach (var at in new[] { feet, feet + new Vector3(0, 3.6f, 0), feet + new Vector3(-0.6f, 1.8f, 0), feet + new Vector3(0.6f, 1.8f, 0) })
        {
            Assert.True(cam.WorldToScreen(at, size, out var s));
            Assert.True(s.X >= 0 && s.X <= width && s.Y >= 0 && s.Y <= height, $"the builder at {s} is off the {width}x{height} screen");
            Assert.False(box.Contains(s), $"the builder at {s} is under the window {box}");
        }

        // the station's caption in front of the builder is not drawn while it would cover it
        var caption = rig.Scene.Find("UnitsStation")?.Transform.Find("Caption")?.GameObject.GetComponent<WorldText>();
        // Skipped when there is no caption or it lies behind the camera. Otherwise the caption may
        // be drawn, provided it does not overlap the builder's box.
        if (caption != null && cam.WorldToScreen(caption.Transform.Position, size, out var c))
            Assert.True(caption.Hidden || !LabelBands.Covers(cam, caption, size, feetLo, feetHi), $"caption at {c} over the builder {feetLo}..{feetHi}");

        // walking out closes the window and puts the view back
        rig.PC.Player!.Position = new Vector3(0, 1.5f, -12);
        rig.Run(2);
        // The shift must return to exactly zero, not merely close to it, so that repeated visits
        // cannot leave the view slightly off.
        Assert.Equal(0f, rig.Scene.FindComponent<CameraFit>()!.ShiftX);
        Assert.False(rig.Scene.FindComponent<WindowRoom>()!.MovedUp);
    }
}
