using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Boot scene: opens the game scene on its first frame.</summary>
public sealed partial class Loader : Component
{
    protected override void Start() => Services.Scenes.Load(SceneList.Game);
}
