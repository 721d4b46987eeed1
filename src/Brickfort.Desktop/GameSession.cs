using System.Diagnostics;
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Desktop;

/// <summary>
/// One run of the game, the same for the window, headless runs and replays: the build's scene list
/// in a host, the input that reaches it, the pause, and the settings store's clock. A frame is
///   script commands that are due -> pointer and key input -> host.Step(dt) -> one-frame keys up -> store tick.
/// While paused a frame runs only the script and the store: the scene stands still, but the run's
/// time goes on, so a script that pauses with `key Escape` can resume with another.
/// Game time counts frames of the fixed step exactly (frame * 1/60, no float drift), so a script line
/// at 1.0 s always lands before the same frame.
/// </summary>
internal sealed class GameSession
{
    public const float FixedFrameSeconds = 1f / 60f;
    const double FramesPerSecond = 60.0;

    readonly Stopwatch _wall = Stopwatch.StartNew();
    readonly ScriptPlayer? _script;
    readonly bool _fixedStep;
    double _variableTime;

    /// <param name="sceneList">The build's scene list unless a test brings its own; scene 0 starts.</param>
    public GameSession(GameServices services, InputScript? script = null, bool fixedStep = true, TextWriter? warnings = null,
        IReadOnlyList<Func<SceneHost, Scene>>? sceneList = null)
    {
        Services = services;
        _fixedStep = fixedStep;
        Host = new SceneHost(services, sceneList ?? SceneList.Create());
        Input = new InputRouter(services.Keyboard);
        if (script != null) _script = new ScriptPlayer(script, warnings ?? Console.Error);
    }

    public GameServices Services { get; }
    public SceneHost Host { get; }
    public InputRouter Input { get; }
    public Scene? Scene => Host.Current;

    /// <summary>Frames of the run so far, paused ones included.</summary>
    public long Frames { get; private set; }

    /// <summary>The autoplayer at the controls (--bot), or null.</summary>
    public BotPlayer? Bot { get; set; }

    /// <summary>Watches the run for --report, or null.</summary>
    public RunRecorder? Recorder { get; set; }

    /// <summary>When set, every frame's simulation time and allocated bytes are recorded here (--stats).</summary>
    public FrameStats? Stats { get; set; }

    /// <summary>True while the game stands still (Esc, a lost focus, or a script's `key Escape`).</summary>
    public bool Paused { get; private set; }

    /// <summary>True when the pause came from the window losing focus (focus coming back resumes it).</summary>
    public bool PausedByFocus { get; private set; }

    /// <summary>Seconds of the run so far (paused frames count).</summary>
    public double GameTime => _fixedStep ? Frames / FramesPerSecond : _variableTime;

    /// <summary>Pixels of the screen the canvas is laid out for (the window's, or the reference size headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void Start()
    {
        Host.LoadScene(SceneList.Boot);
        SyncScene();
    }

    /// <summary>One frame; <paramref name="frameSeconds"/> is ignored on a fixed step.</summary>
    public void Step(float frameSeconds = FixedFrameSeconds)
    {
        if (_fixedStep) frameSeconds = FixedFrameSeconds;
        SyncScene();
        _script?.ApplyDue(GameTime, this);
        if (!Paused)
        {
            // the autoplayer decides before the frame, as a script's commands land before it
            Bot?.Think(Host.Current, frameSeconds);
            Input.BeforeFrame();
            var stepped = Host.Current;
            if (Stats is { } stats)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                Host.Step(frameSeconds);
                long ticks = Stopwatch.GetTimestamp() - start;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                // building a scene takes two frames: the one that loads it, and its first, in which
                // everything built runs its Start (the factory's first bricks, the walls put back)
                bool building = stepped == null || !ReferenceEquals(stepped, Host.Current) || stepped.Clock.FrameCount == 1;
                // the autoplayer's decision counts with the frame it steers
                if (Bot != null)
                {
                    ticks += Bot.LastTicks;
                    bytes += Bot.LastBytes + Bot.PressBytes;
                }
                stats.RecordSimulation(ticks, bytes, loadedScene: building,
                    warmingUp: stepped == null || stepped.Clock.Time < FrameStats.WarmUpSeconds);
            }
            else Host.Step(frameSeconds);
            // a scene replaced at the end of its frame (the boot scene) never got to act on a key
            Input.AfterFrame(sceneReplaced: !ReferenceEquals(stepped, Host.Current));
        }
        Frames++;
        _variableTime += frameSeconds;
        if (!Paused) Recorder?.AfterFrame(Host.Current, GameTime);
        // the next frame's scene (a load happens at the end of a frame) gets its screen size before any input
        SyncScene();
        Services.Settings.Tick(_wall.Elapsed.TotalSeconds);
    }

    /// <summary>Puts the autoplayer and the report's recorder on the session as the options ask.</summary>
    public void UseOptions(LaunchOptions options)
    {
        if (options.Bot is BotStrategy strategy)
            Bot = new BotPlayer(new Autoplayer(strategy, options.Seed ?? 0), Input);
        if (options.ReportDir != null)
            Recorder = new RunRecorder(options.Bot is BotStrategy s ? Autoplayer.NameOf(s) : "player", options.Seed, Bot?.Bot);
    }

    /// <summary>Writes the report of the run, if one was asked for.</summary>
    public void WriteReport(LaunchOptions options, TextWriter stdout)
    {
        if (Recorder == null || options.ReportDir == null) return;
        try
        {
            Recorder.Finish().WriteAll(options.ReportDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReportException($"--report: could not write the report into \"{Quoted.Clip(options.ReportDir)}\": {Quoted.Message(e.Message, options.ReportDir)}", e);
        }
        stdout.WriteLine($"report: {options.ReportDir}");
    }

    /// <summary>Writes the settings store to disk now (pause, resume, exit).</summary>
    public void Save() => Services.Settings.Save();

    /// <summary>Stops the scene: the finger on the joystick is lifted, so nothing walks on when the game comes back, and the store is written.</summary>
    public void Pause(bool byFocus = false)
    {
        if (Paused) return;
        Paused = true;
        Input.Paused = true;
        PausedByFocus = byFocus;
        Input.ReleaseAll();
        Save();
    }

    public void Resume()
    {
        if (!Paused) return;
        Paused = false;
        Input.Paused = false;
        PausedByFocus = false;
        Save();
    }

    /// <summary>What the Esc key does.</summary>
    public void TogglePause()
    {
        if (Paused) Resume();
        else Pause();
    }

    void SyncScene()
    {
        var scene = Host.Current;
        if (scene == null) return;
        scene.Canvas.ScreenSize = ScreenSize;
        Input.Attach(scene);
    }
}

/// <summary>Plays an input script against the game clock.</summary>
internal sealed class ScriptPlayer
{
    // a command at TIME lands before the first frame that starts at or after TIME
    const double Slack = 1e-9;

    readonly InputScript _script;
    readonly TextWriter _warnings;
    int _next;

    public ScriptPlayer(InputScript script, TextWriter warnings)
    {
        _script = script;
        _warnings = warnings;
    }

    public bool Finished => _next >= _script.Commands.Count;

    public void ApplyDue(double gameTime, GameSession session)
    {
        var input = session.Input;
        var list = _script.Commands;
        while (_next < list.Count && list[_next].Time <= gameTime + Slack)
        {
            var c = list[_next++];
            switch (c.Kind)
            {
                // the stick is a direction held: set while paused, it walks once the game resumes
                case ScriptCommandKind.Stick: input.ScriptStick = c.Stick; break;
                case ScriptCommandKind.Release: input.ScriptStick = Vector2.Zero; break;
                // the pause key belongs to the session, as the real Esc belongs to the window
                case ScriptCommandKind.Key when c.Key == Key.Escape: session.TogglePause(); break;
                case ScriptCommandKind.Key when session.Paused:
                    _warnings.WriteLine($"input: line {c.Line}: 'key {c.Key}' ignored: the game is paused");
                    break;
                case ScriptCommandKind.Key: input.TapKey(c.Key); break;
                case ScriptCommandKind.Click when session.Paused:
                    _warnings.WriteLine($"input: line {c.Line}: 'click {InputScript.Quote(c.Name!)}' ignored: the game is paused");
                    break;
                case ScriptCommandKind.Click:
                    if (!input.Click(c.Name!)) _warnings.WriteLine($"input: line {c.Line}: no button named '{InputScript.Quote(c.Name!)}' in this scene");
                    break;
            }
        }
    }
}
