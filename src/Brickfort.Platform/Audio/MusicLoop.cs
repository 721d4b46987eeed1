namespace Brickfort.Platform;

/// <summary>One part of a music loop: an instrument played on a row of steps.</summary>
[System.Text.Json.Serialization.JsonUnmappedMemberHandling(System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
public sealed class MusicTrack
{
    /// <summary>The sound of one note: its length, envelope and filters (its own pitch is replaced by the note's).</summary>
    public SynthLayer Instrument = new();
    /// <summary>
    /// One token a step, separated by spaces: a note ("C4", "F#3", "Bb2"), "x" for the instrument at
    /// its own pitch (drums), "." for a rest. A row shorter than the loop repeats.
    /// </summary>
    public string Notes = "";
}

/// <summary>
/// The game's music: a loop of <see cref="Steps"/> steps at <see cref="Tempo"/> beats a minute, in two
/// layers of the same length that play together: <see cref="Calm"/> always, <see cref="Wave"/> faded in
/// during a wave. Notes that ring past the end come round to the start, so the loop has no seam.
/// </summary>
[System.Text.Json.Serialization.JsonUnmappedMemberHandling(System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
public sealed class MusicLoop
{
    public float Tempo = 96f;
    public int StepsPerBeat = 2;
    public int Steps = 64;
    public List<MusicTrack> Calm = new();
    public List<MusicTrack> Wave = new();
    public int Seed = 7;

    public float StepSeconds => 60f / (Tempo * StepsPerBeat);
    public float Length => Steps * StepSeconds;

    /// <summary>Both layers' samples, scaled together so the two at full gain stay under full scale.</summary>
    public (short[] Calm, short[] Wave) Render(int sampleRate = SoundSynth.SampleRate)
    {
        int n = Math.Max(1, (int)MathF.Round(Length * sampleRate));
        var calm = new float[n];
        var wave = new float[n];
        // each layer has a noise seed of its own, so the two can be made side by side
        Parallel.Invoke(
            () => AddTracks(calm, Calm, (uint)Seed * 2654435761u + 1u, sampleRate),
            () => AddTracks(wave, Wave, (uint)Seed * 2654435761u + 2u, sampleRate));
        float peak = 0;
        for (int i = 0; i < n; i++) peak = MathF.Max(peak, MathF.Abs(calm[i]) + MathF.Abs(wave[i]));
        float scale = peak > 0 ? 1f / peak : 0;
        float calmPeak = 0, wavePeak = 0;
        for (int i = 0; i < n; i++)
        {
            calmPeak = MathF.Max(calmPeak, MathF.Abs(calm[i]));
            wavePeak = MathF.Max(wavePeak, MathF.Abs(wave[i]));
        }
        return (SoundSynth.ToSamples(calm, SoundSynth.PeakLevel * calmPeak * scale),
                SoundSynth.ToSamples(wave, SoundSynth.PeakLevel * wavePeak * scale));
    }

    void AddTracks(float[] into, List<MusicTrack> tracks, uint seed, int sampleRate)
    {
        foreach (var t in tracks) AddTrack(into, t, sampleRate, ref seed);
    }

    void AddTrack(float[] into, MusicTrack track, int sampleRate, ref uint seed)
    {
        var tokens = track.Notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length == 0) return;
        for (int step = 0; step < Steps; step++)
        {
            string token = tokens[step % tokens.Length];
            if (token == ".") continue;
            float freq = token == "x" ? track.Instrument.Freq : NoteFrequency(token);
            int start = (int)MathF.Round(step * StepSeconds * sampleRate);
            SoundSynth.AddLayer(into, start, track.Instrument, freq, sampleRate, ref seed, wrap: true);
        }
    }

    /// <summary>"A4" is 440 Hz; sharps with #, flats with b; octaves 0..8. Throws <see cref="FormatException"/> on anything else.</summary>
    public static float NoteFrequency(string note)
    {
        if (note.Length is < 2 or > 3) throw new FormatException($"'{note}' is not a note (like C4, F#3 or Bb2)");
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"'{note}' is not a note (like C4, F#3 or Bb2)"),
        };
        int i = 1;
        if (note.Length == 3)
        {
            semitone += note[1] switch
            {
                '#' => 1, 'b' => -1,
                _ => throw new FormatException($"'{note}' is not a note (like C4, F#3 or Bb2)"),
            };
            i = 2;
        }
        if (note[i] is < '0' or > '8') throw new FormatException($"'{note}' is not a note (like C4, F#3 or Bb2)");
        int octave = note[i] - '0';
        return 440f * MathF.Pow(2f, (semitone + 12 * (octave - 4)) / 12f);
    }
}
