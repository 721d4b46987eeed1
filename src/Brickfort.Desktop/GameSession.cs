using System.Diagnostics;
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Desktop;

/// <summary>
/// One run of the game, the same for the window, headless runs and replays: the build's scene list
/// in a host, the input that reaches it, and the settings store's clock. A frame is
///   script commands that are due -> pointer and key input -> host.Step(dt) -> one-frame keys up -> store tick.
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

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    /// <summary>When set, every frame's simulation time and allocated bytes are recorded here (--stats).</summary>
    public FrameStats? Stats { get; set; }

    /// <summary>Seconds of game time stepped so far.</summary>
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
        _script?.ApplyDue(GameTime, Input);
        Input.BeforeFrame();
        if (Stats is { } stats)
        {
            var before = Host.Current;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Host.Step(frameSeconds);
            long ticks = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            stats.RecordSimulation(ticks, bytes, loadedScene: Host.Current != before);
        }
        else Host.Step(frameSeconds);
        Input.AfterFrame();
        Frames++;
        _variableTime += frameSeconds;
        // the next frame's scene (a load happens at the end of a frame) gets its screen size before any input
        SyncScene();
        Services.Settings.Tick(_wall.Elapsed.TotalSeconds);
    }

    /// <summary>Writes the settings store to disk now (pause, resume, exit).</summary>
    public void Save() => Services.Settings.Save();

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

    public void ApplyDue(double gameTime, InputRouter input)
    {
        var list = _script.Commands;
        while (_next < list.Count && list[_next].Time <= gameTime + Slack)
        {
            var c = list[_next++];
            switch (c.Kind)
            {
                case ScriptCommandKind.Stick: input.ScriptStick = c.Stick; break;
                case ScriptCommandKind.Release: input.ScriptStick = Vector2.Zero; break;
                case ScriptCommandKind.Key: input.TapKey(c.Key); break;
                case ScriptCommandKind.Click:
                    if (!input.Click(c.Name!)) _warnings.WriteLine($"input: line {c.Line}: no button named '{c.Name}' in this scene");
                    break;
            }
        }
    }
}
