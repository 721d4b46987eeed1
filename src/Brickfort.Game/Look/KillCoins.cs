using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>On the effect a dying enemy leaves behind: sends the kill's coins up to the money counter.</summary>
public sealed partial class KillCoins : Component
{
    public CoinFlight? Flight;
    public int Coins;

    protected override void Start()
    {
        if (Flight != null && !Flight.IsDestroyed) Flight.Launch(Transform.Position, Coins);
    }
}
