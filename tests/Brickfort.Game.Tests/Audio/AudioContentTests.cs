/*
 * Loads the shipped sound descriptions and checks that they give a usable rule for every SoundId,
 * then loads a spoiled copy and checks how the error message begins. xUnit builds a new instance
 * for each case, so each has its own temporary content root, deleted by Dispose, and the shipped
 * file is only read.
 */
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Audio;

public sealed class AudioContentTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("bf-audio").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void Every_sound_the_game_plays_has_a_description_and_a_rule()
    {
        var content = AudioContent.Load(new DataAssets());
        var rules = content.Rules();
        Assert.Equal(Enum.GetValues<SoundId>().Length, rules.Length);
        Assert.All(rules, r => Assert.True(r.Length > 0 && r.MaxVoices >= 1 && r.Volume > 0));
        Assert.True(content.Music.Length > 10);
    }

    [Theory]
    [InlineData("\"EnemyHit\":", "\"EnemyHitt\":", "Audio/sounds.json: sounds.EnemyHit: missing")]
    [InlineData("\"volume\": 0.5, \"pitchJitter\": 0.1", "\"volume\": 1.5, \"pitchJitter\": 0.1", "Audio/sounds.json: sounds.EnemyDeath.volume: expected a number from 0 to 1, found 1.5")]
    [InlineData("\"notes\": \"x . x . x . x .\"", "\"notes\": \"x . Q9 .\"", "Audio/sounds.json: music.wave[0].notes: 'Q9' is not a note")]
    [InlineData("\"wave\": \"sine\", \"freq\": 520", "\"wave\": \"sine\", \"frq\": 520", "Audio/sounds.json: sounds.BrickTaken.layers[0]")]
    public void A_wrong_description_stops_the_start_naming_the_file_and_the_field(string find, string replace, string message)
    {
        string src = Path.Combine(DataAssets.DefaultContentRoot, AudioContent.Path);
        string text = File.ReadAllText(src);
        // If the shipped file no longer held this text, Replace would change nothing and the
        // missing exception below would seem to be the loader's doing.
        Assert.Contains(find, text);
        Directory.CreateDirectory(Path.Combine(_root, "Audio"));
        File.WriteAllText(Path.Combine(_root, AudioContent.Path), text.Replace(find, replace));
        var e = Assert.ThrowsAny<DataAssetException>(() => AudioContent.Load(new DataAssets(_root)));
        // Only the start is compared, so a row may stop at the field's path.
        Assert.StartsWith(message, e.Message);
    }
}
