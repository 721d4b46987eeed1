using System.Runtime.InteropServices;

namespace Brickfort.Desktop;

/// <summary>
/// Ctrl+C, SIGTERM (a shutdown, `kill`) and SIGHUP (the terminal went away) all end a run the way a
/// window close does: the loop finishes its frame, the store is written, the exit code is 0. Without
/// this the runtime ends the process on SIGTERM and SIGHUP at once and the last second of progress is
/// lost. A signal only sets a flag here; everything else happens on the main thread.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile bool _requested;
    volatile string? _name;

    public StopSignals()
    {
        Register(PosixSignal.SIGINT, "Ctrl+C");
        Register(PosixSignal.SIGTERM, "SIGTERM");
        Register(PosixSignal.SIGHUP, "SIGHUP");
    }

    /// <summary>True once a stop was asked for.</summary>
    public bool Requested => _requested;

    /// <summary>What asked for the stop ("SIGTERM", ...), null before.</summary>
    public string? Name => _name;

    void Register(PosixSignal signal, string name)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                // cancelled: the main thread ends the run itself, after its last write
                ctx.Cancel = true;
                _name ??= name;
                _requested = true;
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // SIGHUP has no meaning on Windows; the others map to console events there
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
