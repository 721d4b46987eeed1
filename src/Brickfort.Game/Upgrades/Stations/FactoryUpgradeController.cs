using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The station beside the factory: it opens the factory window. Its level sets the playback speed of
/// the factory's machine (<see cref="SpeedBox"/> at the level).
/// </summary>
public sealed partial class FactoryUpgradeController : LevelStation<FactoryUpgradeController>
{
    /// <summary>Playback speed of the machine per level, indexed by level.</summary>
    public float[] SpeedBox = [];
    public Animator? Factory_Animator;
    public ParticleEffect? PS;

    // a level uses its own entry, at start and after a raise alike
    void SetSpeed(int lvl)
    {
        if (Factory_Animator == null || SpeedBox.Length == 0) return;
        Factory_Animator.Speed = SpeedBox[Math.Clamp(lvl, 0, SpeedBox.Length - 1)];
    }

    protected override void Restored(int lvl) => SetSpeed(lvl);

    protected override void ShowWindow(UIController ui) => ui.Show(UIController.UIWindow.Type.Factory);

    protected override void Raising(int lvl)
    {
        PS?.Play();
        SetSpeed(lvl + 1);
    }

    protected override void ProverkaCost(GameController gc, FactoryUpgradeController station) => gc.FactoryProverkaCost(station);

    protected override void ClearActive(GameController gc)
    {
        if (ReferenceEquals(gc.Active_Factory_Upgrade_Controller, this)) gc.Active_Factory_Upgrade_Controller = null;
    }
}
