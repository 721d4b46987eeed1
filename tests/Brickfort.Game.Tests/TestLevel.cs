using Brickfort.Platform;

namespace Brickfort.Game.Tests;

/// <summary>The shipped level data, for tests that compare against the level's own numbers.</summary>
internal static class TestLevel
{
    public static readonly LevelData Data = LevelData.Load(new DataAssets());
}
