/*
 * Checks the sound synthesizer, the music loop with its note names, and the wave file format by
 * comparing rendered samples, frequencies and decoded data with values worked out by hand.
 */
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// The layers overlap: the first ends at 0.2 s, the second runs from 0.05 s to 0.35 s, which
    /// sets the length of the whole sound. The noise layer makes the samples depend on the seed.
    /// </summary>
    static SoundPatch Patch(int seed = 1) => new()
    {
        Seed = seed,
        Layers =
        {
            new SynthLayer { Wave = Waveform.Square, Freq = 300, FreqEnd = 900, Length = 0.2f, LowPass = 3000, Vibrato = 0.02f },
            new SynthLayer { Wave = Waveform.Noise, Freq = 8000, Start = 0.05f, Length = 0.3f, HighPass = 500, Volume = 3f },
        },
    };

    [Fact]
    public void The_same_description_and_seed_give_the_same_samples_and_another_seed_other_noise()
    {
        Assert.Equal(SoundSynth.Render(Patch()), SoundSynth.Render(Patch()));
        Assert.NotEqual(SoundSynth.Render(Patch(1)), SoundSynth.Render(Patch(2)));
    }

    [Fact]
    public void A_sound_lasts_until_its_last_layer_ends_and_peaks_just_under_full_scale()
    {
        var samples = SoundSynth.Render(Patch());
        // 35/100 of the sample rate is 0.35 s in whole numbers; one more sample is allowed for
        // rounding up.
        Assert.InRange(samples.Length, 35 * SoundSynth.SampleRate / 100, 35 * SoundSynth.SampleRate / 100 + 1);
        // Widened to int first, because Math.Abs throws on short.MinValue.
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.Equal(MathF.Round(SoundSynth.PeakLevel * short.MaxValue), peak, 1f);
    }

    [Fact]
    public void A_note_that_rings_past_the_end_of_the_loop_comes_round_to_its_start()
    {
        var loop = new MusicLoop
        {
            Tempo = 120, StepsPerBeat = 1, Steps = 4,
            Calm = { new MusicTrack { Instrument = new SynthLayer { Length = 1f, Curve = 1f }, Notes = ". . . A4" } },
            Wave = { new MusicTrack { Instrument = new SynthLayer { Wave = Waveform.Noise, Freq = 5000, Length = 0.1f }, Notes = "x . . ." } },
        };
        var (calm, wave) = loop.Render();
        Assert.Equal(wave.Length, calm.Length);
        // At 120 beats a minute a step of one beat lasts 0.5 s, so four steps make 2 s. The
        // ringing note must not lengthen the loop.
        Assert.Equal((int)MathF.Round(2f * SoundSynth.SampleRate), calm.Length);
        // the A starts at 1.5 s and rings for 1 s: its second half is heard from the loop's start
        Assert.Contains(calm[..(SoundSynth.SampleRate / 4)], s => Math.Abs((int)s) > 1000);
        // together the layers stay under full scale
        for (int i = 0; i < calm.Length; i++) Assert.True(Math.Abs(calm[i] + wave[i]) <= short.MaxValue);
    }

    /// <summary>
    /// Each octave doubles the frequency, and the octave number changes at C, so C4 lies below A4.
    /// A sharp and B flat are the same pitch.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.626f)]
    [InlineData("A#4", 466.164f)]
    [InlineData("Bb4", 466.164f)]
    public void Notes_are_named_by_letter_sign_and_octave(string note, float hz) =>
        Assert.Equal(hz, MusicLoop.NoteFrequency(note), 2);

    /// <summary>
    /// In turn: a letter outside A to G, a missing octave, an octave out of range and an unknown
    /// sign.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("A9")]
    [InlineData("C$4")]
    public void Anything_else_is_not_a_note(string note) =>
        Assert.Throws<FormatException>(() => MusicLoop.NoteFrequency(note));

    [Fact]
    public void A_wave_file_reads_back_as_it_was_written()
    {
        // Both ends of the 16-bit range and both signs are included, where a mistake in byte order
        // or sign would show.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        var bytes = WavFile.Encode(samples, 22050);
        // Six samples of two bytes each follow the header.
        Assert.Equal(WavFile.HeaderBytes + 12, bytes.Length);
        var (back, rate) = WavFile.Decode(bytes);
        Assert.Equal(samples, back);
        Assert.Equal(22050, rate);
        // Data cut off after 20 bytes must be refused, not read as a shorter sound.
        Assert.Throws<InvalidDataException>(() => WavFile.Decode(bytes.AsSpan(0, 20)));
    }
}
