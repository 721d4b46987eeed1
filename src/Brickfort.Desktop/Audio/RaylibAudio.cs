using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brickfort.Game;
using Brickfort.Platform;
using Raylib_cs;

namespace Brickfort.Desktop.Audio;

/// <summary>
/// The mixer's sink on raylib's audio device, opened with the window only. Each sound is one raylib
/// sound made from the synthesised samples plus an alias for every further voice it may have, so a
/// play picks a free alias and never allocates. The music is the two layers of one loop, each a
/// looping music stream read from a WAV image kept in native memory, started together and faded by
/// volume, so the layers never drift apart or restart. A limiter on the whole mix keeps it from
/// clipping however many voices meet.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioSink, IDisposable
{
    /// <summary>What the log says when the machine has no sound device; the game goes on silent.</summary>
    public const string NoDeviceMessage = "no sound device could be opened; the game plays silent";

    readonly Sound[][] _voices;
    readonly int[] _next;
    readonly Music _calm, _wave;
    readonly nint _calmData, _waveData;

    RaylibAudio(Sound[][] voices, Music calm, nint calmData, Music wave, nint waveData)
    {
        _voices = voices;
        _next = new int[voices.Length];
        _calm = calm;
        _calmData = calmData;
        _wave = wave;
        _waveData = waveData;
    }

    /// <summary>
    /// Opens the default device and loads the game's sounds into it; null (with one info line) when
    /// there is no device. Call after the window is open.
    /// </summary>
    public static RaylibAudio? Open(AudioContent content, AudioService mixer, LogService log)
    {
        // raylib's own warning, and ALSA's twenty lines about a missing card, would bury that one line
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info(NoDeviceMessage);
            return null;
        }

        if (!mixer.IsConfigured) mixer.Configure(content.Rules());
        short[][] samples = [];
        short[] calm = [], wave = [];
        Parallel.Invoke(() => samples = content.RenderSounds(), () => (calm, wave) = content.Music.Render());
        var voices = new Sound[samples.Length][];
        for (int i = 0; i < samples.Length; i++)
        {
            var first = LoadSound(samples[i]);
            int count = mixer.Rule(i).MaxVoices;
            voices[i] = new Sound[count];
            voices[i][0] = first;
            for (int v = 1; v < count; v++) voices[i][v] = Raylib.LoadSoundAlias(first);
        }

        var calmMusic = LoadLoop(calm, out nint calmData);
        var waveMusic = LoadLoop(wave, out nint waveData);
        Raylib.SetMusicVolume(calmMusic, 0);
        Raylib.SetMusicVolume(waveMusic, 0);
        Raylib.PlayMusicStream(calmMusic);
        Raylib.PlayMusicStream(waveMusic);
        Limiter.Reset();
        Raylib.AttachAudioMixedProcessor(&Limiter.Process);
        return new RaylibAudio(voices, calmMusic, calmData, waveMusic, waveData);
    }

    /// <summary>
    /// ALSA prints its complaints to stderr unless the program gives it a handler: the one the audio
    /// back end loads is the same library, so a handler set here silences it there too.
    /// </summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint set))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsa);
    }

    // the real handler is variadic; the extra arguments are the caller's to clean up and are never read
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsa(nint file, int line, nint function, int err, nint fmt) { }

    static Sound LoadSound(short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into the sound's own buffer
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    static Music LoadLoop(short[] samples, out nint data)
    {
        // the stream decodes from this image as it plays: it must outlive the music
        byte[] wav = WavFile.Encode(samples, SoundSynth.SampleRate);
        data = (nint)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>((void*)data, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, wav.Length);
        music.Looping = true;
        return music;
    }

    public void PlayVoice(int sound, float gain, float pitch, float pan)
    {
        if ((uint)sound >= (uint)_voices.Length) return;
        var voices = _voices[sound];
        // a free voice, or else the one started longest ago (the mixer's cap keeps that rare)
        int pick = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            int v = (_next[sound] + i) % voices.Length;
            if (!Raylib.IsSoundPlaying(voices[v])) { pick = v; break; }
        }
        if (pick < 0) pick = _next[sound];
        _next[sound] = (pick + 1) % voices.Length;
        var s = voices[pick];
        Raylib.SetSoundVolume(s, gain);
        Raylib.SetSoundPitch(s, pitch);
        // raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle
        Raylib.SetSoundPan(s, 0.5f - 0.5f * pan);
        Raylib.PlaySound(s);
    }

    public void SetMusic(float calmGain, float waveGain)
    {
        Raylib.SetMusicVolume(_calm, calmGain);
        Raylib.SetMusicVolume(_wave, waveGain);
    }

    /// <summary>Once a frame: refills the music streams' buffers.</summary>
    public void Pump()
    {
        Raylib.UpdateMusicStream(_calm);
        Raylib.UpdateMusicStream(_wave);
    }

    public void Dispose()
    {
        Raylib.DetachAudioMixedProcessor(&Limiter.Process);
        foreach (var voices in _voices)
        {
            for (int v = 1; v < voices.Length; v++) Raylib.UnloadSoundAlias(voices[v]);
            Raylib.UnloadSound(voices[0]);
        }
        Raylib.UnloadMusicStream(_calm);
        Raylib.UnloadMusicStream(_wave);
        NativeMemory.Free((void*)_calmData);
        NativeMemory.Free((void*)_waveData);
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// A peak limiter on the device's mixed stereo floats, on the audio thread: the gain drops at once
    /// to keep every sample under the ceiling and comes back up over about a fifth of a second.
    /// </summary>
    internal static class Limiter
    {
        public const float Ceiling = 0.95f;
        static float _gain = 1f;

        public static void Reset() => _gain = 1f;

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static void Process(void* buffer, uint frames) => Apply(new Span<float>(buffer, (int)frames * 2));

        /// <summary>Limits interleaved stereo samples in place.</summary>
        public static void Apply(Span<float> samples)
        {
            float gain = _gain;
            for (int i = 0; i + 1 < samples.Length; i += 2)
            {
                float peak = MathF.Max(MathF.Abs(samples[i]), MathF.Abs(samples[i + 1]));
                if (peak * gain > Ceiling) gain = Ceiling / peak;
                // the division above may round a hair over the ceiling
                samples[i] = Math.Clamp(samples[i] * gain, -Ceiling, Ceiling);
                samples[i + 1] = Math.Clamp(samples[i + 1] * gain, -Ceiling, Ceiling);
                // back towards 1 in roughly 10,000 frames
                gain += (1f - gain) * 0.0002f;
            }
            _gain = gain;
        }
    }
}
