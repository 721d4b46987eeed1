using System.Numerics;

namespace Brickfort.Platform;

/// <summary>How one sound may be played: its rendered length and loudness, and how crowded it may get.</summary>
public readonly record struct SoundRule(float Length, float Volume, float PitchJitter, int MaxVoices, float MinGap);

/// <summary>
/// The game's mixer. Game code asks for a sound by index, at a place in the world or on the screen;
/// the mixer decides whether it plays and how loud, then hands the voice to the sink:
///   muted -> nothing; closer than MinGap to the sound's last play -> nothing; MaxVoices of it still
///   sounding -> nothing; then gain = effects volume * sound volume * distance falloff, softened by
///   the sound's own voices already playing, and kept under the headroom the playing voices leave;
///   pan follows the listener's right.
/// Music is two layers of one loop: the calm one always, the wave layer faded in while a wave is on.
/// Sound is output only: it never reads the game's random source, so a seeded run replays the same
/// with or without it. Nothing here allocates after <see cref="Configure"/>.
/// </summary>
public sealed class AudioService
{
    /// <summary>Metres from the listener at which a sound in the world plays at half its gain.</summary>
    public const float HalfGainDistance = 18f;
    /// <summary>Metres beyond which a sound in the world is not played at all.</summary>
    public const float HearingRange = 70f;
    /// <summary>Metres to the side at which a sound is panned fully (never quite: see <see cref="MaxPan"/>).</summary>
    public const float PanWidth = 20f;
    public const float MaxPan = 0.8f;
    /// <summary>The sum of gains all playing voices may reach; a new voice gets what is left.</summary>
    public const float Headroom = 1.6f;
    /// <summary>A voice quieter than this is not worth a channel.</summary>
    public const float MinGain = 0.02f;
    /// <summary>Seconds the music takes to cross from calm to wave and back.</summary>
    public const float MusicFadeSeconds = 2.5f;

    SoundRule[] _rules = [];
    float[][] _voiceEnds = [];
    float[] _voiceGains = [];
    float[] _lastPlay = [];
    uint _noise = 0x9E3779B9u;
    float _musicMix;

    public IAudioSink Sink { get; set; } = NullAudioSink.Instance;

    /// <summary>Seconds of play the mixer has seen (it stands still while the game does).</summary>
    public float Time { get; private set; }

    public float MusicVolume { get; set; } = 0.6f;
    public float EffectsVolume { get; set; } = 0.8f;
    public bool Muted { get; set; }

    /// <summary>Where the listener stands (the camera's focus) and which way is its right.</summary>
    public Vector3 ListenerPosition { get; set; }
    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;

    /// <summary>True while a wave is on: the music's livelier layer fades in.</summary>
    public bool WaveMusic { get; set; }

    /// <summary>0 calm .. 1 wave: where the cross-fade stands.</summary>
    public float MusicMix => _musicMix;

    public int SoundCount => _rules.Length;

    public bool IsConfigured => _rules.Length > 0;

    /// <summary>Sets the sounds (by index); voices of the old set are forgotten.</summary>
    public void Configure(IReadOnlyList<SoundRule> rules)
    {
        _rules = new SoundRule[rules.Count];
        _voiceEnds = new float[rules.Count][];
        _voiceGains = new float[rules.Count * MaxVoicesPerSound];
        _lastPlay = new float[rules.Count];
        for (int i = 0; i < rules.Count; i++)
        {
            var r = rules[i];
            _rules[i] = r with { MaxVoices = Math.Clamp(r.MaxVoices, 1, MaxVoicesPerSound) };
            _voiceEnds[i] = new float[_rules[i].MaxVoices];
            _lastPlay[i] = float.NegativeInfinity;
        }
    }

    public const int MaxVoicesPerSound = 16;

    public SoundRule Rule(int sound) => _rules[sound];

    /// <summary>Voices of <paramref name="sound"/> still sounding now.</summary>
    public int Playing(int sound)
    {
        int n = 0;
        foreach (float end in _voiceEnds[sound]) if (end > Time) n++;
        return n;
    }

    /// <summary>A sound of the screen (a button, a banner): centred, no falloff.</summary>
    public bool Play(int sound, float volume = 1f, float pitch = 1f) => Start(sound, volume, pitch, 0f);

    /// <summary>A sound at a place in the world, heard from the listener.</summary>
    public bool Play(int sound, Vector3 at, float volume = 1f, float pitch = 1f)
    {
        var d = at - ListenerPosition;
        d.Y = 0;
        float dist = d.Length();
        if (dist > HearingRange) return false;
        float k = dist / HalfGainDistance;
        float pan = Math.Clamp(Vector3.Dot(d, ListenerRight) / PanWidth, -1f, 1f) * MaxPan;
        return Start(sound, volume / (1f + k * k), pitch, pan);
    }

    bool Start(int sound, float volume, float pitch, float pan)
    {
        if (Muted || (uint)sound >= (uint)_rules.Length) return false;
        ref readonly var rule = ref _rules[sound];
        float now = Time;
        if (now - _lastPlay[sound] < rule.MinGap) return false;

        var ends = _voiceEnds[sound];
        int free = -1, playing = 0;
        for (int i = 0; i < ends.Length; i++)
        {
            if (ends[i] > now) playing++;
            else if (free < 0) free = i;
        }
        if (free < 0) return false;

        // the same sound again while it still rings adds less each time: forty deaths are not forty times as loud
        float gain = EffectsVolume * rule.Volume * volume / MathF.Sqrt(1 + playing);
        float left = Headroom - SoundingGain(now);
        gain = MathF.Min(gain, left);
        if (gain < MinGain) return false;

        if (rule.PitchJitter > 0) pitch *= 1f + rule.PitchJitter * (NextNoise() * 2f - 1f);
        pitch = Math.Clamp(pitch, 0.25f, 4f);

        _lastPlay[sound] = now;
        ends[free] = now + rule.Length / pitch;
        _voiceGains[sound * MaxVoicesPerSound + free] = gain;
        Sink.PlayVoice(sound, MathF.Min(gain, 1f), pitch, pan);
        return true;
    }

    float SoundingGain(float now)
    {
        float sum = 0;
        for (int s = 0; s < _voiceEnds.Length; s++)
        {
            var ends = _voiceEnds[s];
            for (int i = 0; i < ends.Length; i++)
                if (ends[i] > now) sum += _voiceGains[s * MaxVoicesPerSound + i];
        }
        return sum;
    }

    /// <summary>Once a frame: moves the mixer's clock by the frame's play time and the music towards its layer.</summary>
    public void Update(float seconds)
    {
        if (seconds > 0) Time += seconds;
        float target = WaveMusic ? 1f : 0f;
        float step = seconds > 0 ? seconds / MusicFadeSeconds : 0f;
        _musicMix = _musicMix < target ? MathF.Min(target, _musicMix + step) : MathF.Max(target, _musicMix - step);
        float music = Muted ? 0f : MusicVolume;
        // equal power: the calm loop steps back a little as the wave layer comes in, the sum stays level
        float a = _musicMix * MathF.PI / 2;
        Sink.SetMusic(music * (0.55f + 0.45f * MathF.Cos(a)), music * MathF.Sin(a));
    }

    // pitch jitter only: a source of its own, so sound never moves the game's random numbers
    float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise >> 8) * (1f / (1 << 24));
    }
}
