namespace Brickfort.Platform;

/// <summary>
/// Renders sound descriptions into 16-bit mono samples. Pure arithmetic on a seeded noise source:
/// the same patch and seed give the same samples on every machine.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    /// <summary>The peak every rendered sound is scaled to: a little under full scale, so nothing clips.</summary>
    public const float PeakLevel = 0.89f;

    /// <summary>The patch's samples, <see cref="SoundPatch.Length"/> seconds long.</summary>
    public static short[] Render(SoundPatch patch, int sampleRate = SampleRate)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(patch.Length * sampleRate));
        var mix = new float[n];
        uint seed = (uint)patch.Seed * 2654435761u + 1u;
        foreach (var layer in patch.Layers)
        {
            int start = (int)(layer.Start * sampleRate);
            AddLayer(mix, start, layer, layer.Freq, sampleRate, ref seed, wrap: false);
        }
        return ToSamples(mix, PeakLevel);
    }

    /// <summary>
    /// Adds one layer at <paramref name="freq"/> into <paramref name="into"/> from sample
    /// <paramref name="start"/>; with <paramref name="wrap"/> a tail past the end comes round to the
    /// start, which is what makes a loop seamless.
    /// </summary>
    public static void AddLayer(float[] into, int start, SynthLayer layer, float freq, int sampleRate, ref uint seed, bool wrap)
    {
        int len = (int)(layer.Length * sampleRate);
        if (len <= 0 || layer.Volume == 0) return;
        float endFreq = layer.FreqEnd > 0 ? layer.FreqEnd * (freq / MathF.Max(1e-3f, layer.Freq)) : freq;
        float attack = MathF.Max(1f, layer.Attack * sampleRate);
        double phase = 0;
        float lp = 0, hpIn = 0, hpOut = 0;
        float lpK = layer.LowPass > 0 ? OnePole(layer.LowPass, sampleRate) : 1f;
        float hpK = layer.HighPass > 0 ? MathF.Exp(-2f * MathF.PI * layer.HighPass / sampleRate) : 0f;
        uint noise = seed | 1u;
        float held = 0;
        // exponential glide, a sound that sweeps evenly across octaves: one factor a sample
        double f = freq, glide = Math.Pow(endFreq / freq, 1.0 / len);
        float vibratoStep = 2f * MathF.PI * layer.VibratoRate / sampleRate;
        float env = 0, envStep = 0;
        for (int i = 0; i < len; i++)
        {
            int at = start + i;
            if (at >= into.Length)
            {
                if (!wrap) break;
                at %= into.Length;
            }
            // the envelope is worked out every few samples and joined with straight lines
            if ((i & (EnvelopeStride - 1)) == 0)
            {
                env = Envelope(i, attack, len, layer.Curve);
                envStep = (Envelope(Math.Min(i + EnvelopeStride, len), attack, len, layer.Curve) - env) / EnvelopeStride;
            }
            float fi = (float)f;
            if (layer.Vibrato > 0) fi *= 1f + layer.Vibrato * MathF.Sin(vibratoStep * i);
            f *= glide;
            phase += fi / sampleRate;
            bool wrapped = phase >= 1;
            if (wrapped) phase -= Math.Floor(phase);
            float p = (float)phase;
            float s;
            switch (layer.Wave)
            {
                case Waveform.Sine: s = MathF.Sin(2f * MathF.PI * p); break;
                case Waveform.Triangle: s = 4f * MathF.Abs(p - 0.5f) - 1f; break;
                case Waveform.Square: s = p < layer.Duty ? 0.8f : -0.8f; break;
                case Waveform.Saw: s = 2f * p - 1f; break;
                default:
                    // noise at the layer's frequency: a new value every 1/f seconds gives it a pitch
                    if (i == 0 || wrapped)
                    {
                        noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                        held = (noise >> 8) * (2f / (1 << 24)) - 1f;
                    }
                    s = held;
                    break;
            }
            lp += lpK * (s - lp);
            s = lp;
            if (hpK > 0)
            {
                float o = hpK * (hpOut + s - hpIn);
                hpIn = s;
                hpOut = o;
                s = o;
            }
            into[at] += s * env * layer.Volume;
            env += envStep;
        }
        seed = noise * 747796405u + 2891336453u;
    }

    const int EnvelopeStride = 32;

    static float Envelope(int i, float attack, int len, float curve) =>
        i < attack ? i / attack : MathF.Pow(MathF.Max(0f, 1f - (i - attack) / MathF.Max(1f, len - attack)), curve);

    static float OnePole(float cutoff, int sampleRate) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);

    /// <summary>Scales the mix so its peak is <paramref name="peak"/> and rounds it to 16 bits.</summary>
    public static short[] ToSamples(float[] mix, float peak)
    {
        float max = 0;
        foreach (float v in mix) max = MathF.Max(max, MathF.Abs(v));
        float k = max > 0 ? peak * short.MaxValue / max : 0;
        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) samples[i] = (short)MathF.Round(Math.Clamp(mix[i] * k, -short.MaxValue, short.MaxValue));
        return samples;
    }
}
