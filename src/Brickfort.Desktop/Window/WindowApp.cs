using System.Globalization;
using System.Numerics;
using Brickfort.Desktop.Audio;
using Brickfort.Desktop.Rendering;
using Brickfort.Game;
using Brickfort.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brickfort.Desktop.Window;

/// <summary>
/// The program's window: polls the mouse and keyboard into the session, steps it, draws the scene and
/// its canvas. Esc or losing focus pauses (the simulation stops and the store is written); Esc or
/// focus again resumes (and writes again). F11 toggles borderless fullscreen; F3 shows the frame statistics. Frames step by the
/// frame's real time, or by a fixed 1/60 s in replays and screenshot runs so they are reproducible
/// (those are held to 60 frames a second, so they also play at real speed).
/// Input is polled between the stages of a frame as well as at its end and reaches the game as
/// events (see <see cref="InputQueue"/>), so a press shorter than a frame is not lost.
/// </summary>
internal sealed class WindowApp
{
    public const int ExitNoWindow = 1;
    const string Title = "Brickfort";
    /// <summary>A frame that took longer (a drag of the window, a breakpoint) is not caught up in full.</summary>
    const float MaxFrameSeconds = 0.1f;
    const int FixedStepFps = 60;

    readonly LaunchOptions _options;
    readonly GameServices _services;
    readonly PreferencesSync _prefs;
    readonly TextWriter _stdout;
    readonly TextWriter _stderr;
    readonly StopSignals _stop;
    readonly InputQueue _input = new();
    readonly RaylibPoll _poll = new();
    readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    GameSession _session = null!;
    bool _hadFocus;
    RaylibAudio? _audio;
    bool _fullscreen;
    (int Width, int Height) _windowedSize;
    /// <summary>
    /// A close request (the window manager's close button) seen by any poll of the frame. raylib
    /// keeps it only until its next poll, and a frame polls more than once. The run ends in the next
    /// frame, once that frame has fed and stepped what came in before the request.
    /// </summary>
    bool _closeRequested;

    readonly Func<int?>? _contentFault;

    WindowApp(LaunchOptions options, GameServices services, PreferencesSync prefs, TextWriter stdout, TextWriter stderr, StopSignals stop,
        Func<int?>? contentFault)
    {
        _contentFault = contentFault;
        _options = options;
        _services = services;
        _prefs = prefs;
        _stdout = stdout;
        _stderr = stderr;
        _stop = stop;
    }

    /// <param name="contentFault">Waits for the content being read meanwhile; an exit code when it is broken (the message printed).</param>
    public static int Run(LaunchOptions options, GameServices services, PreferencesSync prefs, TextWriter stdout, TextWriter stderr, StopSignals stop,
        Func<int?>? contentFault = null) =>
        new WindowApp(options, services, prefs, stdout, stderr, stop, contentFault).Run();

    /// <summary>Replays and screenshots keep the default window, whatever the player last left it as, so they stay reproducible.</summary>
    bool RemembersWindow => !_options.FixedStep;

    int Run()
    {
        if (!NativeLibraryLoads(out string? why))
        {
            if (!NativeLibraryShipped())
            {
                _stderr.WriteLine("error: raylib's native library (libraylib) is missing from the program's folder; build the program again (dotnet build src/Brickfort.Desktop)");
                return ExitNoWindow;
            }
            _stderr.WriteLine($"error: raylib's native library could not be loaded: one of the system libraries it needs is missing ({why})");
            _stderr.WriteLine("  The window needs X11 and OpenGL; on Debian or Ubuntu: apt-get install libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libgl1");
            _stderr.WriteLine("  (or run without a window: --headless)");
            return ExitNoWindow;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            _stderr.WriteLine("error: no display to open the window on (DISPLAY is not set).");
            _stderr.WriteLine("  Start it from a desktop session, or under a virtual display: xvfb-run -a (apt-get install xvfb xauth); or run with --headless");
            return ExitNoWindow;
        }

        nint held = DriverProbe.HoldDisplay();
        // the command line wins over what was remembered
        var (width, height) = _options.WindowSize ?? (RemembersWindow ? _prefs.Prefs.WindowSize : null) ?? (1280, 720);
        _windowedSize = (width, height);
        // made hidden and shown once its renderers are built and the content read meanwhile has proved
        // sound: broken content ends the run before a window is seen
        var quality = DriverProbe.OpenWindow(width, height, TitleWithVersion(LaunchOptionsParser.Version),
            ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        DriverProbe.Release(held);
        if (!Raylib.IsWindowReady())
        {
            _stderr.WriteLine("error: could not open a window with OpenGL 3.3 on this display.");
            _stderr.WriteLine("  Install the OpenGL drivers (on Debian or Ubuntu: apt-get install libgl1 libgl1-mesa-dri), or run with --headless");
            return ExitNoWindow;
        }
        StartupMarks.Mark("window open");
        WindowIcon.Apply();
        DisplayLost.Install(OnDisplayLost);

        FontSet? fonts = null;
        WorldRenderer? world = null;
        try
        {
            // Esc belongs to the pause overlay, not to raylib's quit
            Raylib.SetExitKey(KeyboardKey.Null);
            // a replay steps 1/60 s a frame, so it plays at real speed only if frames come no faster
            if (_options.FixedStep) Raylib.SetTargetFPS(FixedStepFps);
            try
            {
                fonts = new FontSet();
                world = new WorldRenderer(fonts, quality);
            }
            catch (InvalidOperationException e)
            {
                _stderr.WriteLine($"error: {e.Message}");
                return ExitNoWindow;
            }
            var ui = new UiRenderer(fonts);
            StartupMarks.Mark("renderers built");
            if (_contentFault?.Invoke() is int fault) return fault;
            StartupMarks.Mark("content read");
            DriverProbe.ShowRealWindow();
            if (RemembersWindow && _options.WindowSize == null && _prefs.Prefs.Fullscreen) ToggleFullscreen();
            // sound comes with the window only, and never with --mute
            if (!_options.Mute) _audio = RaylibAudio.Open(AudioContent.Load(_services.Data), _services.Audio, _services.Log);
            if (_audio != null) _services.Audio.Sink = _audio;
            // a screenshot shows the view at 1 unless the override says otherwise, however slow the machine
            var scale = RenderScale.For(quality, Environment.GetEnvironmentVariable(RenderScale.OverrideVariable), _stderr,
                mayAdapt: _options.ScreenshotPath == null);
            FrameStats? empty = _options.EmptyFrame ? EmptyFrames() : null;
            return Loop(world, ui, fonts, scale, empty);
        }
        finally
        {
            // the store is the outcome of a run: whatever happened, write it
            _session?.Save();
            RememberWindow();
            _services.Audio.Sink = NullAudioSink.Instance;
            _audio?.Dispose();
            world?.Dispose();
            fonts?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>"Brickfort 0.1.0 (3534c6f)" from the build's version "0.1.0+3534c6f3…": the release and the commit it was made from.</summary>
    public static string TitleWithVersion(string version)
    {
        int plus = version.IndexOf('+');
        if (plus < 0) return $"{Title} {version}";
        string commit = version[(plus + 1)..];
        if (commit.Length > 7) commit = commit[..7];
        return commit.Length == 0 ? $"{Title} {version[..plus]}" : $"{Title} {version[..plus]} ({commit})";
    }

    void ToggleFullscreen()
    {
        if (!_fullscreen) _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    /// <summary>The window's size (as a window, not fullscreen) and whether it was fullscreen, for the next start.</summary>
    void RememberWindow()
    {
        if (!RemembersWindow) return;
        var p = _prefs.Prefs;
        p.Fullscreen = _fullscreen;
        // a size given on the command line was for this run: the remembered one stays
        if (_options.WindowSize != null) return;
        var (w, h) = _fullscreen ? _windowedSize : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (w >= Preferences.MinWindowSide && h >= Preferences.MinWindowSide && w <= Preferences.MaxWindowSide && h <= Preferences.MaxWindowSide)
        {
            p.WindowWidth = w;
            p.WindowHeight = h;
        }
    }

    /// <summary>The X server went away: the last write, and one line that says why the run ends.</summary>
    void OnDisplayLost()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        var settings = _services.Settings;
        for (int attempt = 0; attempt < 3 && (attempt == 0 || settings.IsDirty); attempt++) settings.Save();
        string outcome = settings.UnsavedReport() is string lost
            ? lost
            : settings.FilePath is string path ? $"the progress was written to {Quoted.Clip(path)}" : "nothing was to be written";
        _stderr.WriteLine($"error: the connection to the display \"{Quoted.Clip(display)}\" was lost (the X server went away); {outcome}");
        _stderr.Flush();
    }

    static bool NativeLibraryLoads(out string? why)
    {
        why = null;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            // .NET lists every path it tried; the first sentence is the part a player can use
            string m = e.Message.ReplaceLineEndings(" ");
            int dot = m.IndexOf(". ", StringComparison.Ordinal);
            why = dot > 0 ? m[..dot] : m;
        }
        return false;
    }

    static bool NativeLibraryShipped()
    {
        // a one-file build carries the library inside it and unpacks it at start; an empty location
        // is how a one-file build tells itself apart
#pragma warning disable IL3000
        if (string.IsNullOrEmpty(typeof(WindowApp).Assembly.Location)) return true;
#pragma warning restore IL3000
        string dir = AppContext.BaseDirectory;
        string name = OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
        if (File.Exists(Path.Combine(dir, name))) return true;
        string runtimes = Path.Combine(dir, "runtimes");
        return Directory.Exists(runtimes) && Directory.EnumerateFiles(runtimes, name, SearchOption.AllDirectories).Any();
    }

    /// <summary>Seconds of empty frames <c>--empty-frame</c> draws before the game.</summary>
    const double EmptyFrameSeconds = 5;

    /// <summary>
    /// The floor of a frame on this machine: one lit cube and nothing else, in this same window (same
    /// flags, size and driver), for <see cref="EmptyFrameSeconds"/>; its figures are printed at once.
    /// </summary>
    FrameStats EmptyFrames()
    {
        var stats = new FrameStats(window: true);
        var camera = new Camera3D(new Vector3(4, 3, 4), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long frameStart = 0;
        while (!_stop.Requested && !Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < EmptyFrameSeconds)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (frameStart != 0) stats.RecordFrame(now - frameStart);
            frameStart = now;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(WorldRenderer.Sky);
            Raylib.BeginMode3D(camera);
            Raylib.DrawCube(Vector3.Zero, 1, 1, 1, new RColor(200, 120, 80, 255));
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        _stdout.WriteLine("empty frame: " + stats.FrameSummary());
        return stats;
    }

    int Loop(WorldRenderer world, UiRenderer ui, FontSet fonts, RenderScale scale, FrameStats? empty)
    {
        _session = new GameSession(_services, _options.Script, _options.FixedStep, _stderr);
        StartupMarks.Watch(_session);
        _session.UseOptions(_options);
        _session.ScreenSize = ScreenSize();
        var stats = new FrameStats(window: true);
        _session.Stats = stats;
        var overlay = new StatsOverlay();
        _session.Start();
        _hadFocus = Raylib.IsWindowFocused();
        double? stop = _options.StopTime;
        // nobody watches a screenshot run, and a replay must not depend on where the focus is: only a
        // run at real time pauses when the window loses focus
        bool pauseOnFocus = !_options.FixedStep;
        _input.Sample(_poll);

        long frameStart = 0;
        while (!_stop.Requested)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (frameStart != 0)
            {
                stats.RecordFrame(now - frameStart);
                scale.Observe((now - frameStart) * 1000.0 / System.Diagnostics.Stopwatch.Frequency, Raylib.GetScreenHeight());
            }
            stats.RenderScale = scale.Value;
            frameStart = now;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            bool drawable = w > 0 && h > 0 && !Raylib.IsWindowMinimized();
            _poll.Height = h;

            bool focused = Raylib.IsWindowFocused();
            if (pauseOnFocus)
            {
                if (_hadFocus && !focused && !_session.Paused) _session.Pause(byFocus: true);
                else if (!_hadFocus && focused && _session.Paused && _session.PausedByFocus) _session.Resume();
            }
            // keys let go while another window had the focus never report going up here
            if (_hadFocus && !focused) _input.ReleaseAll(MousePosition(h));
            _hadFocus = focused;
            FeedInput(overlay);

            _session.ScreenSize = ScreenSize();
            float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
            FrameProfile.BeginFrame();
            _session.Step(dt);
            _audio?.Pump();
            _prefs.Tick(_clock.Elapsed.TotalSeconds);
            FrameProfile.Mark("sim");
            // a close request ends the run after the frame has taken the input that came before it
            if (_closeRequested || Raylib.WindowShouldClose()) break;
            PollAgain();
            bool last = stop is double s && _session.GameTime >= s - 1e-9;

            Raylib.BeginDrawing();
            if (drawable)
            {
                var scene = _session.Scene;
                // a scaled view is stretched over every pixel of the window: clearing them first is wasted
                if (!(scale.Value < 1f && WorldRenderer.Draws(scene))) Raylib.ClearBackground(WorldRenderer.Sky);
                if (scene != null)
                {
                    world.Draw(scene, w, h, scale.Value);
                    PollAgain();
                    ui.Draw(scene, w, h);
                    FrameProfile.Mark("ui");
                }
                if (_session.Paused) DrawPauseOverlay(fonts, w, h);
                overlay.Draw(fonts, stats, h);
            }
            if (last && _options.ScreenshotPath is string path)
            {
                // read the frame before the buffers swap; after the swap the back buffer is undefined
                Rlgl.DrawRenderBatchActive();
                if (!SaveScreenshot(path))
                {
                    Raylib.EndDrawing();
                    _stderr.WriteLine($"error: could not write the screenshot to '{path}'");
                    return 1;
                }
                _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"screenshot: {path} ({w}x{h}, {_session.GameTime:0.###} s of game time, {world.LastInstanceCount} shapes in {world.LastDrawCalls} instanced draws)"));
            }
            Raylib.EndDrawing();
            if (StartupMarks.AwaitingFirstFrame) StartupMarks.AfterFrame(_session);
            FrameProfile.Mark("swap");
            FrameProfile.EndFrame();
            // EndDrawing polled: what came in while the frame was drawn and shown
            _input.Sample(_poll);
            if (last) break;
        }
        if (_options.Stats)
        {
            _stdout.WriteLine(stats.Summary());
            if (_session.Bot != null) _stdout.WriteLine(_session.Bot.Summary());
        }
        if (empty != null && empty.FrameP50 > 0)
            _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"empty frame: the run's frame ms p50 is {stats.FrameP50 / empty.FrameP50:0.0} times the empty frame's ({stats.FrameP50:0.00} / {empty.FrameP50:0.00})"));
        FrameProfile.Report(_stdout);
        _session.WriteReport(_options, _stdout);
        return 0;
    }

    /// <summary>A poll between the stages of a frame, so that a short press falls between two polls more often than not.</summary>
    void PollAgain()
    {
        Raylib.PollInputEvents();
        if (Raylib.WindowShouldClose()) _closeRequested = true;
        _input.Sample(_poll);
    }

    static bool SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    static Vector2 ScreenSize() => new(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

    static Vector2 MousePosition(int height) => InputRouter.FromWindow(Raylib.GetMousePosition(), height);

    /// <summary>Hands the events since the last frame to the game, in order.</summary>
    void FeedInput(StatsOverlay overlay)
    {
        var input = _session.Input;
        input.ShiftHeld = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var e in _input.Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.KeyDown when e.Key == Key.Escape:
                case InputEventKind.PadDown when e.Pad == PadButton.Start:
                    // the pause key; resuming from a focus pause is the same key
                    _session.TogglePause();
                    break;
                case InputEventKind.PadDown:
                    input.PadDown(e.Pad);
                    break;
                case InputEventKind.PadStick:
                    input.PadStickMoved(e.Position);
                    break;
                case InputEventKind.KeyDown when e.Key == Key.F11:
                    ToggleFullscreen();
                    break;
                case InputEventKind.KeyDown when e.Key == Key.F3:
                    // read from the queue as every key is: a state test at the frame's start misses a press between two polls
                    overlay.Toggle();
                    break;
                case InputEventKind.KeyDown:
                    // a key of the player's own takes the controls back from the autoplayer
                    _session.Bot?.HandBack();
                    // a paused game takes no presses; the key still counts as held for the stick
                    input.KeyDown(e.Key);
                    if (_session.Paused) _services.Keyboard.EndFrame();
                    break;
                case InputEventKind.KeyUp:
                    input.KeyUp(e.Key);
                    break;
                case InputEventKind.MouseDown:
                    _session.Bot?.HandBack();
                    if (!_session.Paused) input.MouseDown(e.Position);
                    break;
                case InputEventKind.MouseMove:
                    input.MouseDrag(e.Position);
                    break;
                case InputEventKind.MouseUp:
                    input.MouseUp(e.Position);
                    break;
            }
        }
        _input.Clear();

        // an arrow pressed in a menu moves its focus and walks nothing
        float x = (input.IsHeld(Key.D) || input.WalksWith(Key.Right) ? 1 : 0) - (input.IsHeld(Key.A) || input.WalksWith(Key.Left) ? 1 : 0);
        float y = (input.IsHeld(Key.W) || input.WalksWith(Key.Up) ? 1 : 0) - (input.IsHeld(Key.S) || input.WalksWith(Key.Down) ? 1 : 0);
        var stick = new Vector2(x, y);
        if (stick.LengthSquared() > 1) stick = Vector2.Normalize(stick);
        input.KeyStick = stick;
    }

    /// <summary>raylib's view of the keyboard and mouse since its last poll.</summary>
    sealed class RaylibPoll : IInputPoll
    {
        public int Height;
        public int NextKeyPressed() => (int)Raylib.GetKeyPressed();
        public bool IsKeyDown(int raylibKey) => Raylib.IsKeyDown((KeyboardKey)raylibKey);
        public bool IsMouseDown() => Raylib.IsMouseButtonDown(MouseButton.Left);
        public Vector2 Mouse() => MousePosition(Height);
        public bool IsGamepadAvailable() => Raylib.IsGamepadAvailable(0);
        public bool IsPadButtonDown(PadButton button) => Raylib.IsGamepadButtonDown(0, Gamepad.ToRaylib(button));
        // raylib's y axis points down, towards the player
        public Vector2 PadLeftStick() => new(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }

    static void DrawPauseOverlay(FontSet fonts, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new RColor(10, 14, 24, 150));
        float scale = MathF.Max(0.25f, MathF.Min(w / 1280f, h / 720f));
        float big = 72 * scale, small = 28 * scale;
        const string title = "Paused", hint = "Press Esc (or Start) to resume";
        var tSize = fonts.Measure(title, big);
        var hSize = fonts.Measure(hint, small);
        fonts.Draw(title, new Vector2((w - tSize.X) / 2, h / 2f - tSize.Y), big, RColor.White);
        fonts.Draw(hint, new Vector2((w - hSize.X) / 2, h / 2f + 8 * scale), small, new RColor(220, 225, 235, 255));
    }
}
