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
/// An input script: UTF-8 text, one command a line, '#' starts a comment.
///   TIME stick X Y   hold the joystick in direction (X right, Y up), length at most 1
///   TIME release     let go of the joystick
///   TIME key NAME    the key goes down for one frame
///   TIME click NAME  press the button of the UI object called NAME (the rest of the line)
/// TIME is seconds of game time from the start, never less than the line before. The whole file is
/// checked before anything runs, so a typo on line 40 never leaves a half-played replay behind.
/// </summary>
internal sealed class InputScript
{
    /// <summary>A little slack so that "0.7071 0.7071" counts as length 1.</summary>
    const float StickSlack = 1e-4f;

    InputScript(List<ScriptCommand> commands) { Commands = commands; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Time of the last command (0 for an empty script).</summary>
    public double EndTime => Commands.Count == 0 ? 0 : Commands[^1].Time;

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            var bytes = File.ReadAllBytes(path);
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InputScriptException($"{path}: the input script is not UTF-8 text", 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {e.Message}", 0);
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string sourceName = "input")
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var commands = new List<ScriptCommand>();
        double previous = 0;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;

            var cmd = ParseLine(line, lineNo, sourceName);
            if (cmd.Time < previous)
                throw Error(sourceName, lineNo, $"time {Fmt(cmd.Time)} is earlier than the line before ({Fmt(previous)}); times must not go down");
            previous = cmd.Time;
            commands.Add(cmd);
        }
        return new InputScript(commands);
    }

    static ScriptCommand ParseLine(string line, int lineNo, string source)
    {
        var (timeText, rest) = SplitWord(line);
        if (!double.TryParse(timeText, NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time))
            throw Error(source, lineNo, $"'{timeText}' is not a time in seconds; expected 'TIME COMMAND ARGS'");
        if (time < 0)
            throw Error(source, lineNo, $"time {Fmt(time)} is negative");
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
                    throw Error(source, lineNo, $"stick takes two numbers, not '{args}'");
                var v = new Vector2(x, y);
                if (v.Length() > 1f + StickSlack)
                    throw Error(source, lineNo, $"stick direction ({parts[0]}, {parts[1]}) is longer than 1");
                return new ScriptCommand(lineNo, time, ScriptCommandKind.Stick, Stick: v);
            }
            case "release":
                if (args.Length != 0) throw Error(source, lineNo, $"release takes nothing after it, not '{args}'");
                return new ScriptCommand(lineNo, time, ScriptCommandKind.Release);
            case "key":
            {
                if (args.Length == 0) throw Error(source, lineNo, "key needs a key name, for example: key Space");
                if (!TryKey(args, out Key key)) throw Error(source, lineNo, $"'{args}' is not a key name (for example Space, Enter, A, Digit1, F1)");
                return new ScriptCommand(lineNo, time, ScriptCommandKind.Key, Key: key);
            }
            case "click":
                if (args.Length == 0) throw Error(source, lineNo, "click needs the name of a UI object");
                return new ScriptCommand(lineNo, time, ScriptCommandKind.Click, Name: args);
            default:
                throw Error(source, lineNo, $"unknown command '{word}' (stick, release, key or click)");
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

    static string Fmt(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);

    static InputScriptException Error(string source, int line, string message) => new($"{source}:{line}: {message}", line);
}
