/*
 * Renders the game's sounds and two music layers to sample arrays, then writes each as a WAV file
 * into one folder. Run finishes the rendering before it touches the disk, then hands the arrays
 * one by one to Write. Files written before a failed write stay in the folder.
 */
using System.Diagnostics;
using System.Globalization;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Desktop.Audio;

/// <summary>--export-sounds DIR: every sound and both music layers as WAV files, for a designer to listen to.</summary>
internal static class SoundExport
{
    public const string CalmFile = "music-calm.wav", WaveFile = "music-wave.wav";

    public static int Run(string dir, DataAssets data, TextWriter stdout, TextWriter stderr)
    {
        AudioContent content;
        try { content = AudioContent.Load(data); }
        catch (DataAssetException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            return Program.ExitFailure;
        }

        var clock = Stopwatch.StartNew();
        short[][] sounds = [];
        short[] calm = [], wave = [];
        // Each lambda sets its own locals, and Invoke returns only when both are done, so the
        // arrays are complete below.
        Parallel.Invoke(() => sounds = content.RenderSounds(), () => (calm, wave) = content.Music.Render());
        double ms = clock.Elapsed.TotalMilliseconds;

        try
        {
            Directory.CreateDirectory(dir);
            var ids = Enum.GetValues<SoundId>();
            // Names and samples pair by position: RenderSounds must keep the ascending value order
            // GetValues gives, or files get wrong names.
            for (int i = 0; i < ids.Length; i++) Write(dir, ids[i] + ".wav", sounds[i], stdout);
            Write(dir, CalmFile, calm, stdout);
            Write(dir, WaveFile, wave, stdout);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return LaunchOptionsParser.Fail(stderr, $"--export-sounds: cannot write into '{InputScript.Quote(dir)}': {e.Message}");
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sounds: {sounds.Length} sounds and 2 music layers rendered in {ms:0} ms, written to {Path.GetFullPath(dir)}"));
        return 0;
    }

    static void Write(string dir, string name, short[] samples, TextWriter stdout)
    {
        File.WriteAllBytes(Path.Combine(dir, name), WavFile.Encode(samples, SoundSynth.SampleRate));
        // The cast keeps the fraction: samples for half a second print 0.500, where integer
        // division would give 0.
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sound: {name} {samples.Length / (double)SoundSynth.SampleRate:0.000} s"));
    }
}
