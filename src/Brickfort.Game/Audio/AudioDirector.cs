using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The game scene's ear. At creation it hands the mixer the sounds of Content/Audio/sounds.json (once
/// per run); every frame it puts the listener where the camera looks and moves the mixer's clock by
/// the frame's play time (none while a menu holds the game still). It answers every button press
/// with a click, or a buzz for a greyed one, and the M key mutes and unmutes.
/// </summary>
public sealed partial class AudioDirector : Component
{
    /// <summary>Where the camera looks (its rig follows the character).</summary>
    public Transform? Focus;

    [NotCopied] Action<Button>? _onButton;

    protected override void Awake()
    {
        var audio = Services.Audio;
        if (!audio.IsConfigured) audio.Configure(AudioContent.Load(Services.Data).Rules());
        _onButton = OnButton;
        Scene!.Canvas.ButtonPressed += _onButton;
    }

    protected override void OnDestroy()
    {
        if (_onButton != null && Scene != null) Scene.Canvas.ButtonPressed -= _onButton;
    }

    protected override void Update()
    {
        if (Services.Keyboard.GetKeyDown(Key.M)) Services.Audio.Muted = !Services.Audio.Muted;
    }

    protected override void LateUpdate()
    {
        var audio = Services.Audio;
        if (Focus != null) audio.ListenerPosition = Focus.Position;
        audio.Update(Time.DeltaTime);
    }

    void OnButton(Button b)
    {
        if (!b.Interactable) Sfx.Play(this, SoundId.ButtonDenied);
        else Sfx.Play(this, SoundId.ButtonClick);
    }
}
