using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Two things the wave cycle's own labels leave out: a "BOSS WAVE" banner through every fifth wave,
/// from its countdown to its last enemy, and the count of the wave's enemies still to beat
/// (not yet released plus alive) under the wave slider while the fight runs. Look only; the count
/// is written only when it changes, with no string made.
/// </summary>
public sealed partial class WaveHud : Component
{
    public const int BossEvery = 5;

    public GameController? GC;
    public SpawnManager? SM;
    public GameObject? BossBanner;
    public GameObject? LeftPanel;
    public TextLabel? LeftText;
    /// <summary>The count's text around the number ("12 LEFT": "" and " LEFT").</summary>
    public string LeftPrefix = "", LeftSuffix = "";

    [NotCopied] int _shown = -1;

    /// <summary>Whether wave index <paramref name="index"/> (0-based) brings bosses.</summary>
    public static bool IsBossWave(int index) => (index + 1) % BossEvery == 0;

    /// <summary>Enemies of the wave still to beat: those not released yet and those alive.</summary>
    public static int Left(int maxMobs, int released, int alive) => Math.Max(0, maxMobs - released) + Math.Max(0, alive);

    protected override void LateUpdate()
    {
        var gc = GC;
        if (gc == null) return;
        // under the slider, which follows the enemy-coming label
        bool fighting = gc.WaveSlider_Object is { ActiveSelf: true };
        bool running = fighting || gc.Timer_Object is { ActiveSelf: true } || gc.EnemyComingText_Object is { ActiveSelf: true };
        bool boss = running && SM != null && IsBossWave(SM.GetCurrentLevel);
        if (BossBanner != null && BossBanner.ActiveSelf != boss) BossBanner.SetActive(boss);

        if (LeftPanel != null && LeftPanel.ActiveSelf != fighting) LeftPanel.SetActive(fighting);
        if (!fighting || LeftText == null) return;
        int left = Left(gc.Max_Mobs, gc.Mob_Count, gc.Mob_Spawn);
        if (left == _shown) return;
        _shown = left;
        LeftText.SetNumber(left, LeftPrefix, LeftSuffix);
    }
}
