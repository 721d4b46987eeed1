using Brickfort.Platform;

namespace Brickfort.Desktop;

/// <summary>
/// Keeps preferences.json in step with the run: at start the remembered volumes and mute go into the
/// mixer (a --mute run is muted without remembering it); during the run what the player changes is
/// written within about a second, and once more at exit.
/// </summary>
internal sealed class PreferencesSync
{
    const double WriteEverySeconds = 1.0;

    readonly AudioService _audio;
    readonly bool _mutedAtStart;
    double _lastWrite = double.NegativeInfinity;

    public PreferencesSync(Preferences prefs, AudioService audio, bool muteThisRun)
    {
        Prefs = prefs;
        _audio = audio;
        audio.MusicVolume = prefs.MusicVolume;
        audio.EffectsVolume = prefs.EffectsVolume;
        audio.Muted = prefs.Muted || muteThisRun;
        _mutedAtStart = audio.Muted;
    }

    public Preferences Prefs { get; }

    /// <summary>The mixer's settings into the preferences; mute only once the player changed it in this run.</summary>
    public void Capture()
    {
        Prefs.MusicVolume = _audio.MusicVolume;
        Prefs.EffectsVolume = _audio.EffectsVolume;
        if (_audio.Muted != _mutedAtStart) Prefs.Muted = _audio.Muted;
    }

    /// <summary>Every frame: a change reaches the disk at most once a second.</summary>
    public void Tick(double nowSeconds)
    {
        if (nowSeconds - _lastWrite < WriteEverySeconds) return;
        Capture();
        if (Changed())
        {
            Prefs.Save();
            _lastWrite = nowSeconds;
        }
    }

    float _music = float.NaN, _effects = float.NaN;
    bool _muted;

    // compares the few values without encoding the file every frame
    bool Changed()
    {
        bool changed = _music != Prefs.MusicVolume || _effects != Prefs.EffectsVolume || _muted != Prefs.Muted;
        _music = Prefs.MusicVolume;
        _effects = Prefs.EffectsVolume;
        _muted = Prefs.Muted;
        return changed;
    }

    public void Save()
    {
        Capture();
        Prefs.Save();
    }
}
