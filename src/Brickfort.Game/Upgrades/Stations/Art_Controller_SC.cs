using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The station at an artillery piece: it opens the artillery window for piece <see cref="ID"/> (the two
/// pieces share one window). Its level picks the piece's model (child level - 1 of <see cref="UpgradeBox"/>).
/// </summary>
public sealed partial class Art_Controller_SC : LevelStation<Art_Controller_SC>
{
    public int ID;
    public GameObject? UpgradeBox;

    protected override void Restored(int lvl) => UpgradeStation.SwapModel(UpgradeBox, 0, lvl - 1);

    protected override void ShowWindow(UIController ui)
    {
        ui.Show(UIController.UIWindow.Type.Art);
        ui.GetCurrentWindow()?.GetComponent<UIUpgradeArt>()?.SetID(ID);
    }

    protected override void Raising(int lvl) => UpgradeStation.SwapModel(UpgradeBox, lvl - 1, lvl);

    protected override void ProverkaCost(GameController gc, Art_Controller_SC station) => gc.ArtProverkaCost(station);

    protected override void ClearActive(GameController gc)
    {
        if (ReferenceEquals(gc.Active_Art_Upgrade_Controller, this)) gc.Active_Art_Upgrade_Controller = null;
    }

    // the window closes only when this station started its fill, as it always has
    protected override bool HidesOnLeave => waitOpenUI.IsValid;
}
