namespace Brickfort.Platform;

/// <summary>The shape of one oscillator's cycle, or noise.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One voice of a synthesised sound: an oscillator (or noise) whose pitch slides from
/// <see cref="Freq"/> to <see cref="FreqEnd"/>, shaped by an attack and a decay, through a
/// low-pass and a high-pass filter. Times in seconds, frequencies in Hz.
/// </summary>
[System.Text.Json.Serialization.JsonUnmappedMemberHandling(System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
public sealed class SynthLayer
{
    public Waveform Wave = Waveform.Sine;
    public float Freq = 440f;
    /// <summary>Where the pitch ends; 0 keeps it at <see cref="Freq"/>.</summary>
    public float FreqEnd;
    /// <summary>Seconds from the sound's start to this layer's.</summary>
    public float Start;
    public float Length = 0.2f;
    public float Attack = 0.005f;
    /// <summary>How fast the level falls after the attack: 1 a straight line, higher sooner.</summary>
    public float Curve = 2f;
    public float Volume = 1f;
    /// <summary>Low-pass cut-off; 0 for none.</summary>
    public float LowPass;
    /// <summary>High-pass cut-off; 0 for none.</summary>
    public float HighPass;
    /// <summary>Pulse width of a square wave (0..1).</summary>
    public float Duty = 0.5f;
    /// <summary>Vibrato: depth as a fraction of the pitch, and its rate.</summary>
    public float Vibrato;
    public float VibratoRate = 6f;
}

/// <summary>A sound as the content describes it: its layers mixed, normalised to <see cref="SoundSynth.PeakLevel"/>.</summary>
[System.Text.Json.Serialization.JsonUnmappedMemberHandling(System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
public sealed class SoundPatch
{
    public List<SynthLayer> Layers = new();
    /// <summary>Loudness at play, 0..1.</summary>
    public float Volume = 0.7f;
    /// <summary>Random pitch per play, as a fraction (0.05 is +-5 %).</summary>
    public float PitchJitter;
    public int MaxVoices = 4;
    /// <summary>Seconds that must pass between two plays of this sound.</summary>
    public float MinGap = 0.03f;
    /// <summary>Seed of the noise layers; the same patch and seed give the same samples.</summary>
    public int Seed = 1;

    /// <summary>Seconds until the last layer ends.</summary>
    public float Length
    {
        get
        {
            float end = 0;
            foreach (var l in Layers) end = MathF.Max(end, l.Start + l.Length);
            return end;
        }
    }
}
