/*
 * Saves, reloads and damages a preferences file in a real temporary folder and checks what
 * Preferences.Load makes of it. xUnit builds a new instance for each test case, so each starts
 * with an empty folder and an empty log in memory. The log is part of the proof: good loads and
 * saves add no line to it, and a bad file adds exactly one.
 */
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-prefs").FullName;
    readonly LogService _log = new(LogTargets.Memory);

    public void Dispose() => Directory.Delete(_dir, true);

    string FilePath => Path.Combine(_dir, Preferences.FileName);

    [Fact]
    public void What_is_saved_is_what_the_next_start_reads_and_the_old_file_becomes_the_backup()
    {
        var p = Preferences.Load(_dir, _log);
        // No file exists yet, so this load falls back to the defaults and has no window size; the
        // empty log at the end shows that a first start is not an error.
        Assert.Equal(Preferences.DefaultMusicVolume, p.MusicVolume);
        Assert.Null(p.WindowSize);
        p.MusicVolume = 0.25f;
        // Zero is a volume like any other and must come back as 0, not be taken for a missing
        // value.
        p.EffectsVolume = 0f;
        p.Muted = true;
        (p.WindowWidth, p.WindowHeight) = (900, 1400);
        p.Fullscreen = true;
        Assert.True(p.Save());
        p.MusicVolume = 0.5f;
        // The second save turns the file holding 0.25 into the backup and puts 0.5 in the main
        // file.
        Assert.True(p.Save());

        var back = Preferences.Load(_dir, _log);
        Assert.Equal((0.5f, 0f, true, true), (back.MusicVolume, back.EffectsVolume, back.Muted, back.Fullscreen));
        Assert.Equal((900, 1400), back.WindowSize);
        Assert.Contains("0.25", File.ReadAllText(FilePath + SettingsStore.BackupSuffix));
        Assert.False(File.Exists(FilePath + SettingsStore.TempSuffix));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[0.5, 0.5]")]
    [InlineData("{ \"musicVolume\": 7 }")]
    [InlineData("{ \"muted\": \"yes\" }")]
    [InlineData("{ \"windowWidth\": 10, \"windowHeight\": 10 }")]
    [InlineData("folder")]
    [InlineData("link")]
    public void A_bad_file_is_set_aside_with_one_error_line_and_the_defaults_are_used(string content)
    {
        string elsewhere = Path.Combine(_dir, "elsewhere.json");
        // "folder" and "link" are markers for what to put under the name; the other strings are
        // written as the file's text.
        if (content == "folder") Directory.CreateDirectory(FilePath);
        else if (content == "link")
        {
            // a link planted under the name is never followed, not even to good content
            File.WriteAllText(elsewhere, "{ \"musicVolume\": 0.1 }");
            File.CreateSymbolicLink(FilePath, elsewhere);
        }
        else File.WriteAllText(FilePath, content);

        var p = Preferences.Load(_dir, _log);

        Assert.Equal((Preferences.DefaultMusicVolume, Preferences.DefaultEffectsVolume, false), (p.MusicVolume, p.EffectsVolume, p.Muted));
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("error: preferences.json was unreadable", line.ToString());
        // Lists folders and links as well as plain files, as what was set aside can be any of the
        // three.
        Assert.Single(Directory.GetFileSystemEntries(_dir, Preferences.FileName + SettingsStore.CorruptSuffix + "*"));
        // the next write puts a good file in its place
        Assert.True(p.Save());
        // Skips the line the load logged: the save must add none.
        Assert.Empty(_log.Lines.Skip(1));
        Assert.Equal(Preferences.DefaultMusicVolume, Preferences.Load(_dir, _log).MusicVolume);
        if (content == "link") Assert.Equal("{ \"musicVolume\": 0.1 }", File.ReadAllText(elsewhere));
    }

    [Fact]
    public void Keys_of_a_later_version_are_left_alone()
    {
        File.WriteAllText(FilePath, "{ \"effectsVolume\": 0.3, \"language\": \"de\" }");
        var p = Preferences.Load(_dir, _log);
        Assert.Equal(0.3f, p.EffectsVolume);
        Assert.Empty(_log.Lines);
    }
}
