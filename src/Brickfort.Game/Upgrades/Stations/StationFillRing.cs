using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Shows a station's fill in the world: a ring of segments on the ground around the zone, lit up to the
/// fill amount of the station's indicator image (which has no place on the screen). At rest the
/// indicator is full, so the whole ring marks the station; entering restarts it from empty.
/// </summary>
public sealed partial class StationFillRing : Component
{
    public Image? source;
    public MeshRenderer[] segments = [];
    public Material? lit;
    public Material? unlit;

    [NotCopied] int _shown = -1;

    protected override void LateUpdate()
    {
        if (source == null) return;
        int n = (int)MathF.Round(source.FillAmount * segments.Length);
        if (n == _shown) return;
        _shown = n;
        for (int i = 0; i < segments.Length; i++) segments[i].Material = i < n ? lit : unlit;
    }
}
