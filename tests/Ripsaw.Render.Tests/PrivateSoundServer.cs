/*
 * Gives sound tests a PulseAudio daemon of their own. Start launches it with a null sink, polls it
 * through pactl until it answers, and only then sets PULSE_SERVER for the process. PlaybackStreams
 * can then show what the audio library is playing. Dispose undoes this in turn: variable, daemon,
 * folder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ripsaw.Render.Tests;

/// <summary>
/// A PulseAudio server of the test's own with one virtual sink, on a socket in a temporary folder. While it runs, the
/// process's native environment points PULSE_SERVER at it, so the audio library connects there and nowhere else.
/// </summary>
internal sealed partial class PrivateSoundServer : IDisposable
{
    public const string SinkName = "ripsaw_test_sink";

    private readonly Process _daemon;
    private readonly string _folder;
    private readonly string _socket;

    private PrivateSoundServer(Process daemon, string folder, string socket)
    {
        _daemon = daemon;
        _folder = folder;
        _socket = socket;
    }

    /// <summary>
    /// Tells whether Start can work here, as both programs are needed: pulseaudio as the server and
    /// pactl to question it.
    /// </summary>
    public static bool IsInstalled => OperatingSystem.IsLinux() && OnPath("pulseaudio") && OnPath("pactl");

    public static PrivateSoundServer Start()
    {
        // The process id and tick count keep the folders of parallel or repeated runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "ripsaw-pulse-" + Environment.ProcessId + "-" + Environment.TickCount64);
        Directory.CreateDirectory(folder);
        var socket = Path.Combine(folder, "native");
        var info = new ProcessStartInfo("pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // With -n the default configuration is skipped, so just the two modules named here are
        // loaded. An idle time of -1 keeps the daemon alive while no client is connected.
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "--log-target=stderr", "-L", $"module-null-sink sink_name={SinkName}",
                     "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
                 })
            info.ArgumentList.Add(a);
        // Its cookie, runtime files and configuration stay in the temporary folder.
        info.Environment["HOME"] = folder;
        info.Environment["XDG_RUNTIME_DIR"] = folder;
        info.Environment["XDG_CONFIG_HOME"] = folder;
        info.Environment.Remove("PULSE_SERVER");
        var daemon = Process.Start(info)!;
        var log = new System.Text.StringBuilder();
        // These handlers run on other threads, hence the lock. Reading both streams also keeps the
        // daemon from blocking on a full pipe.
        daemon.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        daemon.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        daemon.BeginErrorReadLine();
        daemon.BeginOutputReadLine();
        var server = new PrivateSoundServer(daemon, folder, socket);
        // Waits through up to 100 pauses of 50 ms, about 5 seconds plus the time pactl takes, and
        // stops early if the daemon has exited.
        for (var i = 0; i < 100 && !server.Answers(); i++)
        {
            if (daemon.HasExited) break;
            Thread.Sleep(50);
        }
        if (!server.Answers())
        {
            // Disposing first stops the daemon and removes its folder, as the caller gets no
            // object to dispose when this throws.
            server.Dispose();
            lock (log) throw new InvalidOperationException($"The sound server did not start:\n{log}");
        }
        // The 1 replaces a value already set. An audio device must be opened after this point to
        // connect here.
        SetEnv("PULSE_SERVER", "unix:" + socket, 1);
        return server;
    }

    /// <summary>The playback streams the server carries now, one line each.</summary>
    public IReadOnlyList<string> PlaybackStreams() =>
        Pactl("list", "short", "sink-inputs").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Looking for the socket first avoids starting pactl before there is anything to connect to.
    /// The sink's name in the reply shows that its module is loaded too.
    /// </summary>
    private bool Answers() => File.Exists(_socket) && Pactl("info").Contains(SinkName, StringComparison.Ordinal);

    private string Pactl(params string[] args)
    {
        var info = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("-s");
        info.ArgumentList.Add("unix:" + _socket);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        // A failed or unfinished call gives an empty text, which Answers reads as not ready and
        // PlaybackStreams as no streams.
        return p.WaitForExit(10_000) && p.ExitCode == 0 ? output : "";
    }

    /// <summary>
    /// An unset PATH counts as empty and gives false. Only the file's existence is tested, not
    /// whether it can be run.
    /// </summary>
    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, program)));

    public void Dispose()
    {
        // Removed before the daemon stops, so that a later connection is not sent to a dead
        // socket.
        UnsetEnv("PULSE_SERVER");
        if (!_daemon.HasExited) _daemon.Kill();
        // Gives the killed daemon up to 5 seconds to end before its folder is deleted.
        _daemon.WaitForExit(5_000);
        _daemon.Dispose();
        // A folder that cannot be deleted is left behind rather than failing the test.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // .NET keeps its own copy of the environment; the native audio library reads the C library's.
    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
