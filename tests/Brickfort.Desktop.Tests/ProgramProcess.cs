/*
 * Runs a program as a child process for the tests and hands back its exit code and output.
 * XvfbFactAttribute uses FindOnPath to skip tests where xvfb-run is missing.
 */
using System.Diagnostics;

namespace Brickfort.Desktop.Tests;

/// <summary>A fact that runs only where a virtual display can be started.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (ProgramProcess.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed, so no display can be made for the window (apt-get install xvfb xauth)";
    }
}

/// <summary>Starts the built program in a process of its own: the window wants the main thread, which the test host keeps.</summary>
internal static class ProgramProcess
{
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Brickfort.dll");

    /// <summary>
    /// Takes the host named by the environment if that file exists; otherwise the bare name is left
    /// for the system to look up.
    /// </summary>
    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would turn into the bare name and match a file in the current
            // directory.
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// The tweak runs last before the start, so it can change the arguments too. A timeout kills
    /// the whole process tree and throws.
    /// </summary>
    public static (int exit, string stdout, string stderr) Run(string fileName, IEnumerable<string> args, Action<ProcessStartInfo>? tweak = null, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        tweak?.Invoke(psi);
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        // Both streams are read while the program runs; a full pipe would block it and it would
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{fileName} did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
