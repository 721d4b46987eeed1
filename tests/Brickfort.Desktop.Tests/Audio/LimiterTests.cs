/*
 * Runs the limiter in place over a stereo sine buffer and checks both sides of its contract: input
 * at three times full scale ends within the ceiling, input at half scale comes back unchanged.
 */
using Brickfort.Desktop.Audio;

namespace Brickfort.Desktop.Tests.Audio;

public class LimiterTests
{
    static float[] Tone(float amplitude, int frames = 4000)
    {
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++) s[2 * i] = s[2 * i + 1] = amplitude * MathF.Sin(i * 0.05f);
        return s;
    }

    [Fact]
    public void A_mix_louder_than_full_scale_comes_out_under_the_ceiling_and_a_quiet_one_as_it_was()
    {
        RaylibAudio.Limiter.Reset();
        var loud = Tone(3f);
        RaylibAudio.Limiter.Apply(loud);
        Assert.All(loud, v => Assert.InRange(v, -RaylibAudio.Limiter.Ceiling, RaylibAudio.Limiter.Ceiling));
        Assert.True(loud.Max() > 0.9f * RaylibAudio.Limiter.Ceiling); // limited, not silenced

        RaylibAudio.Limiter.Reset();
        var quiet = Tone(0.5f);
        // Apply overwrites its argument, so the comparison needs a copy taken beforehand.
        var before = (float[])quiet.Clone();
        RaylibAudio.Limiter.Apply(quiet);
        Assert.Equal(before, quiet);
    }
}
