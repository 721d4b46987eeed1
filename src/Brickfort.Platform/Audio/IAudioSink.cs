namespace Brickfort.Platform;

/// <summary>
/// Where the mixer's decisions go: a device, nothing (headless runs and tests), or a recording. A sink
/// only plays what it is told; caps, gaps, distance and loudness are settled before it is called.
/// Both calls come on the main thread and must not allocate.
/// </summary>
public interface IAudioSink
{
    /// <summary>
    /// Starts one voice of sound <paramref name="sound"/> (the index it was configured with) at
    /// <paramref name="gain"/> (0..1, volumes already applied), <paramref name="pitch"/> (1 is as
    /// rendered) and <paramref name="pan"/> (-1 left .. 1 right).
    /// </summary>
    void PlayVoice(int sound, float gain, float pitch, float pan);

    /// <summary>The two music layers' gains (0..1) for this frame.</summary>
    void SetMusic(float calmGain, float waveGain);
}

/// <summary>Hears nothing: the sink of headless runs, tests and --mute.</summary>
public sealed class NullAudioSink : IAudioSink
{
    public static readonly NullAudioSink Instance = new();
    public void PlayVoice(int sound, float gain, float pitch, float pan) { }
    public void SetMusic(float calmGain, float waveGain) { }
}

/// <summary>Keeps every voice it is asked to play, for tests to read.</summary>
public sealed class RecordingAudioSink : IAudioSink
{
    public readonly record struct Voice(int Sound, float Gain, float Pitch, float Pan);

    public List<Voice> Voices { get; } = new(256);
    public float CalmGain { get; private set; }
    public float WaveGain { get; private set; }

    public void PlayVoice(int sound, float gain, float pitch, float pan) => Voices.Add(new Voice(sound, gain, pitch, pan));

    public void SetMusic(float calmGain, float waveGain)
    {
        CalmGain = calmGain;
        WaveGain = waveGain;
    }

    public int Count(int sound)
    {
        int n = 0;
        foreach (var v in Voices) if (v.Sound == sound) n++;
        return n;
    }
}
