using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Says so on the screen when the game's first turret is bought (a pillar's pad sells it as soon as
/// the money covers it, which a new player may not have meant): a banner for a few seconds. A game that
/// starts with a turret already bought never shows it. Look only.
/// </summary>
public sealed partial class TurretAnnounce : Component
{
    public Stolb_Upgrade_Controller[] Turrets = [];
    public GameObject? Banner;
    public float Seconds;

    [NotCopied] bool _watching;
    [NotCopied] float _left;

    protected override void Start()
    {
        _watching = !AnyBought();
        Banner?.SetActive(false);
    }

    protected override void Update()
    {
        if (_left > 0f)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f) Banner?.SetActive(false);
            return;
        }
        if (!_watching || !AnyBought()) return;
        _watching = false;
        _left = Seconds;
        Banner?.SetActive(true);
    }

    bool AnyBought()
    {
        foreach (var t in Turrets)
            if (t != null && t.Lvl >= 1) return true;
        return false;
    }

    /// <summary>Whether the banner shows now.</summary>
    public bool Showing => _left > 0f;
}
