using System.Globalization;
using System.Numerics;
using Brickfort.Desktop.Rendering;
using Brickfort.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brickfort.Desktop.Window;

/// <summary>
/// The program's window: polls the mouse and keyboard into the session, steps it, draws the scene and
/// its canvas. Esc or losing focus pauses (the simulation stops and the store is written); Esc or
/// focus again resumes (and writes again). F11 toggles borderless fullscreen. Frames step by the
/// frame's real time, or by a fixed 1/60 s in replays and screenshot runs so they are reproducible
/// (those are held to 60 frames a second, so they also play at real speed).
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
    readonly TextWriter _stdout;
    readonly TextWriter _stderr;
    GameSession _session = null!;
    bool _paused, _pausedByFocus, _hadFocus;
    Vector2 _lastMouse;
    volatile bool _interrupted;

    WindowApp(LaunchOptions options, GameServices services, TextWriter stdout, TextWriter stderr)
    {
        _options = options;
        _services = services;
        _stdout = stdout;
        _stderr = stderr;
    }

    public static int Run(LaunchOptions options, GameServices services, TextWriter stdout, TextWriter stderr) =>
        new WindowApp(options, services, stdout, stderr).Run();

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

        var quality = DriverProbe.Choose(Title);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (quality.Msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, Title);
        if (!Raylib.IsWindowReady())
        {
            _stderr.WriteLine("error: could not open a window with OpenGL 3.3 on this display.");
            _stderr.WriteLine("  Install the OpenGL drivers (on Debian or Ubuntu: apt-get install libgl1 libgl1-mesa-dri), or run with --headless");
            return ExitNoWindow;
        }

        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; _interrupted = true; };
        Console.CancelKeyPress += onCancel;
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
            return Loop(world, ui, fonts);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            // the store is the outcome of a run: whatever happened, write it
            _session?.Save();
            world?.Dispose();
            fonts?.Dispose();
            Raylib.CloseWindow();
        }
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
        string dir = AppContext.BaseDirectory;
        string name = OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
        if (File.Exists(Path.Combine(dir, name))) return true;
        string runtimes = Path.Combine(dir, "runtimes");
        return Directory.Exists(runtimes) && Directory.EnumerateFiles(runtimes, name, SearchOption.AllDirectories).Any();
    }

    int Loop(WorldRenderer world, UiRenderer ui, FontSet fonts)
    {
        _session = new GameSession(_services, _options.Script, _options.FixedStep, _stderr);
        _session.ScreenSize = ScreenSize();
        _session.Start();
        _hadFocus = Raylib.IsWindowFocused();
        double? stop = _options.StopTime;
        // nobody watches a screenshot run: a window manager taking focus away must not stall it
        bool pauseOnFocus = _options.ScreenshotPath == null;

        while (!_interrupted && !Raylib.WindowShouldClose())
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            bool drawable = w > 0 && h > 0 && !Raylib.IsWindowMinimized();

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            bool focused = Raylib.IsWindowFocused();
            if (pauseOnFocus)
            {
                if (_hadFocus && !focused && !_paused) Pause(byFocus: true);
                else if (!_hadFocus && focused && _paused && _pausedByFocus) Resume();
            }
            _hadFocus = focused;
            if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                if (_paused) Resume();
                else Pause(byFocus: false);
            }

            FrameProfile.BeginFrame();
            if (!_paused)
            {
                _session.ScreenSize = ScreenSize();
                FeedInput(h);
                float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
                _session.Step(dt);
                FrameProfile.Mark("sim");
            }
            bool last = stop is double s && _session.GameTime >= s - 1e-9;

            Raylib.BeginDrawing();
            if (drawable)
            {
                Raylib.ClearBackground(WorldRenderer.Sky);
                var scene = _session.Scene;
                if (scene != null)
                {
                    world.Draw(scene, w, h);
                    ui.Draw(scene, w, h);
                    FrameProfile.Mark("ui");
                }
                if (_paused) DrawPauseOverlay(fonts, w, h);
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
            FrameProfile.Mark("swap");
            FrameProfile.EndFrame();
            if (last) break;
        }
        FrameProfile.Report(_stdout);
        return 0;
    }

    static bool SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    static Vector2 ScreenSize() => new(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

    void Pause(bool byFocus)
    {
        _paused = true;
        _pausedByFocus = byFocus;
        // a finger on the joystick is lifted, so nothing walks on when the game comes back
        _session.Input.ReleaseAll();
        _session.Save();
    }

    void Resume()
    {
        _paused = false;
        _pausedByFocus = false;
        _lastMouse = MousePosition(Raylib.GetScreenHeight());
        _session.Save();
    }

    static Vector2 MousePosition(int height) => InputRouter.FromWindow(Raylib.GetMousePosition(), height);

    void FeedInput(int height)
    {
        var input = _session.Input;
        Vector2 mouse = MousePosition(height);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.MouseDown(mouse);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && mouse != _lastMouse) input.MouseDrag(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.MouseUp(mouse);
        _lastMouse = mouse;

        var keyboard = _services.Keyboard;
        foreach (var (key, rk) in KeyMap.All)
        {
            if (key == Key.Escape) continue; // the pause key
            if (Raylib.IsKeyPressed(rk)) keyboard.Press(key);
            else if (Raylib.IsKeyReleased(rk)) keyboard.Release(key);
        }

        float x = (Down(KeyboardKey.D) || Down(KeyboardKey.Right) ? 1 : 0) - (Down(KeyboardKey.A) || Down(KeyboardKey.Left) ? 1 : 0);
        float y = (Down(KeyboardKey.W) || Down(KeyboardKey.Up) ? 1 : 0) - (Down(KeyboardKey.S) || Down(KeyboardKey.Down) ? 1 : 0);
        var stick = new Vector2(x, y);
        if (stick.LengthSquared() > 1) stick = Vector2.Normalize(stick);
        input.KeyStick = stick;
    }

    static bool Down(KeyboardKey k) => Raylib.IsKeyDown(k);

    static void DrawPauseOverlay(FontSet fonts, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new RColor(10, 14, 24, 150));
        float scale = MathF.Max(0.25f, MathF.Min(w / 1280f, h / 720f));
        float big = 72 * scale, small = 28 * scale;
        const string title = "Paused", hint = "Press Esc to resume";
        var tSize = fonts.Measure(title, big);
        var hSize = fonts.Measure(hint, small);
        fonts.Draw(title, new Vector2((w - tSize.X) / 2, h / 2f - tSize.Y), big, RColor.White);
        fonts.Draw(hint, new Vector2((w - hSize.X) / 2, h / 2f + 8 * scale), small, new RColor(220, 225, 235, 255));
    }
}
