/*
 * Holds the sound and music descriptions read from JSON, checks them, and turns them into what the
 * mixer plays. Load hands the file to LevelData; Check goes through the dictionary and the music
 * loop and, as its last step, stores the patches in an array indexed by SoundId. Rules and
 * RenderSounds read only that array, so both give empty results until Check has run, and their
 * entries line up index by index.
 */
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Content/Audio/sounds.json: a description of every sound (<see cref="SoundId"/>) and the music loop.
/// Read and checked at start-up with the other content; a fault names the file and the field.
/// </summary>
[System.Text.Json.Serialization.JsonUnmappedMemberHandling(System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
public sealed class AudioContent : ILevelRecord
{
    public const string Path = "Audio/sounds.json";

    public required Dictionary<string, SoundPatch> Sounds;
    public required MusicLoop Music;

    /// <summary>The patches in <see cref="SoundId"/> order.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public SoundPatch[] Patches { get; private set; } = [];

    /// <summary>Content/Audio/sounds.json, read and checked; a fault throws <see cref="LevelDataException"/> naming the field.</summary>
    public static AudioContent Load(DataAssets data) => LevelData.ReadFile<AudioContent>(data, Path);

    public void Check(LevelCheck c)
    {
        var ids = Enum.GetValues<SoundId>();
        var patches = new SoundPatch[ids.Length];
        // The enum's numeric value is the array index, so SoundId has to count up from 0 without
        // gaps: with three members, a value of 3 would fall outside the array.
        foreach (var id in ids)
        {
            if (!Sounds.TryGetValue(id.ToString(), out var p)) c.Fail("sounds." + id, "missing");
            patches[(int)id] = p!;
        }
        // The loop above finds sounds without an entry; this one starts from the file's names, so
        // it also finds entries without a sound.
        foreach (var (name, p) in Sounds)
        {
            string at = "sounds." + name;
            if (!Enum.TryParse<SoundId>(name, out _)) c.Fail(at, "not a sound the game plays (misspelt?)");
            c.AtLeast(at + ".layers", p.Layers, 1, "layers");
            c.InRange(at + ".volume", p.Volume, 0, 1);
            c.InRange(at + ".pitchJitter", p.PitchJitter, 0, 0.5f);
            c.InRange(at + ".maxVoices", p.MaxVoices, 1, AudioService.MaxVoicesPerSound);
            c.NotNegative(at + ".minGap", p.MinGap);
            for (int i = 0; i < p.Layers.Count; i++) CheckLayer(c, $"{at}.layers[{i}]", p.Layers[i]);
        }
        var m = Music;
        c.Positive("music.tempo", m.Tempo);
        c.InRange("music.stepsPerBeat", m.StepsPerBeat, 1, 8);
        c.InRange("music.steps", m.Steps, 1, 1024);
        c.AtLeast("music.calm", m.Calm, 1, "tracks");
        c.AtLeast("music.wave", m.Wave, 1, "tracks");
        CheckTracks(c, "music.calm", m.Calm);
        CheckTracks(c, "music.wave", m.Wave);
        // Assigned last, so a check that throws leaves Patches as it was.
        Patches = patches;
    }

    static void CheckTracks(LevelCheck c, string at, List<MusicTrack> tracks)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            // The path grows with each call: the first calm track gives "music.calm[0]", and a bad
            // frequency in its instrument is reported at "music.calm[0].instrument.freq".
            string t = $"{at}[{i}]";
            CheckLayer(c, t + ".instrument", tracks[i].Instrument);
            c.Text(t + ".notes", tracks[i].Notes);
            foreach (var token in tracks[i].Notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // These two tokens are not pitches, so they skip the parser. Any other token is
                // parsed only to see whether it throws; the frequency is dropped.
                if (token is "." or "x") continue;
                try { MusicLoop.NoteFrequency(token); }
                catch (FormatException e) { c.Fail(t + ".notes", e.Message); }
            }
        }
    }

    static void CheckLayer(LevelCheck c, string at, SynthLayer l)
    {
        c.InRange(at + ".freq", l.Freq, 10, 20000);
        // Zero is accepted as it stands; any other end frequency must lie in the same range as the
        // start.
        if (l.FreqEnd != 0) c.InRange(at + ".freqEnd", l.FreqEnd, 10, 20000);
        c.NotNegative(at + ".start", l.Start);
        c.InRange(at + ".length", l.Length, 0.001f, 10);
        c.NotNegative(at + ".attack", l.Attack);
        c.InRange(at + ".curve", l.Curve, 0.1f, 10);
        c.InRange(at + ".volume", l.Volume, 0, 4);
        c.NotNegative(at + ".lowPass", l.LowPass);
        c.NotNegative(at + ".highPass", l.HighPass);
        c.InRange(at + ".duty", l.Duty, 0.05f, 0.95f);
        c.NotNegative(at + ".vibrato", l.Vibrato);
    }

    /// <summary>The mixer's rules, in <see cref="SoundId"/> order.</summary>
    public SoundRule[] Rules()
    {
        var rules = new SoundRule[Patches.Length];
        for (int i = 0; i < rules.Length; i++)
        {
            var p = Patches[i];
            rules[i] = new SoundRule(p.Length, p.Volume, p.PitchJitter, p.MaxVoices, p.MinGap);
        }
        return rules;
    }

    /// <summary>Every sound's samples, in <see cref="SoundId"/> order; each depends on its own description only.</summary>
    public short[][] RenderSounds()
    {
        var all = new short[Patches.Length][];
        // Iterations run in parallel without a lock because each writes only its own slot.
        // Parallel.For returns once all have finished, so the array is complete.
        Parallel.For(0, all.Length, i => all[i] = SoundSynth.Render(Patches[i]));
        return all;
    }
}
