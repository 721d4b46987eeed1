/*
 * Trigger entry starts the one StationOpening, which plays the fill, waits, then shows the window;
 * exit cancels it.
 */
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The units station: 1.5 s in its zone opens the units window; leaving closes it. It keeps no level.</summary>
public sealed partial class CharacterUpgradeMenu : Component
{
    public UIWindowLoading? uiLoading;
    public RoutineHandle waitOpenUI;

    [NotCopied] readonly StationOpening _opening;

    /// <summary>
    /// The first two delegates never run, since Arm() is called here without a hold.
    /// </summary>
    public CharacterUpgradeMenu() =>
        _opening = new StationOpening(static () => false, static () => { }, () => uiLoading?.Play(UpgradeStation.FillSeconds),
            () => Singletons.InScene(UIController.Instance, Scene)?.Show(UIController.UIWindow.Type.Units));

    protected override void OnTriggerEnter(Collider other)
    {
        // Arm rewinds this same object, so a routine still stepping it must end first.
        if (waitOpenUI.IsValid) StopRoutine(waitOpenUI);
        waitOpenUI = StartRoutine(_opening.Arm());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (waitOpenUI.IsValid) StopRoutine(waitOpenUI);
        uiLoading?.Stop();
        // Runs even when the wait was cut short and nothing opened.
        Singletons.InScene(UIController.Instance, Scene)?.Hide();
    }
}
