using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Brickfort.Desktop.Tests.RealInput;

/// <summary>
/// A fact that needs a virtual X server and the tools that drive it as a user would. Skipped with
/// what to install where any of them is missing.
/// </summary>
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute() => Skip = Tools.WhyNoRealInput();
}

/// <summary>The same for a table of cases.</summary>
public sealed class RealInputTheoryAttribute : TheoryAttribute
{
    public RealInputTheoryAttribute() => Skip = Tools.WhyNoRealInput();
}

static class Tools
{
    public static string? WhyNoRealInput()
    {
        if (!OperatingSystem.IsLinux()) return "real input is driven through an X server, on Linux only";
        var missing = new[] { ("Xvfb", "xvfb"), ("xdotool", "xdotool"), ("xwininfo", "x11-utils") }
            .Where(t => ProgramProcess.FindOnPath(t.Item1) == null).Select(t => t.Item2).ToArray();
        return missing.Length > 0 ? $"real input needs an X server and its tools (apt-get install {string.Join(' ', missing)})" : null;
    }
}

/// <summary>
/// One virtual screen (a bare Xvfb server, no window manager, open to local clients) with the game
/// started on it as its own process, and the user's side of it: the window as the X server sees
/// it, keys and the mouse through the XTEST extension, and the files the game leaves in its data
/// folder. Nothing here reaches inside the program.
/// </summary>
public sealed class XSession : IDisposable
{
    public const int ScreenWidth = 1600, ScreenHeight = 900;

    readonly Process _server;
    Process? _game;
    Task<string>? _stdout, _stderr;

    public string Display { get; }
    public string DataDir { get; } = Directory.CreateTempSubdirectory("bf-real").FullName;
    public string Window { get; private set; } = "";

    XSession(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>
    /// Starts a virtual screen. The server picks a free display itself (so sessions started side by
    /// side never race for one) and prints its number once it takes clients.
    /// </summary>
    public static XSession Start()
    {
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-ac", "-nolisten", "tcp", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24" })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.StandardError.ReadToEndAsync();
        var read = server.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(read.Result, out int number))
        {
            Kill(server);
            throw new InvalidOperationException("the virtual X server did not start");
        }
        return new XSession(server, $":{number}");
    }

    /// <summary>Starts the game on this screen with a fresh data folder and the given options.</summary>
    public void Launch(IEnumerable<string> options, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(ProgramProcess.Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramProcess.ProgramDll);
        foreach (var o in options) psi.ArgumentList.Add(o);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        psi.Environment["DISPLAY"] = Display;
        psi.Environment.Remove("BRICKFORT_QUALITY");
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        _game = Process.Start(psi)!;
        _game.StandardInput.Close();
        _stdout = _game.StandardOutput.ReadToEndAsync();
        _stderr = _game.StandardError.ReadToEndAsync();
    }

    /// <summary>
    /// Waits until a window with the game's title is on screen (mapped and viewable) and returns the
    /// seconds it took from the call. A window that never shows fails the test with the program's output.
    /// </summary>
    public double WaitForViewableWindow(double timeoutSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < timeoutSeconds)
        {
            var (_, found) = Tool("xdotool", "search", "--onlyvisible", "--name", "^Brickfort");
            var id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id != null && WindowInfo(id).GetValueOrDefault("Map State") == "IsViewable")
            {
                Window = id;
                return clock.Elapsed.TotalSeconds;
            }
            if (_game!.HasExited) break;
            Thread.Sleep(100);
        }
        var all = Tool("xdotool", "search", "--name", "^Brickfort").output.Trim();
        string state = all.Length > 0 ? WindowInfo(all.Split('\n')[0]).GetValueOrDefault("Map State", "?") : "no window";
        throw new Xunit.Sdk.XunitException($"no viewable game window after {timeoutSeconds} s (first window: {state})\n{Output()}");
    }

    /// <summary>The windows the X server knows by the game's title, shown or not.</summary>
    public int WindowsWithTitle() =>
        Tool("xdotool", "search", "--name", "^Brickfort").output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;

    /// <summary>xwininfo's "Key: value" lines for a window.</summary>
    public Dictionary<string, string> WindowInfo(string? id = null)
    {
        var (_, text) = Tool("xwininfo", "-id", id ?? Window);
        var info = new Dictionary<string, string>();
        foreach (var line in text.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) info[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return info;
    }

    public (int width, int height) WindowSize()
    {
        var info = WindowInfo();
        return (int.Parse(info["Width"]), int.Parse(info["Height"]));
    }

    /// <summary>Waits up to a few seconds for the window to reach a size.</summary>
    public (int, int) WaitForSize(int width, int height, double timeoutSeconds = 5)
    {
        var clock = Stopwatch.StartNew();
        var size = WindowSize();
        while (size != (width, height) && clock.Elapsed.TotalSeconds < timeoutSeconds)
        {
            Thread.Sleep(100);
            size = WindowSize();
        }
        return size;
    }

    /// <summary>
    /// Waits until the game plays: its window is on screen and the first wave's start has stored
    /// the walls' counts (the scene runs and takes input from then on); then gives it the focus.
    /// </summary>
    public void WaitUntilPlaying()
    {
        WaitForViewableWindow();
        WaitForSaved(p => p.ContainsKey("Wall_Build_Count_0"));
        Thread.Sleep(300);
        Focus();
    }

    /// <summary>Gives the window the keyboard focus, as a click on it would under a window manager.</summary>
    public void Focus()
    {
        Tool("xdotool", "windowfocus", Window);
        Thread.Sleep(200);
    }

    /// <summary>Presses and releases keys (X key names) one after another, a short pause between them.</summary>
    public void Keys(params string[] keys)
    {
        foreach (var k in keys)
        {
            Tool("xdotool", "key", "--delay", "40", k);
            Thread.Sleep(150);
        }
    }

    /// <summary>
    /// A drag with the left button as a finger would make it: down at a point of the window, moved
    /// in a few steps by (dx, dy) pixels, held there for a while, then let go.
    /// </summary>
    public void Drag(int x, int y, int dx, int dy, double holdSeconds)
    {
        Tool("xdotool", "mousemove", "--window", Window, x.ToString(), y.ToString());
        Thread.Sleep(100);
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(100);
        for (int step = 1; step <= 4; step++)
        {
            Tool("xdotool", "mousemove", "--window", Window, (x + dx * step / 4).ToString(), (y + dy * step / 4).ToString());
            Thread.Sleep(50);
        }
        Thread.Sleep(TimeSpan.FromSeconds(holdSeconds));
        Tool("xdotool", "mouseup", "1");
        Thread.Sleep(100);
    }

    /// <summary>
    /// Asks the game's window to close the way a window manager's close button does: a
    /// WM_DELETE_WINDOW message of the WM_PROTOCOLS kind sent to the window.
    /// </summary>
    public void RequestClose() => X11.SendDeleteWindow(Display, ulong.Parse(Window));

    /// <summary>Ends the game as a terminal's kill does (SIGTERM).</summary>
    public void Terminate()
    {
        if (_game is { HasExited: false }) X11.Kill(_game.Id, 15);
    }

    /// <summary>Waits for the game to end; null if it is still running after the timeout.</summary>
    public int? WaitForExit(double timeoutSeconds = 15)
    {
        if (_game == null) return null;
        if (!_game.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds))) return null;
        _game.WaitForExit();
        return _game.ExitCode;
    }

    public string Output() =>
        _stdout is { IsCompleted: true } && _stderr is { IsCompleted: true }
            ? $"stdout: {_stdout.Result}\nstderr: {_stderr.Result}"
            : "(the program is still running)";

    /// <summary>The saved progress as the game left it: key -> value, empty if nothing was written.</summary>
    public Dictionary<string, int> SavedProgress()
    {
        string path = Path.Combine(DataDir, "settings.json");
        if (!File.Exists(path)) return [];
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>
    /// Waits (up to the timeout) until the saved progress meets a condition, as a player waits for
    /// the game to answer: on a loaded machine the game may take its time to read the input and
    /// write the store.
    /// </summary>
    public void WaitForSaved(Func<Dictionary<string, int>, bool> condition, double timeoutSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < timeoutSeconds)
        {
            try
            {
                if (condition(SavedProgress())) return;
            }
            catch (Exception e) when (e is IOException or JsonException) { }
            Thread.Sleep(200);
        }
    }

    (int exit, string output) Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{name} {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, output.Result);
    }

    static void Kill(Process p)
    {
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (_game != null)
        {
            Kill(_game);
            _game.Dispose();
        }
        // asked to stop, the server clears its lock file; killed, it would leave it behind
        if (!_server.HasExited) X11.Kill(_server.Id, 15);
        if (!_server.WaitForExit(5000)) Kill(_server);
        _server.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>The two calls a test needs that no tool makes: a close request and a polite signal.</summary>
static unsafe class X11
{
    const string Lib = "libX11.so.6";

    [DllImport(Lib)] static extern nint XOpenDisplay(string name);
    [DllImport(Lib)] static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] static extern ulong XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(Lib)] static extern int XSendEvent(nint display, ulong window, int propagate, long mask, byte* ev);
    [DllImport(Lib)] static extern int XFlush(nint display);
    [DllImport("libc", EntryPoint = "kill")] static extern int SysKill(int pid, int signal);

    public static void Kill(int pid, int signal) => SysKill(pid, signal);

    public static void SendDeleteWindow(string displayName, ulong window)
    {
        nint display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException($"cannot open display {displayName}");
        try
        {
            // XClientMessageEvent as laid out on a 64-bit system, inside the 192-byte XEvent union
            byte* ev = stackalloc byte[192];
            new Span<byte>(ev, 192).Clear();
            *(int*)ev = 33;                 // ClientMessage
            *(int*)(ev + 16) = 1;           // send_event
            *(nint*)(ev + 24) = display;
            *(ulong*)(ev + 32) = window;
            *(ulong*)(ev + 40) = XInternAtom(display, "WM_PROTOCOLS", 0);
            *(int*)(ev + 48) = 32;          // format: longs
            *(ulong*)(ev + 56) = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            XSendEvent(display, window, 0, 0, ev);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
