/*
 * Checks that a fault in a content file is reported precisely enough to find it. One test loads
 * the shipped files and compares the resulting records with those a level context hands out. The
 * others change or delete one file in a private copy, run the same GameContent.Load on it and
 * compare the whole message, so wording, field path and line number are all part of what is
 * checked. LoadFails is the shared step that runs the load and returns the message.
 */
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Level;

/// <summary>
/// The start-up check of all content, as the program runs it: every file of Content/Level,
/// Content/Upgrades and Content/Waves, broken in one place in a copy, stops the load with one line
/// naming the file, the field and what is wrong.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so every case damages its own
    /// copy and no fault carries over to the next. Dispose lets go of the copy afterwards.
    /// </summary>
    readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Expects the load to throw exactly LevelDataException, since Assert.Throws does not accept a
    /// derived type, so another exception escaping from the parser fails the test. The message must
    /// be a single line.
    /// </summary>
    string LoadFails()
    {
        var e = Assert.Throws<LevelDataException>(() => GameContent.Load(new DataAssets(_content.Root)));
        Assert.DoesNotContain('\n', e.Message);
        return e.Message;
    }

    [Fact]
    public void The_shipped_content_passes_and_the_scene_builds_from_the_checked_records()
    {
        var services = GameServices.CreateHeadless();
        var content = GameContent.Load(services.Data);
        // the builders hand out the very records the check passed
        var ctx = new LevelContext(new Scene(services, "T"));
        // Compares references, not contents: a builder that read the files again would produce
        // equal records and still fail here, because its values would not be the ones that were
        // checked.
        Assert.Same(content.Upgrades.TurretFireRate, ctx.Content.Upgrades.TurretFireRate);
        Assert.Same(content.Enemies, ctx.Content.Enemies);
        Assert.Same(content.Level.Tents, ctx.Level.Tents);
    }

    /// <summary>
    /// A row holds the file, a regular expression, its replacement and the full message. Brackets
    /// in patterns are escaped, and an empty replacement removes the match. Line and column numbers
    /// follow the layout of the shipped files, so adding a line above a field changes the expected
    /// text. A lost comma is reported where the parser stumbles, at the start of the next line.
    /// Some limits are sums or come from other files: six courses of 7 and 8 make 45 bricks, under
    /// the 52 needed, and a worker's 24 exceeds the 20 bag slots in tents.json.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // ---- Content/Level
        { "Level/ground.json", @"""grassNoise"": 1,", "", "Level/ground.json: grassNoise: missing" },
        { "Level/palette.json", @"""sand"": ""#EDD499"",", @"""sand"": ""#EDD499""", "Level/palette.json: line 5, column 3: not valid JSON: '\"' is invalid after a value. Expected either ',', '}', or ']'." },
        { "Level/collisions.json", @"""meets""", @"""meet""", "Level/collisions.json: meet: not a field of this file (misspelt?) (line 4)" },
        { "Level/fortifications.json", @"""price"": 20", @"""price"": -20", "Level/fortifications.json: pillars.price: expected a number above 0, found -20" },
        { "Level/fortifications.json", @"""courses"": \[7, 8, 7, 8, 7, 8, 7, 8\]", @"""courses"": [7, 8, 7, 8, 7, 8]", "Level/fortifications.json: walls.courses: expected at least 52 bricks in all (the destruction bands reach that far), found 45" },
        { "Level/effects.json", @"""count"": 16", @"""count"": ""many""", "Level/effects.json: buildPuff.count: a value of the wrong kind (a number, text, list or object where another was expected) (line 7)" },
        { "Level/player.json", @"""start"": \[0, 1.5, -12\]", @"""start"": [0, 1.5]", "Level/player.json: start: expected 3 numbers, found 2 (line 3)" },
        { "Level/waves.json", @"""bullets"": 60", @"""bullets"": -1", "Level/waves.json: prewarm.bullets: expected a number from 0 to 1000, found -1" },
        { "Level/hud.json", @"""topBandHeight"": 144", @"""topBandHeight"": true", "Level/hud.json: topBandHeight: a value of the wrong kind (a number, text, list or object where another was expected) (line 8)" },
        { "Level/weapons.json", @"""id"": 1", @"""id"": 0", "Level/weapons.json: artillery.spots[1].id: 0 is taken by another spot" },
        { "Level/upgrades.json", @"""turretCostBox"": \[60,", @"""turretCostBox"": [-60,", "Level/upgrades.json: stations.turretCostBox[0]: expected 0 or more, found -60" },
        { "Level/tents.json", @"""wall"": 1", @"""wall"": 9", "Level/tents.json: tents[0].wall: no wall of index 9 in Level/fortifications.json (it has 4, 0 to 3)" },
        { "Level/look.json", @"""fieldOfView"": 66,", "", "Level/look.json: camera.fieldOfView: missing" },
        { "Level/figures.json", @"""stride"": 1.5", @"""stride"": ""long""", "Level/figures.json: character.stride: a value of the wrong kind (a number, text, list or object where another was expected) (line 10)" },
        // ---- Content/Upgrades: one table each, one kind of fault each
        { "Upgrades/PlayerCapacity.json", @"""value"": 10", @"""value"": 0", "Upgrades/PlayerCapacity.json: upgrades[0].value: expected 1 or more (a bag that holds no brick), found 0" },
        { "Upgrades/PlayerDamage.json", @"""cost"": 60", @"""cots"": 60", "Upgrades/PlayerDamage.json: upgrades[1].cots: not a field of this file (misspelt?) (line 15)" },
        { "Upgrades/WorkerCapacity.json", @",\s*""cost"": 0", "", "Upgrades/WorkerCapacity.json: upgrades[0].cost: missing" },
        { "Upgrades/WorkerCapacity.json", @"""value"": 20", @"""value"": 24", "Upgrades/WorkerCapacity.json: upgrades[4].value: expected at most 20, the bag slots of a worker in Level/tents.json (worker.bagSlots), found 24" },
        { "Upgrades/TurretDamage.json", @"""cost"": 70", @"""cost"": ""70""", "Upgrades/TurretDamage.json: upgrades[1].cost: a value of the wrong kind (a number, text, list or object where another was expected) (line 15)" },
        { "Upgrades/TurretFireRate.json", @"""value"": 60", @"""value"": 0", "Upgrades/TurretFireRate.json: upgrades[0].value: expected 1 or more (shots per minute: the pause between shots is 60 / value), found 0" },
        { "Upgrades/ArtDamage.json", @"""cost"": 0", @"""cost"": -40", "Upgrades/ArtDamage.json: upgrades[0].cost: expected a number of 0 or more, found -40" },
        { "Upgrades/ArtFireRate.json", @"""upgrades"": \[[\s\S]*\]", @"""upgrades"": []", "Upgrades/ArtFireRate.json: upgrades: expected at least 1 level, found 0" },
        { "Upgrades/FactoryProductionSpeed.json", @"""value"": 1,", @"""value"": 1,,", "Upgrades/FactoryProductionSpeed.json: line 10, column 18: not valid JSON: ',' is an invalid start of a property name. Expected a '\"'." },
        { "Upgrades/FactoryOutputCapacity.json", @"""type"": 1", @"""type"": 7", "Upgrades/FactoryOutputCapacity.json: type: expected one of 0 (ProductionSpeed), 1 (OutputCapacity), found 7" },
        // ---- Content/Waves
        { "Waves/waves.json", @"""enemy"": 0", @"""enemy"": 9", "Waves/waves.json: waves[0].enemy: no enemy at position 9 in Waves/enemies.json (it has 6, 0 to 5)" },
        { "Waves/waves.json", @"""maxCooldown"": 4.0", @"""maxCooldown"": 1.0", "Waves/waves.json: waves[0].maxCooldown: expected minCooldown (2) or more, found 1" },
        { "Waves/waves.json", @"""maxCount"": 6", @"""maxCount"": 0", "Waves/waves.json: waves[0].maxCount: expected 1 or more, found 0" },
        { "Waves/enemies.json", @"""color""", @"""colour""", "Waves/enemies.json: enemies[0].colour: not a field of this file (misspelt?) (line 14)" },
        { "Waves/enemies.json", @"\{\s*""type"": 5[\s\S]*?\}", "", "Waves/enemies.json: enemies: expected at least 6 enemies (the boss waves use positions 1, 2, 3 and 5), found 5" },
        { "Waves/enemies.json", @"""speed"": 3.0", @"""speed"": 0", "Waves/enemies.json: enemies[0].speed: expected a number above 0, found 0" },
    };

    /// <summary>
    /// A changed limit, field name or message wording in the loader needs the matching row in
    /// Faults changed too, as the comparison is exact.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_file_stops_the_load_with_one_line_naming_file_and_field(string file, string pattern, string replacement, string expected)
    {
        // The edit has to come before the load, which reads the copy from disk.
        _content.Edit(file, pattern, replacement);
        Assert.Equal(expected, LoadFails());
    }

    /// <summary>
    /// One file from each of the three content folders stands for the rest. With the whole file
    /// gone there is no field to name, so the message carries (file) in its place.
    /// </summary>
    [Theory]
    [InlineData("Level/hud.json")]
    [InlineData("Upgrades/ArtDamage.json")]
    [InlineData("Waves/enemies.json")]
    public void A_missing_file_is_named_with_where_it_was_looked_for(string file)
    {
        _content.Delete(file);
        // The path is built from the copy's own root, because that folder differs from run to run.
        // The name in front stays relative, as in the other messages.
        Assert.Equal($"{file}: (file): not found (looked for {Path.Combine(_content.Root, file)})", LoadFails());
    }
}
