using System.Collections;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The units station: 1.5 s in its zone opens the units window; leaving closes it. It keeps no level.</summary>
public sealed class CharacterUpgradeMenu : Component
{
    public UIWindowLoading? uiLoading;
    public RoutineHandle waitOpenUI;

    readonly WaitSeconds _fill = new(UpgradeStation.FillSeconds);

    protected override void OnTriggerEnter(Collider other)
    {
        if (waitOpenUI.IsValid) StopRoutine(waitOpenUI);
        waitOpenUI = StartRoutine(WaitOpenUI());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (waitOpenUI.IsValid) StopRoutine(waitOpenUI);
        uiLoading?.Stop();
        Singletons.InScene(UIController.Instance, Scene)?.Hide();
    }

    IEnumerator WaitOpenUI()
    {
        uiLoading?.Play(UpgradeStation.FillSeconds);
        yield return _fill;
        Singletons.InScene(UIController.Instance, Scene)?.Show(UIController.UIWindow.Type.Units);
    }
}
