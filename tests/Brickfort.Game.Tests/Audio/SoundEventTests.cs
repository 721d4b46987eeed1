/*
 * Raises game events on a GameRig whose audio sink is a recorder, then counts how many times each
 * SoundId reached it. Rig prepares that pair and steps one frame before a test acts. The tests
 * cover single events, the voice cap in a burst of kills, the horn and music of a wave, and
 * whether muting changes a seeded run.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Audio;

public class SoundEventTests
{
    static (GameRig rig, RecordingAudioSink sink) Rig(Action<SettingsStore>? store = null)
    {
        var rig = new GameRig(store);
        var sink = new RecordingAudioSink();
        // Swapped in once the rig exists, so the recorder sees the first step's sounds but none
        // from the rig's construction.
        rig.Services.Audio.Sink = sink;
        rig.Step();
        return (rig, sink);
    }

    static int Played(RecordingAudioSink sink, SoundId id) => sink.Count((int)id);

    [Fact]
    public void A_hit_plays_the_hit_sound_and_a_kill_the_death_sound_once()
    {
        var (rig, sink) = Rig();
        var e = rig.Spawn(0, new Vector3(0, 0, 10), health: 3);
        rig.Step();
        e.ShotVoid(1);
        // Counted before the lethal shot: 1 off a health of 3 is a hit the enemy survives.
        Assert.Equal(1, Played(sink, SoundId.EnemyHit));
        e.ShotVoid(10);
        rig.Step(10);
        e.ShotVoid(10); // a dead enemy hit again in the same frame dies no second time
        Assert.Equal(1, Played(sink, SoundId.EnemyDeath));
    }

    [Fact]
    public void A_burst_of_kills_in_one_frame_plays_no_more_voices_than_the_death_sound_allows()
    {
        var (rig, sink) = Rig();
        rig.GC.Mob_Spawn = 0;
        // Five rows of eight: x runs from -4 to 3 and z from 10 to 14, so enemy 39 stands at (3,
        // 0, 14).
        var enemies = Enumerable.Range(0, 40).Select(i => rig.Spawn(0, new Vector3(i % 8 - 4, 0, 10 + i / 8), health: 1)).ToList();
        rig.Step();
        // No step comes between the shots, so the deaths compete for voices within one frame.
        foreach (var e in enemies) e.ShotVoid(5);
        int cap = rig.Services.Audio.Rule((int)SoundId.EnemyDeath).MaxVoices;
        Assert.InRange(Played(sink, SoundId.EnemyDeath), 1, cap);
        // every one of them died and counted: only the sound was held back
        Assert.Equal(0, rig.GC.Mob_Spawn);
    }

    /// <summary>
    /// A blow has two rows because it must play both a hit sound and a haptic one; each row gets a
    /// fresh rig.
    /// </summary>
    public static TheoryData<string, SoundId> Events => new()
    {
        { "restart", SoundId.Restart },
        { "lose", SoundId.PlayerFall },
        { "blow", SoundId.PlayerHit },
        { "blow", SoundId.HapticThump },
        { "selection pulse", SoundId.HapticTick },
        { "pillar coin", SoundId.CoinPaid },
        { "settings button", SoundId.ButtonClick },
        { "greyed button", SoundId.ButtonDenied },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_plays_its_sound(string what, SoundId expected)
    {
        var (rig, sink) = Rig(s => s.SetInt("Money", 50));
        var gc = rig.GC;
        switch (what)
        {
            case "restart": gc.RestartVoid(); break;
            case "lose": rig.PC.LoseVoid(); break;
            case "blow": rig.PC.MinusHp(); break;
            case "selection pulse": gc.BrickVibr(); break;
            case "pillar coin": gc.StolbBuyZapros(gc.StolbControllers.First(p => !p.Built)); break;
            case "settings button": rig.Scene.Canvas.FindButton(HudLevel.SettingsButtonName)!.Click(); break;
            case "greyed button":
                var b = rig.Scene.Canvas.FindButton(HudLevel.SettingsButtonName)!;
                // The click is still sent to the disabled button, which must answer with the
                // denied sound.
                b.Interactable = false;
                b.Click();
                break;
        }
        Assert.Equal(1, Played(sink, expected));
    }

    /// <summary>
    /// The stored wave level counts from zero, so 4 is the fifth wave, the boss's.
    /// </summary>
    [Theory]
    [InlineData(0, SoundId.WaveComing)]
    [InlineData(4, SoundId.BossWave)]
    public void A_wave_comes_with_its_horn_and_turns_the_music_to_its_livelier_layer(int waveIndex, SoundId horn)
    {
        var (rig, sink) = Rig(s => s.SetInt(SaveKeys.GameWaveLevel, waveIndex));
        Assert.False(rig.Services.Audio.WaveMusic);
        rig.RunUntil(() => rig.GC.EnemyComingText_Object!.ActiveSelf, 30);
        Assert.Equal(1, Played(sink, horn));
        Assert.True(rig.Services.Audio.WaveMusic);
        // The music layer fades in, so its gain is read just after the full fade time.
        rig.Run(AudioService.MusicFadeSeconds + 0.1);
        Assert.True(sink.WaveGain > 0.5f * rig.Services.Audio.MusicVolume);
    }

    [Fact]
    public void Sound_is_an_output_only_a_seeded_run_ends_the_same_with_or_without_it()
    {
        (int money, Vector3 player, float next) Run(bool muted)
        {
            var rig = new GameRig(s => s.SetInt("Money", 500));
            rig.Services.Audio.Sink = new RecordingAudioSink();
            rig.Services.Audio.Muted = muted;
            rig.Run(20);
            // The next draw shows where the random source stands: a sound that drew from it in
            // only one run would shift this value, even with money and position equal.
            return (rig.GC.GetMoney, rig.PC.Player!.Position, rig.Services.Random.Range(0f, 1f));
        }
        Assert.Equal(Run(muted: true), Run(muted: false));
    }
}
