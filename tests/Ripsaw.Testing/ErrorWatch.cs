using Ripsaw.Engine;

namespace Ripsaw.Testing;

/// <summary>
/// Watches a runtime's log and fails the test when an error is logged that the test did not say it expects:
/// the frame logs a failing callback and goes on, so a test that did not look would stay green.
/// </summary>
public sealed class ErrorWatch : IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<string> _unreported = new();
    private bool _expected;

    public ErrorWatch(Runtime runtime)
    {
        _runtime = runtime;
        _runtime.Log.Logged += OnLogged;
    }

    /// <summary>Errors logged from now on are part of what the test checks, and do not fail it by themselves.</summary>
    public void ExpectErrors()
    {
        _expected = true;
        _unreported.Clear();
    }

    /// <summary>Throws when an unexpected error was logged since the last check.</summary>
    public void ThrowIfUnexpected()
    {
        if (_unreported.Count == 0) return;
        var message = $"The runtime logged {_unreported.Count} unexpected error(s):\n" + string.Join("\n", _unreported);
        _unreported.Clear();
        throw new UnexpectedErrorException(message);
    }

    public void Dispose()
    {
        _runtime.Log.Logged -= OnLogged;
        ThrowIfUnexpected();
    }

    private void OnLogged(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error && !_expected) _unreported.Add(entry.Message);
    }
}
