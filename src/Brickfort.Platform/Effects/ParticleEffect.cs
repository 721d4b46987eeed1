namespace Brickfort.Platform;

/// <summary>The looks the window knows how to draw.</summary>
public enum ParticleStyle
{
    Sparks,
    MuzzleFlash,
    Healing,
    Explosion,
    MoneyBurst,
    BuildPuff,
    Smoke,
}

/// <summary>
/// A particle effect as state only: the window draws the particles from it. Between <see cref="Play"/>
/// and the end of emission (after <see cref="Duration"/> unless it loops, or at <see cref="Stop"/>)
/// particles are born; each lives <see cref="Lifetime"/> seconds, so a stopped effect fades out.
/// <see cref="Clear"/> removes the particles born so far. Deactivating the object removes everything;
/// activating it plays again if <see cref="PlayOnAwake"/>. Times are scene seconds.
///
/// For the window: particles are born over [EmissionStart, min(EmissionEnd, ElapsedSincePlay)] in
/// seconds since the play began; one born at b is alive while ElapsedSincePlay - b &lt; Lifetime.
/// <see cref="PlaySerial"/> changes at every play, a handy seed for particle positions.
/// </summary>
public sealed class ParticleEffect : Component
{
    static readonly Action<ParticleEffect, int> SetIndex = static (p, i) => p._index = i;

    [NotCopied] int _index = -1;
    [NotCopied] RenderList? _list;
    [NotCopied] bool _played;
    [NotCopied] double _playStart;
    [NotCopied] double _stoppedAt = double.PositiveInfinity;
    [NotCopied] double _visibleFrom;
    [NotCopied] bool _cleared; // births at the very instant of a clear are gone too
    [NotCopied] int _playSerial;

    public ParticleStyle Style { get; set; } = ParticleStyle.Sparks;
    public Color Color { get; set; } = Color.White;
    /// <summary>Seconds of emission for one play (ignored while <see cref="Loop"/>).</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Play whenever the object becomes active (templates copied into the scene play at once).</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Size of a particle at birth, in metres.</summary>
    public float StartSize { get; set; } = 0.3f;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 0.6f;
    /// <summary>Particles of one play (a burst) or per second (a loop): a hint for the window.</summary>
    public int Count { get; set; } = 16;

    double Now => GameObject.Scene?.Clock.Time ?? 0;
    double EmissionEndAbsolute => Math.Min(_stoppedAt, Loop ? double.PositiveInfinity : _playStart + Math.Max(0f, Duration));

    /// <summary>True while particles are being born.</summary>
    public bool IsPlaying => _played && Now < EmissionEndAbsolute;

    /// <summary>True while any particle is visible: emitting, or fading out after the emission ended.</summary>
    public bool IsAlive
    {
        get
        {
            if (!_played) return false;
            if (IsPlaying) return true;
            double now = Now;
            double lastBirth = Math.Min(EmissionEndAbsolute, now);
            bool born = _cleared ? lastBirth > _visibleFrom : lastBirth >= _visibleFrom;
            return born && now - lastBirth < Lifetime;
        }
    }

    public float ElapsedSincePlay => _played ? (float)(Now - _playStart) : 0f;
    public float EmissionStart => _played ? (float)Math.Max(0, _visibleFrom - _playStart) : 0f;
    public float EmissionEnd => _played ? (float)(EmissionEndAbsolute - _playStart) : 0f;
    public int PlaySerial => _playSerial;

    /// <summary>Starts emitting. A playing effect goes on undisturbed; an inactive one ignores the call.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || IsPlaying) return;
        double now = Now;
        _played = true;
        _playStart = now;
        _visibleFrom = now;
        _cleared = false;
        _stoppedAt = double.PositiveInfinity;
        _playSerial++;
    }

    /// <summary>Ends emission; the particles already born live out their lifetime.</summary>
    public void Stop()
    {
        if (IsPlaying) _stoppedAt = Now;
    }

    /// <summary>Removes the particles born so far; a playing effect keeps emitting new ones.</summary>
    public void Clear()
    {
        if (!_played) return;
        _visibleFrom = Now;
        _cleared = true;
    }

    internal override void OnBecameLive()
    {
        _list ??= RenderList.Of(RunningScene);
        RenderList.Add(_list.Particles, this, ref _index);
        if (PlayOnAwake) Play();
    }

    internal override void OnStoppedLive()
    {
        _played = false;
        if (_list != null) RenderList.Remove(_list.Particles, ref _index, SetIndex);
    }
}
