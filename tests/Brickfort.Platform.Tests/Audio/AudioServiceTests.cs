/*
 * Checks which sounds the audio service lets through, how loud and how far to the side they play,
 * and how the music layers fade. Mixer joins a service to a recording sink, and the tests then
 * read the voices and music gains that arrived there. The service's clock moves only through
 * Update, so plays with no Update between them fall at the same moment.
 */
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.Audio;

public class AudioServiceTests
{
    /// <summary>
    /// A rule's place in the list is the sound number passed to Play. Effects volume is 1, so
    /// recorded gains follow from the rule's volume and the mixing alone.
    /// </summary>
    static (AudioService audio, RecordingAudioSink sink) Mixer(params SoundRule[] rules)
    {
        var sink = new RecordingAudioSink();
        var audio = new AudioService { Sink = sink, EffectsVolume = 1f };
        audio.Configure(rules);
        return (audio, sink);
    }

    static SoundRule Rule(int voices = 4, float gap = 0f, float length = 0.5f, float volume = 0.5f) => new(length, volume, 0f, voices, gap);

    [Theory]
    // forty plays in one frame: the cap holds them to its voices, a gap to one
    [InlineData(3, 0f, 3)]
    [InlineData(8, 0f, 8)]
    [InlineData(8, 0.05f, 1)]
    public void A_burst_in_one_frame_plays_no_more_voices_than_the_cap_allows(int voices, float gap, int expected)
    {
        // At volume 0.1 even eight voices add up to 0.8 at most, so the voice cap or the gap
        // decides the count, not the loudness of the mix.
        var (audio, sink) = Mixer(Rule(voices, gap, volume: 0.1f));
        for (int i = 0; i < 40; i++) audio.Play(0, Vector3.Zero);
        Assert.Equal(expected, sink.Count(0));
    }

    [Fact]
    public void A_voice_is_free_again_once_its_sound_has_ended_and_the_gap_has_passed()
    {
        var (audio, sink) = Mixer(Rule(voices: 1, gap: 0.1f, length: 0.3f));
        Assert.True(audio.Play(0));
        audio.Update(0.2f);
        Assert.False(audio.Play(0)); // past the gap, but the one voice still sounds
        // The clock is now at 0.31 s, just past the sound's 0.3 s, so the only voice is free.
        audio.Update(0.11f);
        Assert.True(audio.Play(0));
        // The refused play left no voice in the sink.
        Assert.Equal(2, sink.Voices.Count);
    }

    [Fact]
    public void Each_further_voice_of_a_sound_is_softer_and_the_mix_stays_under_the_headroom()
    {
        // Six sounds with 16 plays each make 96 requests at full volume, and at 2 s long none ends
        // during the test.
        var rules = Enumerable.Repeat(Rule(voices: 16, volume: 1f, length: 2f), 6).ToArray();
        var (audio, sink) = Mixer(rules);
        for (int s = 0; s < rules.Length; s++)
            for (int i = 0; i < 16; i++) audio.Play(s);
        // Voices are recorded in playing order, so the first two belong to the same sound.
        Assert.True(sink.Voices[1].Gain < sink.Voices[0].Gain);
        Assert.True(sink.Voices.Sum(v => v.Gain) <= AudioService.Headroom + 1e-4f);
        Assert.All(sink.Voices, v => Assert.True(v.Gain >= AudioService.MinGain));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]     // on the listener: full, centred
    [InlineData(10f, 0f, 1f)]    // to its right
    [InlineData(-10f, 0f, -1f)]  // to its left
    [InlineData(0f, 40f, 0f)]    // far ahead: centred, much softer
    public void A_sound_in_the_world_is_panned_by_its_side_and_softened_by_its_distance(float x, float z, float side)
    {
        var (audio, sink) = Mixer(Rule());
        audio.ListenerPosition = new Vector3(100, 0, 100);
        // The height of 5 must not count: the expected distance below uses x and z only.
        audio.Play(0, audio.ListenerPosition + new Vector3(x, 5, z));
        var v = Assert.Single(sink.Voices);
        Assert.Equal(side, MathF.Sign(v.Pan));
        Assert.InRange(MathF.Abs(v.Pan), 0f, AudioService.MaxPan);
        float d = MathF.Sqrt(x * x + z * z);
        // Gain falls with the square of the distance: at HalfGainDistance the divisor is 1 + 1,
        // which halves the rule's 0.5 to 0.25.
        Assert.Equal(0.5f / (1 + d * d / (AudioService.HalfGainDistance * AudioService.HalfGainDistance)), v.Gain, 4);
    }

    [Fact]
    public void Beyond_hearing_range_and_while_muted_nothing_plays_and_the_music_is_silent()
    {
        var (audio, sink) = Mixer(Rule());
        Assert.False(audio.Play(0, new Vector3(AudioService.HearingRange + 1, 0, 0)));
        audio.Muted = true;
        Assert.False(audio.Play(0));
        // The music gains are read after an update made while muted.
        audio.Update(0.1f);
        Assert.Empty(sink.Voices);
        Assert.Equal(0f, sink.CalmGain);
        Assert.Equal(0f, sink.WaveGain);
    }

    [Fact]
    public void The_wave_layer_fades_in_over_the_fade_time_and_out_again_without_a_jump()
    {
        var (audio, sink) = Mixer(Rule());
        audio.MusicVolume = 1f;
        audio.Update(0.1f);
        Assert.Equal(0f, sink.WaveGain);
        float calmAlone = sink.CalmGain;
        audio.WaveMusic = true;
        float last = 0f;
        // The fade length in frames of 1/60 s, rounded up, with one frame to spare so that the
        // fade is complete.
        int frames = (int)MathF.Ceiling(AudioService.MusicFadeSeconds * 60) + 1;
        for (int i = 0; i < frames; i++)
        {
            audio.Update(1f / 60f);
            // The gain may only rise, and by no more than 0.02 a frame, which rules out an audible
            // jump.
            Assert.InRange(sink.WaveGain - last, 0f, 0.02f);
            last = sink.WaveGain;
        }
        Assert.Equal(1f, sink.WaveGain, 3);
        Assert.True(sink.CalmGain > 0.4f && sink.CalmGain < calmAlone); // the calm loop goes on under it
        audio.WaveMusic = false;
        audio.Update(1f / 60f);
        Assert.InRange(last - sink.WaveGain, 0f, 0.02f);
    }

    [Fact]
    public void A_paused_frame_moves_neither_the_clock_nor_the_fade()
    {
        var (audio, _) = Mixer(Rule(voices: 1, gap: 1f));
        audio.WaveMusic = true;
        // Music is switched on, yet a hundred updates of zero length must leave the mix at 0.
        for (int i = 0; i < 100; i++) audio.Update(0f);
        Assert.Equal(0f, audio.Time);
        Assert.Equal(0f, audio.MusicMix);
    }
}
