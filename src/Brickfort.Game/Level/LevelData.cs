using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>A content value that is missing or wrong: the message names the file and the field.</summary>
public sealed class LevelDataException : DataAssetException
{
    public LevelDataException(string file, string field, string problem, Exception? inner = null)
        : base(file, $"{file}: {field}: {problem}", inner)
    {
        Field = field;
        Problem = problem;
    }

    /// <summary>The field as the file spells it, dotted from the top (<c>pillars.x</c>).</summary>
    public string Field { get; }
    public string Problem { get; }
}

/// <summary>A record of one content file: it checks the values a builder or a rule would trip over.</summary>
public interface ILevelRecord
{
    void Check(LevelCheck check);
}

/// <summary>The checks a content record runs on itself; the first failure ends the load with the file and field named.</summary>
public sealed class LevelCheck
{
    public LevelCheck(string file) { File = file; }

    public string File { get; }

    public LevelDataException Error(string field, string problem) => new(File, field, problem);

    public void Fail(string field, string problem) => throw Error(field, problem);

    public void Count<T>(string field, IReadOnlyCollection<T>? values, int expected, string what = "numbers")
    {
        int found = values?.Count ?? 0;
        if (found != expected) Fail(field, $"expected {expected} {what}, found {found}");
    }

    public void AtLeast<T>(string field, IReadOnlyCollection<T>? values, int min, string what = "entries")
    {
        int found = values?.Count ?? 0;
        if (found < min) Fail(field, $"expected at least {min} {what}, found {found}");
    }

    public void Positive(string field, float value)
    {
        if (!(value > 0)) Fail(field, $"expected a number above 0, found {Show(value)}");
    }

    public void Positive(string field, Vector3 value)
    {
        if (!(value.X > 0 && value.Y > 0 && value.Z > 0)) Fail(field, $"expected three numbers above 0, found {Show(value)}");
    }

    public void Positive(string field, Vector2 value)
    {
        if (!(value.X > 0 && value.Y > 0)) Fail(field, $"expected two numbers above 0, found [{Show(value.X)}, {Show(value.Y)}]");
    }

    public void NotNegative(string field, float value)
    {
        if (!(value >= 0)) Fail(field, $"expected a number of 0 or more, found {Show(value)}");
    }

    public void InRange(string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) Fail(field, $"expected a number from {Show(min)} to {Show(max)}, found {Show(value)}");
    }

    public void Ascending(string field, IReadOnlyList<float> values)
    {
        for (int i = 1; i < values.Count; i++)
            if (!(values[i] > values[i - 1])) Fail($"{field}[{i}]", $"expected numbers rising from west to east, found {Show(values[i - 1])} then {Show(values[i])}");
    }

    public void Text(string field, string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) Fail(field, "expected a text, found none");
    }

    static string Show(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
    static string Show(Vector3 v) => $"[{Show(v.X)}, {Show(v.Y)}, {Show(v.Z)}]";
}

/// <summary>
/// The level's numbers, read from Content/Level once per build: one typed record per file, each
/// checked as it loads, so a wrong or missing value stops the start with the file and the field
/// named instead of surfacing as a crash in a builder. Builders read <c>ctx.Level.Piece.Field</c>.
/// </summary>
public sealed class LevelData
{
    /// <summary>The folder under the content root that holds the level's files.</summary>
    public const string Folder = "Level/";

    public required GroundData Ground { get; init; }
    public required Palette Palette { get; init; }
    public required CollisionTable Collisions { get; init; }
    public required FortificationsData Fortifications { get; init; }
    public required EffectsData Effects { get; init; }
    public required PlayerData Player { get; init; }
    public required WavesData Waves { get; init; }
    public required HudData Hud { get; init; }
    public required WeaponsData Weapons { get; init; }
    public required UpgradesData Upgrades { get; init; }
    public required TentsData Tents { get; init; }
    public required LookData Look { get; init; }
    public required FiguresData Figures { get; init; }

    /// <summary>Every level file, read and checked; the first fault throws <see cref="LevelDataException"/>.</summary>
    public static LevelData Load(DataAssets data) => new()
    {
        Ground = Read<GroundData>(data, GroundData.File),
        Palette = Read<Palette>(data, Palette.File),
        Collisions = Read<CollisionTable>(data, CollisionTable.File),
        Fortifications = Read<FortificationsData>(data, FortificationsData.File),
        Effects = Read<EffectsData>(data, EffectsData.File),
        Player = Read<PlayerData>(data, PlayerData.File),
        Waves = Read<WavesData>(data, WavesData.File),
        Hud = Read<HudData>(data, HudData.File),
        Weapons = Read<WeaponsData>(data, WeaponsData.File),
        Upgrades = Read<UpgradesData>(data, UpgradesData.File),
        Tents = Read<TentsData>(data, TentsData.File),
        Look = Read<LookData>(data, LookData.File),
        Figures = Read<FiguresData>(data, FiguresData.File),
    };

    /// <summary>One level file (<paramref name="fileName"/> inside <see cref="Folder"/>), read and checked.</summary>
    public static T Read<T>(DataAssets data, string fileName) where T : class, ILevelRecord =>
        ReadFile<T>(data, Folder + fileName);

    /// <summary>
    /// Any content file (<paramref name="path"/> under the content root), read and checked on its own:
    /// a missing or unreadable file, a syntax error, an unknown or missing field, a value of the wrong
    /// kind and the record's own rules all throw <see cref="LevelDataException"/> naming file and field.
    /// </summary>
    public static T ReadFile<T>(DataAssets data, string path) where T : class, ILevelRecord
    {
        T record;
        try
        {
            record = data.Load<T>(path);
        }
        catch (DataAssetException e)
        {
            throw FromAsset(data, path, e);
        }
        record.Check(new LevelCheck(path));
        return record;
    }

    static readonly Regex MissingMembers = new(@"missing required properties including: '([^']+)'", RegexOptions.CultureInvariant);
    static readonly Regex Unmapped = new(@"The JSON property '([^']+)' could not be mapped", RegexOptions.CultureInvariant);
    static readonly Regex PathSuffix = new(@"\s*(Path: |LineNumber: ).*$", RegexOptions.CultureInvariant | RegexOptions.Singleline);

    /// <summary>What the data assets could not do, as "file: field: problem"; "(file)" stands for the file as a whole.</summary>
    static LevelDataException FromAsset(DataAssets data, string path, DataAssetException e) => e.InnerException switch
    {
        JsonException je => FromJson(path, je),
        FileNotFoundException or DirectoryNotFoundException =>
            new LevelDataException(path, "(file)", $"not found (looked for {data.Resolve(path)})", e),
        IOException or UnauthorizedAccessException =>
            new LevelDataException(path, "(file)", $"could not be read: {e.InnerException.Message}", e),
        null when e.Message.Contains(" holds null", StringComparison.Ordinal) =>
            new LevelDataException(path, "(file)", "holds null, expected an object { ... }", e),
        _ => new LevelDataException(path, "(file)", e.Message, e),
    };

    /// <summary>The serializer's complaint turned into "file: field: problem".</summary>
    static LevelDataException FromJson(string path, JsonException e)
    {
        string field = (e.Path ?? "$").TrimStart('$').TrimStart('.');
        string message = PathSuffix.Replace(e.Message, "");
        // the reader's own complaint (a stray comma, an unclosed bracket): where in the text it is
        if (e.InnerException is JsonException && e.LineNumber is long line)
            return new LevelDataException(path, $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "not valid JSON: " + message, e);
        var missing = MissingMembers.Match(message);
        if (missing.Success)
            return new LevelDataException(path, Join(field, Camel(missing.Groups[1].Value)), "missing", e);
        var unmapped = Unmapped.Match(message);
        if (unmapped.Success)
            return new LevelDataException(path, field.Length == 0 ? unmapped.Groups[1].Value : field, "not a field of this file (misspelt?)" + At(e), e);
        if (message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal))
            message = "a value of the wrong kind (a number, text, list or object where another was expected)";
        return new LevelDataException(path, field.Length == 0 ? "(file)" : field, message + At(e), e);
    }

    static string At(JsonException e) => e.LineNumber is long line ? $" (line {line + 1})" : "";

    static string Join(string a, string b) => a.Length == 0 ? b : a + "." + b;

    // the files spell members in camel case; the serializer names the C# member
    static string Camel(string member) => member.Length == 0 ? member : char.ToLowerInvariant(member[0]) + member[1..];
}
