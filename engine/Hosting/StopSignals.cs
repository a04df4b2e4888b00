using System.Runtime.InteropServices;

namespace Ripsaw.Engine.Hosting;

/// <summary>
/// Turns SIGINT (Ctrl+C in the terminal) and SIGTERM into a clean end of the run: the host finishes its frame,
/// the runtime is disposed (pending writes go to disk), and the process exits with 128 + the signal's number
/// (130 for SIGINT, 143 for SIGTERM). A second signal while the game is ending stops it at once, as if nothing
/// listened.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private const int SigInt = 2, SigTerm = 15;
    private readonly Runtime _runtime;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _exitCode;

    private StopSignals(Runtime runtime) => _runtime = runtime;

    /// <summary>The exit code the signal asks for; null while no signal came.</summary>
    public int? ExitCode => _exitCode == 0 ? null : _exitCode;

    public static StopSignals Listen(Runtime runtime)
    {
        var signals = new StopSignals(runtime);
        signals.Register(PosixSignal.SIGINT, 128 + SigInt);
        signals.Register(PosixSignal.SIGTERM, 128 + SigTerm);
        return signals;
    }

    private void Register(PosixSignal signal, int exitCode)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (_exitCode != 0) return; // asked twice: end now
                context.Cancel = true;
                _exitCode = exitCode;
                _runtime.Quit();
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // This system cannot deliver that signal to us; its default stays.
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
