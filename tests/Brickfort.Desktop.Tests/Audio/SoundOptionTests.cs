/*
 * Drives the whole program through Program.Run with command-line arguments and checks what a run
 * leaves behind: exported wave files, the live audio state and the preferences file. Each test
 * gets its own temporary folder, since xUnit builds a new instance per test, and Dispose deletes
 * it. Where live state matters, the callback passed to Program.Run keeps the run's GameServices
 * for checks after it returns.
 */
using Brickfort.Desktop;
using Brickfort.Desktop.Audio;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Audio;

public sealed class SoundOptionTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-sound").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Export_sounds_writes_every_sound_and_both_music_layers_as_wave_files_and_exits_0()
    {
        string into = Path.Combine(_dir, "wav");
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.Equal(0, Program.Run(["--export-sounds", into], o, e));
        Assert.Equal("", e.ToString());

        var content = AudioContent.Load(new DataAssets());
        var expected = Enum.GetValues<SoundId>().Select(id => (id + ".wav", (double)content.Patches[(int)id].Length))
            .Append((SoundExport.CalmFile, content.Music.Length)).Append((SoundExport.WaveFile, content.Music.Length));
        foreach (var (name, seconds) in expected)
        {
            var (samples, rate) = WavFile.Decode(File.ReadAllBytes(Path.Combine(into, name)));
            Assert.Equal(SoundSynth.SampleRate, rate);
            // One sample of slack either way, as seconds * rate need not be a whole number.
            Assert.InRange(samples.Length, seconds * rate - 1, seconds * rate + 1);
            // Widened to int first, because Math.Abs of the short -32768 throws. The lower bound
            // below is 32767 / 20 = 1638 in integer division.
            int peak = samples.Max(s => Math.Abs((int)s));
            // heard, and never at full scale: nothing clips
            Assert.InRange(peak, short.MaxValue / 20, (int)(SoundSynth.PeakLevel * short.MaxValue) + 1);
            Assert.Contains($"sound: {name} ", o.ToString());
        }
        // The 2 stands for the calm and wave music layers; an exact count also catches stray
        // files.
        Assert.Equal(Enum.GetValues<SoundId>().Length + 2, Directory.GetFiles(into).Length);
    }

    [Fact]
    public void A_headless_run_opens_no_device_and_a_mute_from_the_command_line_is_not_remembered()
    {
        // The file says unmuted, so a muted session can only come from --mute.
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), "{ \"musicVolume\": 0.2, \"muted\": false }");
        GameServices? seen = null;
        int exit = Program.Run(["--headless", "--seconds", "0.5", "--data-dir", _dir, "--mute"], new StringWriter(), new StringWriter(), s => seen = s);
        Assert.Equal(0, exit);
        Assert.IsType<NullAudioSink>(seen!.Audio.Sink);
        Assert.True(seen.Audio.Muted);
        Assert.Equal(0.2f, seen.Audio.MusicVolume);

        var kept = Preferences.Load(_dir, new LogService(LogTargets.Memory));
        Assert.False(kept.Muted);
        Assert.Equal(0.2f, kept.MusicVolume);
    }

    [Fact]
    public void Deleting_the_progress_keeps_the_preferences()
    {
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), "{ \"effectsVolume\": 0.1, \"muted\": true }");
        var script = Path.Combine(_dir, "delete.txt");
        File.WriteAllText(script, "0.1 click SettingsButton\n0.2 click DeleteSaveButton\n0.3 click ConfirmDeleteButton\n");
        GameServices? seen = null;
        Assert.Equal(0, Program.Run(["--headless", "--input", script, "--data-dir", _dir], new StringWriter(), new StringWriter(), s => seen = s));
        Assert.True(seen!.Audio.Muted);
        // Loaded from disk again: the session's own values would look right even if the deletion
        // had taken the file.
        var kept = Preferences.Load(_dir, new LogService(LogTargets.Memory));
        Assert.Equal((0.1f, true), (kept.EffectsVolume, kept.Muted));
    }
}
