/*
 * Lets hand-placed enemies fight the character in the scene GameRig builds and measures the
 * outcome in game time. Quiet gives the first two tests a rig whose own wave is still counting
 * down, and Spawn then puts enemies near the character. RunUntil steps the scene until a condition
 * holds and returns the clock time, so intervals come from subtracting two results. The last test
 * uses short waves of its own to time the pause between them.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Waves;

/// <summary>Enemies against the character, in the whole game scene.</summary>
public class EnemyFightTests
{
    static GameRig Quiet()
    {
        // a long first countdown: the wave's own enemies stay away while we place ours
        var rig = new GameRig();
        rig.Step();
        return rig;
    }

    [Fact]
    public void An_enemy_touching_the_character_strikes_it_once_per_clip_for_ten()
    {
        var rig = Quiet();
        var pc = rig.PC;
        var at = pc.Player!.Position;
        var e = rig.Spawn(0, new Vector3(at.X, 1, at.Z + 1.4f), health: 10_000);
        double touched = rig.RunUntil(() => e.PlayerAttackBool, 2);
        Assert.Equal(100f, pc.Hp);

        double firstBlow = rig.RunUntil(() => pc.Hp < 100, 2);
        Assert.InRange(firstBlow - touched, TestLevel.Data.Waves.AttackBlowTime - 0.05, TestLevel.Data.Waves.AttackBlowTime + 0.05);
        Assert.Equal(90f, pc.Hp);
        double secondBlow = rig.RunUntil(() => pc.Hp < 90, 2);
        // The blow falls partway through a clip that repeats, so two blows lie one whole clip
        // apart, whatever the delay before the first.
        Assert.InRange(secondBlow - firstBlow, TestLevel.Data.Waves.AttackClipLength - 0.05, TestLevel.Data.Waves.AttackClipLength + 0.05);
        Assert.Equal(80f, pc.Hp);
    }

    [Fact]
    public void A_fallen_character_takes_no_more_blows_and_the_enemies_turn_away()
    {
        var rig = Quiet();
        var pc = rig.PC;
        var at = pc.Player!.Position;
        var a = rig.Spawn(0, new Vector3(at.X - 0.8f, 1, at.Z + 1.3f), health: 10_000);
        var b = rig.Spawn(0, new Vector3(at.X + 0.8f, 1, at.Z + 1.3f), health: 10_000);
        var walker = rig.Spawn(0, new Vector3(at.X + 8, 1, at.Z - 4), health: 10_000);
        rig.RunUntil(() => a.PlayerAttackBool && b.PlayerAttackBool, 2);
        // Each call takes ten, so nine leave 10 of the 100 and a single real blow brings it to
        // zero.
        for (int i = 0; i < 9; i++) pc.MinusHp();
        rig.RunUntil(() => pc.UIBlock, 3); // the next blow of either enemy fells it

        rig.Run(3);
        Assert.Equal(0f, pc.Hp);
        // Two enemies were striking, so a count of one shows that the fall is reported once.
        Assert.Equal(1, rig.Services.Analytics.Records.Count(r => r.Event == AnalyticsService.LevelFailedEvent));
        foreach (var e in new[] { a, b, walker })
        {
            Assert.False(e.PlayerAttackBool);
            Assert.True(e.IsWalking);
            Assert.Equal(180f, MathX.Wrap360(e.Transform.EulerAngles.Y), 1);
        }
    }

    [Fact]
    public void A_later_wave_pauses_three_seconds_and_heals_the_character()
    {
        var rig = new GameRig(beforeBegin: GameRig.Waves((1, 0.5f, 0.5f), (1, 0.5f, 0.5f)));
        rig.RunUntil(() => rig.GC.Mob_Count == 1, 30);
        rig.PC.MinusHp();
        rig.PC.MinusHp();
        foreach (var go in rig.Scene.FindAllWithTag(Tags.Enemy)) go.GetComponent<EnemyController>()!.ShotVoid(1000);
        double cleared = rig.RunUntil(() => rig.SM.GetCurrentLevel == 1, 5);
        Assert.True(rig.PC.Healing);
        Assert.True(rig.GC.LevelClearText!.ActiveInHierarchy);
        double countdown = rig.RunUntil(() => rig.GC.Timer_Object!.ActiveInHierarchy, 5);
        // The change is noticed only on a frame, so the wait may read up to one frame long, but
        // not short.
        Assert.InRange(countdown - cleared, 3 - 1e-6, 3 + GameRig.Frame + 1e-6);
        Assert.False(rig.GC.LevelClearText.ActiveInHierarchy);
        Assert.True(rig.PC.Hp > 80);
    }
}
