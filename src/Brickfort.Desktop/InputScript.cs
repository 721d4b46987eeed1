using System.Globalization;
using System.Numerics;
using System.Text;
using Brickfort.Platform;

namespace Brickfort.Desktop;

internal enum ScriptCommandKind { Stick, Release, Key, Click }

/// <summary>One line of an input script: at game time <see cref="Time"/>, do <see cref="Kind"/>.</summary>
internal readonly record struct ScriptCommand(int Line, double Time, ScriptCommandKind Kind, Vector2 Stick = default, Key Key = Key.None, string? Name = null);

/// <summary>A malformed script; the message names the file and the line.</summary>
internal sealed class InputScriptException(string message, int line) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>
/// An input script: UTF-8 text, one command a line (LF, CR LF or CR), '#' starts a comment.
///   TIME stick X Y   hold the joystick in direction (X right, Y up), length at most 1
///   TIME release     let go of the joystick
///   TIME key NAME    the key goes down for one frame (key Escape pauses or resumes, as the Esc key does)
///   TIME click NAME  press the button of the UI object called NAME (the rest of the line)
/// TIME is seconds from the start of the run (paused frames count), never less than the line before.
/// The whole file is checked before anything runs, so a typo on line 40 never leaves a half-played
/// replay behind. Errors quote at most <see cref="MaxQuoted"/> characters of what they found.
/// </summary>
internal sealed class InputScript
{
    /// <summary>Slack for directions written to three places: (0.654, -0.757) is a unit vector, rounded.</summary>
    const float StickSlack = 1e-3f;

    /// <summary>Longest piece of the script's own text an error message repeats.</summary>
    public const int MaxQuoted = Quoted.MaxLength;

    InputScript(List<ScriptCommand> commands) { Commands = commands; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Time of the last command (0 for an empty script).</summary>
    public double EndTime => Commands.Count == 0 ? 0 : Commands[^1].Time;

    /// <summary>An input script is a few kilobytes; the same bound as a settings file, far past any real one.</summary>
    public const long MaxFileBytes = SettingsStore.MaxFileBytes;

    /// <summary>
    /// Reads and checks the script at <paramref name="path"/>: only a plain file (a link to one is the
    /// user's own choice) of at most <see cref="MaxFileBytes"/>; a folder, FIFO or device is refused
    /// before anything is read, and nothing waits for a FIFO's writer.
    /// </summary>
    public static InputScript Load(string path)
    {
        string quoted = "\"" + Quote(path) + "\"";
        if (Directory.Exists(path))
            throw new InputScriptException($"--input: {quoted} is a folder, not an input script file", 0);
        string text;
        try
        {
            var bytes = DataFiles.ReadRegular(path, MaxFileBytes, followLinks: true);
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InputScriptException($"--input: {quoted} is not UTF-8 text, as an input script must be", 0);
        }
        catch (OddFileException e)
        {
            throw new InputScriptException($"--input: {quoted} is {e.Description}, not an input script file", 0);
        }
        catch (FileTooBigException e)
        {
            throw new InputScriptException($"--input: {quoted} is {e.Size.ToString(CultureInfo.InvariantCulture)} bytes, more than the {(MaxFileBytes >> 20).ToString(CultureInfo.InvariantCulture)} MB an input script may be", 0);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InputScriptException($"--input: cannot read the input script {quoted}: it does not exist", 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"--input: cannot read the input script {quoted}: {Quoted.Message(e.Message, path)}", 0);
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string sourceName = "input")
    {
        int start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        var commands = new List<ScriptCommand>();
        double previous = 0;
        string previousText = "0";
        int lineNo = 0;
        // every line ending counts, the old Mac's lone CR included; one line at a time, so a big
        // script costs its text and its commands, not copies of the text
        while (start <= text.Length)
        {
            int end = text.AsSpan(start).IndexOfAny('\r', '\n');
            end = end < 0 ? text.Length : start + end;
            var raw = text.AsSpan(start, end - start);
            start = end + (end + 1 < text.Length && text[end] == '\r' && text[end + 1] == '\n' ? 2 : 1);
            lineNo++;
            int hash = raw.IndexOf('#');
            if (hash >= 0) raw = raw[..hash];
            raw = raw.Trim();
            if (raw.Length == 0) continue;
            string line = raw.ToString();

            var cmd = ParseLine(line, lineNo, sourceName, out string timeText);
            // quoted as written: two times that differ in the fourth place must not read as equal
            if (cmd.Time < previous)
                throw Error(sourceName, lineNo, $"time {Quote(timeText)} is earlier than the line before ({Quote(previousText)}); times must not go down");
            previous = cmd.Time;
            previousText = timeText;
            commands.Add(cmd);
        }
        return new InputScript(commands);
    }

    static ScriptCommand ParseLine(string line, int lineNo, string source, out string timeText)
    {
        (timeText, string rest) = SplitWord(line);
        if (!double.TryParse(timeText, NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time))
            throw Error(source, lineNo, $"'{Quote(timeText)}' is not a time in seconds; expected 'TIME COMMAND ARGS'");
        if (time < 0)
            throw Error(source, lineNo, $"time {Quote(timeText)} is negative");
        if (rest.Length == 0)
            throw Error(source, lineNo, "a command is missing after the time (stick, release, key or click)");

        var (word, args) = SplitWord(rest);
        switch (word.ToLowerInvariant())
        {
            case "stick":
            {
                var parts = args.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2)
                    throw Error(source, lineNo, "stick takes two numbers: stick X Y");
                if (!TryFloat(parts[0], out float x) || !TryFloat(parts[1], out float y))
                    throw Error(source, lineNo, $"stick takes two numbers, not '{Quote(args)}'");
                var v = new Vector2(x, y);
                float length = v.Length();
                if (length > 1f + StickSlack)
                    throw Error(source, lineNo, $"stick direction ({Quote(parts[0])}, {Quote(parts[1])}) is longer than 1");
                // over 1 only by rounding: the game gets the unit vector it meant
                if (length > 1f) v /= length;
                return new ScriptCommand(lineNo, time, ScriptCommandKind.Stick, Stick: v);
            }
            case "release":
                if (args.Length != 0) throw Error(source, lineNo, $"release takes nothing after it, not '{Quote(args)}'");
                return new ScriptCommand(lineNo, time, ScriptCommandKind.Release);
            case "key":
            {
                if (args.Length == 0) throw Error(source, lineNo, "key needs a key name, for example: key Space");
                if (!TryKey(args, out Key key)) throw Error(source, lineNo, $"'{Quote(args)}' is not a key name (for example Space, Enter, Escape, A, Digit1, F1)");
                return new ScriptCommand(lineNo, time, ScriptCommandKind.Key, Key: key);
            }
            case "click":
                if (args.Length == 0) throw Error(source, lineNo, "click needs the name of a UI object");
                return new ScriptCommand(lineNo, time, ScriptCommandKind.Click, Name: args);
            default:
                throw Error(source, lineNo, $"unknown command '{Quote(word)}' (stick, release, key or click)");
        }
    }

    static (string word, string rest) SplitWord(string s)
    {
        int i = 0;
        while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
        return (s[..i], s[i..].Trim());
    }

    static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    static bool TryKey(string s, out Key key)
    {
        key = Key.None;
        // Enum.TryParse also takes numbers and comma lists; a script names keys
        if (s.Length == 0 || !char.IsLetter(s[0])) return false;
        foreach (var c in s) if (!char.IsLetterOrDigit(c)) return false;
        return Enum.TryParse(s, ignoreCase: true, out key) && key != Key.None;
    }

    /// <summary>At most <see cref="MaxQuoted"/> characters of <paramref name="text"/>, marked when cut, control characters escaped.</summary>
    public static string Quote(string text) => Quoted.Clip(text);

    static InputScriptException Error(string source, int line, string message) => new($"{Quote(source)}:{line}: {message}", line);
}
