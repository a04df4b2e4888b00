namespace Replays;

/// <summary>
/// A finished match's replay encoded and written on a worker thread, so that no frame pays for the encoding, the
/// flush to disk and the rename. The worker is handed the recording, which the game no longer changes, and the
/// folder; it touches nothing else, and the game reads what came of it only after <see cref="Wait"/>.
/// </summary>
internal sealed class ReplayWrite
{
    private readonly Task _task;

    private ReplayWrite(MatchRecording recording, string folder)
    {
        Recording = recording;
        Folder = folder;
        _task = Task.Run(Write);
    }

    public MatchRecording Recording { get; }
    public string Folder { get; }
    public int Bytes { get; private set; }
    public string? Path { get; private set; }

    /// <summary>Why the file could not be written (the folder could not be used).</summary>
    public string? Problem { get; private set; }

    /// <summary>A fault of the encoding itself, which the game logs as an error.</summary>
    public Exception? Fault { get; private set; }

    public bool IsDone => _task.IsCompleted;

    public static ReplayWrite Start(MatchRecording recording, string folder) => new(recording, folder);

    /// <summary>Blocks until the file is written (at once when it is).</summary>
    public void Wait() => _task.Wait();

    private void Write()
    {
        try
        {
            var bytes = ReplayFormat.Write(Recording);
            Bytes = bytes.Length;
            Path = ReplayStore.WriteFile(Folder, bytes, out var problem);
            Problem = problem;
        }
        catch (Exception e)
        {
            Fault = e;
        }
    }
}
