/*
 * Tests the loader that turns JSON files under a content folder into typed objects and shares the
 * loaded instance. Files are written through Content into a temporary folder, then loaded by
 * relative path. The main rules are that names match without regard to case, that a path must be
 * relative and free of parent steps, and that failures arrive as a DataAssetException naming the
 * file.
 */
using Brickfort.Platform.Tests.Storage;

namespace Brickfort.Platform.Tests.Services;

public class DataAssetsTests : IDisposable
{
    /// <summary>
    /// Uses public fields where Table also has a property, so both kinds of member are covered by
    /// one load.
    /// </summary>
    public sealed class Level
    {
        public int value;
        public int cost;
    }

    public sealed class Table
    {
        public string Name = "";
        public List<Level> Levels { get; set; } = new();
    }

    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Creates missing parent folders first, and returns the full path so that a test can try
    /// loading by it.
    /// </summary>
    string Content(string relative, string text)
    {
        string path = Path.Combine(_dir.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Loads_fields_and_properties_without_regard_to_case_and_shares_one_instance()
    {
        // The comment line, the mixed case and the comma before the closing bracket are deliberate
        // parts of the input; tidying them would weaken the test.
        Content("upgrades/guns.json", """
            // authored by hand
            { "name": "Guns", "LEVELS": [ { "Value": 10, "COST": 0 }, { "value": 12, "cost": 50 }, ] }
            """);
        var data = new DataAssets(_dir.Path);

        var table = data.Load<Table>("upgrades/guns.json");

        Assert.Equal("Guns", table.Name);
        Assert.Equal(new[] { (10, 0), (12, 50) }, table.Levels.Select(l => (l.value, l.cost)));
        Assert.Same(table, data.Load<Table>("upgrades/guns.json"));
        // Both slash styles lead to the same shared instance, so one asset is not loaded twice
        // under two spellings.
        Assert.Same(table, data.Load<Table>("upgrades\\guns.json"));
    }

    [Theory]
    [InlineData("../x.json")]
    [InlineData("a/../../x.json")]
    [InlineData("a/../x.json")]
    [InlineData("..\\x.json")]
    [InlineData("/etc/passwd")]
    [InlineData("\\x.json")]
    [InlineData("C:x.json")]
    [InlineData("")]
    public void Paths_that_could_leave_the_content_folder_are_refused(string path)
    {
        // files that would be found if the path were followed, so "not found" cannot pass for a refusal
        string outside = Path.Combine(Path.GetDirectoryName(_dir.Path)!, "x.json");
        File.WriteAllText(outside, "{}");
        Content("x.json", "{}");
        // The folder has to exist for a/../x.json to lead to a real file. That path would end up
        // inside the content folder and is refused all the same.
        Directory.CreateDirectory(Path.Combine(_dir.Path, "a"));
        var data = new DataAssets(_dir.Path);
        try
        {
            var e = Assert.Throws<DataAssetException>(() => data.Load<Table>(path));
            Assert.Equal(path, e.RelativePath);
            Assert.DoesNotContain("not found", e.Message);
            // For a refused path Exists answers false and does not throw, unlike Load.
            Assert.False(data.Exists(path));
        }
        finally
        {
            // This file lies beside the temporary folder, so disposing that folder would leave it
            // behind.
            File.Delete(outside);
        }
    }

    [Fact]
    public void An_absolute_path_inside_the_content_folder_is_refused_too()
    {
        // The file really exists and is valid JSON, so the exception comes from the form of the
        // path.
        string full = Content("t.json", "{}");
        Assert.Throws<DataAssetException>(() => new DataAssets(_dir.Path).Load<Table>(full));
    }

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"Name\": ", "is not a valid Table")]
    [InlineData("{ \"Levels\": 5 }", "is not a valid Table")]
    [InlineData("null", "holds null")]
    public void A_missing_or_bad_file_throws_an_error_naming_it(string? text, string expected)
    {
        // A null text means that no file is written, which gives the "not found" case.
        if (text != null) Content("tables/t.json", text);

        var e = Assert.Throws<DataAssetException>(() => new DataAssets(_dir.Path).Load<Table>("tables/t.json"));

        Assert.Contains(expected, e.Message);
        Assert.Contains("tables/t.json", e.Message);
        Assert.Contains(Path.Combine(_dir.Path, "tables", "t.json"), e.Message);
    }
}
