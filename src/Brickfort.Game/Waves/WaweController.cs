using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Level settings written on the first frame: an enemy count and the player's bullet damage. The wave
/// cycle overwrites the count at its next wave start, and the bullets' damage rule replaces the damage
/// at every hit, so these writes last only until then.
/// </summary>
public sealed partial class WaweController : Component
{
    public int Max_Mobs;
    public GameController? GC;
    public BulletController? Bullet;
    public float PlayerDamage;

    protected override void Start()
    {
        if (GC != null)
        {
            GC.Max_Mobs = Max_Mobs;
            if (GC.WaveSlider != null)
            {
                GC.WaveSlider.MaxValue = Max_Mobs;
                GC.WaveSlider.Value = Max_Mobs;
            }
        }
        if (Bullet != null) Bullet.Damage = PlayerDamage;
    }
}
