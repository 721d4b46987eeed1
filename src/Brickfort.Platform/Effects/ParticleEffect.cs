namespace Brickfort.Platform;

/// <summary>Where particles head at birth.</summary>
public enum ParticleShape
{
    /// <summary>Every direction, leaning upwards by <see cref="ParticleEffect.UpBias"/>.</summary>
    Sphere,
    /// <summary>A cone along the object's forward axis, <see cref="ParticleEffect.ConeSpread"/> wide.</summary>
    Cone,
    /// <summary>Like a sphere, but born on a ring around the object (<see cref="ParticleEffect.RingRadius"/>) instead of at its centre.</summary>
    Ring,
}

/// <summary>How the window paints one particle.</summary>
public enum ParticleSprite
{
    /// <summary>A soft blot that covers what is behind it.</summary>
    Puff,
    /// <summary>Adds light.</summary>
    Glow,
    /// <summary>A glowing streak stretched along its velocity.</summary>
    Spark,
    /// <summary>A flat round disc with a rim.</summary>
    Disc,
    /// <summary>A small soft dot.</summary>
    Mote,
}

/// <summary>
/// A particle effect as state only: the window draws the particles from it. Between <see cref="Play"/>
/// and the end of emission (after <see cref="Duration"/> unless it loops, or at <see cref="Stop"/>)
/// particles are born; each lives <see cref="Lifetime"/> seconds, so a stopped effect fades out.
/// <see cref="Clear"/> removes the particles born so far. Deactivating the object removes everything;
/// activating it plays again if <see cref="PlayOnAwake"/>. Times are scene seconds.
///
/// What a particle does is described by curves over its life t = age / Lifetime (0 at birth, 1 at
/// death): size runs linearly from <see cref="StartSize"/> to <see cref="EndSize"/>; colour is
/// <see cref="Color"/> until <see cref="ColorShift"/>.X, then blends to <see cref="EndColor"/> by
/// <see cref="ColorShift"/>.Y; alpha fades as 1 - t², after a fade-in over the first
/// <see cref="FadeIn"/> of the life. Motion: a speed drawn from [SpeedMin, SpeedMax] m/s in a
/// direction given by <see cref="Shape"/>, slowed exponentially by <see cref="Drag"/> (1/s), plus
/// <see cref="Gravity"/> (m/s², up is positive).
///
/// For the window: particles are born over [EmissionStart, min(EmissionEnd, ElapsedSincePlay)] in
/// seconds since the play began; one born at b is alive while ElapsedSincePlay - b &lt; Lifetime.
/// <see cref="PlaySerial"/> changes at every play, a handy seed for particle positions.
/// </summary>
public sealed partial class ParticleEffect : Component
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

    // ---- emission ------------------------------------------------------------------------------------
    /// <summary>Seconds of emission for one play (ignored while <see cref="Loop"/>).</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Play whenever the object becomes active (templates copied into the scene play at once).</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Particles of one play (a burst) or per second (a loop): a hint for the window.</summary>
    public int Count { get; set; } = 16;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 0.6f;

    // ---- size and colour over the life -----------------------------------------------------------------
    /// <summary>Size of a particle at birth, in metres.</summary>
    public float StartSize { get; set; } = 0.3f;
    /// <summary>Size of a particle at the end of its life, in metres.</summary>
    public float EndSize { get; set; } = 0.3f;
    public Color Color { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Shares of the life between which the colour blends from <see cref="Color"/> to <see cref="EndColor"/>.</summary>
    public System.Numerics.Vector2 ColorShift { get; set; } = new(0f, 1f);
    /// <summary>Share of the life over which a particle fades in rather than popping up (0: at once).</summary>
    public float FadeIn { get; set; }
    public ParticleSprite Sprite { get; set; } = ParticleSprite.Glow;
    /// <summary>The sprite once the colour blend is half done (a fireball burning out into smoke).</summary>
    public ParticleSprite EndSprite { get; set; } = ParticleSprite.Glow;

    // ---- motion ------------------------------------------------------------------------------------------
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    /// <summary>Metres per second at birth, drawn between the two.</summary>
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;
    /// <summary>Metres per second squared, up positive.</summary>
    public float Gravity { get; set; }
    /// <summary>0: directions spread evenly; 1: all in the upper half; more leans them further up.</summary>
    public float UpBias { get; set; }
    /// <summary>Slowing per second (exponential); 0 keeps the birth speed.</summary>
    public float Drag { get; set; }
    /// <summary>Width of a <see cref="ParticleShape.Cone"/>: the share of a sideways unit vector added to the forward axis.</summary>
    public float ConeSpread { get; set; } = 0.25f;
    /// <summary>Inner and outer radius of a <see cref="ParticleShape.Ring"/>, metres.</summary>
    public System.Numerics.Vector2 RingRadius { get; set; } = new(0.3f, 0.7f);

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
