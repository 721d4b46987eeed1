/*
 * Runs the level's JSON files through LevelData.Load, first as shipped and then from a copy with
 * one value changed or one file removed. xUnit constructs the class anew for each test case, so
 * each row edits its own fresh copy and no breakage carries over. A test changes the copy first,
 * loads from its root and then compares the exception's message. ChildIndexTests needs no files:
 * it checks that LevelMeshes.ChildAt refuses a child at the wrong position.
 */
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Level;

/// <summary>
/// The level's files as shipped load and check clean; a copy with one value broken stops the load
/// with the file and the field named.
/// </summary>
public sealed class LevelDataTests : IDisposable
{
    readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Rows give the bare file name, and the Level folder is added here. The pattern is a regular
    /// expression and only its first match is replaced. A pattern that no longer matches the
    /// shipped JSON fails inside ContentCopy.Edit, before the load is tried.
    /// </summary>
    void Edit(string file, string pattern, string replacement) => _content.Edit(Path.Combine("Level", file), pattern, replacement);

    /// <summary>
    /// Assert.Throws accepts exactly LevelDataException, so a load that succeeds, or one that stops
    /// with another exception type, fails the test here.
    /// </summary>
    LevelDataException LoadFails() =>
        Assert.Throws<LevelDataException>(() => LevelData.Load(new DataAssets(_content.Root)));

    [Fact]
    public void The_shipped_level_loads_and_its_collision_table_is_the_games()
    {
        var level = LevelData.Load(new DataAssets());
        var scene = new Scene(GameServices.CreateHeadless(), "T");
        // The asserts below ask the scene's physics, not the loaded table, so the table has to be
        // applied first.
        level.Collisions.Apply(scene.Physics);
        // a few pairs whose loss one would see in play
        Assert.False(scene.Physics.GetIgnoreLayerCollision(GameLayers.Bullet, GameLayers.Enemy));
        // The getter tells whether a pair is ignored: True means a bullet passes through a wall,
        // False above means it hits an enemy.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(GameLayers.Bullet, GameLayers.Wall));
        Assert.True(scene.Physics.GetIgnoreLayerCollision(GameLayers.Brick, GameLayers.Enemy));
        Assert.False(scene.Physics.GetIgnoreLayerCollision(GameLayers.EnemyZone, GameLayers.Wall));
        Assert.True(scene.Physics.GetIgnoreLayerCollision(GameLayers.PlayerZone, GameLayers.Player));
        // workers are kept out of walls and hold nobody up
        Assert.False(scene.Physics.GetIgnoreLayerCollision(GameLayers.Worker, GameLayers.Wall));
        Assert.True(scene.Physics.GetIgnoreLayerCollision(GameLayers.Worker, GameLayers.Player));
        Assert.True(scene.Physics.GetIgnoreLayerCollision(GameLayers.Worker, GameLayers.Worker));
        // a layer the level does not name meets nothing, not even itself
        Assert.True(scene.Physics.GetIgnoreLayerCollision(3, 3));
        Assert.True(scene.Physics.GetIgnoreLayerCollision(3, GameLayers.Default));
    }

    /// <summary>
    /// Each row is file, regular expression, replacement and the start of the expected message.
    /// Brackets in a pattern are escaped because they are literal JSON, and $1 or $2 puts back the
    /// text between two renamed places so that only the names change. Numbers are picked to cross
    /// one limit: flankStart 40 lies beyond the halfWidth of 34, and a rowHeight of 250 needs 162 +
    /// 2 * 250 = 662 where the window has 480, while the shipped 150 needs 462. A new check in the
    /// loader needs a row here.
    /// </summary>
    [Theory]
    [InlineData("ground.json", @"""halfWidth"": 34,", "", "Level/ground.json: halfWidth: missing")]
    [InlineData("ground.json", @"""halfWidth"": 34", @"""halfWidht"": 34", "Level/ground.json: halfWidht: not a field of this file")]
    [InlineData("ground.json", @"""flankDepth"": 2.5", @"""flankDepth"": ""deep""", "Level/ground.json: rocks.flankDepth: a value of the wrong kind")]
    [InlineData("ground.json", @"\[2.4, 3.2, 3\]", "[2.4, 3.2]", "Level/ground.json: rocks.boulders[0].size: expected 3 numbers, found 2")]
    [InlineData("ground.json", @"\[2.4, 3.2, 3\]", "[2.4, 0, 3]", "Level/ground.json: rocks.boulders[0].size: expected three numbers above 0, found [2.4, 0, 3]")]
    [InlineData("ground.json", @"""flankStart"": 20.8", @"""flankStart"": 40", "Level/ground.json: rocks.flankStart: expected a distance between 0 and halfWidth")]
    [InlineData("palette.json", @"""#6BB852""", @"""green""", @"Level/palette.json: grass: expected a colour ""#RRGGBB"" or ""#RRGGBBAA"", found ""green""")]
    [InlineData("collisions.json", @"""Bullet"":      \[""Default"", ""Enemy""\]", @"""Bullet"": [""Default""]", @"Level/collisions.json: meets.Bullet: lacks ""Enemy"", which the Enemy row names")]
    [InlineData("collisions.json", @"""PlayerZone"":  \[""Enemy""\]", @"""PlayerZone"": [""Enemy"", ""Ghost""]", @"Level/collisions.json: meets.PlayerZone[1]: no layer named ""Ghost""")]
    [InlineData("weapons.json", @"""ArtBuy_1""", @"""ArtBuy_0""", @"Level/weapons.json: artillery.spots[1].name: ""ArtBuy_0"" is taken by another spot")]
    [InlineData("weapons.json", @"""barrels"": \[1, 1, 2, 2, 3, 3, 4, 4, 6, 6\]", @"""barrels"": [1, 2]", "Level/weapons.json: turret.barrels: expected 10 numbers, found 2")]
    [InlineData("weapons.json", @"""impactPoints"": 8", @"""impactPoints"": 0", "Level/weapons.json: artillery.impactPoints: expected 1 or more, found 0")]
    [InlineData("look.json", @"""material"": ""wood""", @"""material"": ""wod""", @"Level/look.json: pads.icons.Hammer[1].material: expected one of brick, brickLight, gold, goldDark, wood, steel, hole, found ""wod""")]
    [InlineData("figures.json", @"""parent"": ""LegL""", @"""parent"": ""LegX""", @"Level/figures.json: character.parts[7].parent: no root or earlier part named ""LegX""")]
    [InlineData("figures.json", @"""ArmR""([\s\S]*?)""ArmR""", @"""ArmX""$1""ArmX""", @"Level/figures.json: worker.parts: no part named ""ArmR"", which the walk cycle swings")]
    [InlineData("weapons.json", @"""bags"": 10", @"""bags"": 1", "Level/weapons.json: artillery.emplacement.bags: expected 2 or more, found 1")]
    [InlineData("weapons.json", @"\[0.035, 0, 0, -0.12\]", "[0.2, 0, 0, -0.12]", "Level/weapons.json: turret.look.recoil.position.Tubes[1]: expected key times rising within the clip's 0.14 s, found 0.2")]
    [InlineData("tents.json", @"""price"": 150", @"""price"": 0", "Level/tents.json: tents[0].price: expected a number above 0, found 0")]
    [InlineData("tents.json", @"\[\[1.4, 0, -1.7\], ", "[", "Level/tents.json: loadingOffsets: expected at least 3 points, one per tent, found 2")]
    [InlineData("tents.json", @"""name"": ""Mesh""([\s\S]*?)""parent"": ""Mesh""([\s\S]*?)""parent"": ""Mesh""", @"""name"": ""Body""$1""parent"": ""Body""$2""parent"": ""Body""", @"Level/tents.json: worker.parts: no part named ""Mesh"" on the model, which the clips move")]
    [InlineData("upgrades.json", @"""turretCostBox"": \[60, ", @"""turretCostBox"": [", "Level/upgrades.json: stations.turretCostBox: expected 11 numbers, found 10")]
    [InlineData("upgrades.json", @"""rowHeight"": 150", @"""rowHeight"": 250", "Level/upgrades.json: windows.rowHeight: two rows from 162 do not fit a window 480 high")]
    public void A_broken_value_names_the_file_and_the_field(string file, string pattern, string replacement, string expected)
    {
        Edit(file, pattern, replacement);
        var e = LoadFails();
        // Only the start is compared, so the message may go on after the expected text, but the
        // file and field must come first.
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        _content.Delete(Path.Combine("Level", "palette.json"));
        // ThrowsAny also accepts types derived from DataAssetException, unlike the exact match in
        // LoadFails.
        var e = Assert.ThrowsAny<DataAssetException>(() => LevelData.Load(new DataAssets(_content.Root)));
        // The message names the file with a forward slash, whatever separator Path.Combine used
        // for the deletion.
        Assert.Contains("Level/palette.json", e.Message);
    }
}

public class ChildIndexTests
{
    [Fact]
    public void A_child_laid_out_at_another_index_than_its_component_reads_fails_at_build()
    {
        var scene = new Scene();
        var pillar = scene.CreateObject("Stolb");
        LevelMeshes.ChildAt(pillar, StolbController.ChildIndex.Unfinished, "Unfinished");
        // The pillar has one child so far, so the next would get index 1, while ChildIndex.Coin is
        // 2. The mismatch throws during the build instead of letting the component pick up the
        // wrong child later.
        var e = Assert.Throws<InvalidOperationException>(() => LevelMeshes.ChildAt(pillar, StolbController.ChildIndex.Coin, "Coin"));
        Assert.Contains("\"Coin\" must be child 2", e.Message);
    }
}
