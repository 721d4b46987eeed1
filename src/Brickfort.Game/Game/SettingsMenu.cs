using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The settings menu: open, it holds the game still (the scene's time stops; its buttons still
/// work); the Music and Effects sliders and the mute button set the mixer, which the program keeps
/// in preferences.json; "DELETE PROGRESS" asks once more, and only the confirm button deletes: any
/// other press, or closing the menu, keeps the progress.
/// </summary>
public sealed partial class SettingsMenu : Component
{
    public const string SoundOnText = "SOUND: ON", SoundOffText = "SOUND: OFF";

    public Slider? MusicSlider;
    public Slider? EffectsSlider;
    public TextLabel? MuteLabel;
    /// <summary>The "are you sure" panel over the menu.</summary>
    public GameObject? ConfirmDelete;
    public GameController? GC;

    [NotCopied] bool _shownMuted;

    protected override void Awake()
    {
        if (MusicSlider != null) MusicSlider.ValueChanged += v => Services.Audio.MusicVolume = v;
        if (EffectsSlider != null) EffectsSlider.ValueChanged += v => Services.Audio.EffectsVolume = v;
    }

    protected override void OnEnable()
    {
        Scene!.TimeScale = 0f;
        var audio = Services.Audio;
        if (MusicSlider != null) MusicSlider.Value = audio.MusicVolume;
        if (EffectsSlider != null) EffectsSlider.Value = audio.EffectsVolume;
        ShowMute(audio.Muted);
        ConfirmDelete?.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (Scene != null) Scene.TimeScale = 1f;
        ConfirmDelete?.SetActive(false);
    }

    protected override void Update()
    {
        // the M key may mute while the menu is open
        if (Services.Audio.Muted != _shownMuted) ShowMute(Services.Audio.Muted);
    }

    void ShowMute(bool muted)
    {
        _shownMuted = muted;
        if (MuteLabel != null) MuteLabel.Text = muted ? SoundOffText : SoundOnText;
    }

    public void ToggleMute() => Services.Audio.Muted = !Services.Audio.Muted;

    public void AskDelete() => ConfirmDelete?.SetActive(true);

    public void ConfirmDeleteVoid()
    {
        ConfirmDelete?.SetActive(false);
        GC?.DeleteAllSave();
    }

    public void CancelDelete() => ConfirmDelete?.SetActive(false);
}
