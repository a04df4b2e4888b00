namespace Ripsaw.Engine.Hosting;

/// <summary>A recorded match that a host plays back: the delta of each frame, and how far the playback is.</summary>
public interface IReplaySource
{
    /// <summary>The delta to run the next frame with; false once every frame has been played (or it failed).</summary>
    bool TryNextFrame(out float delta);

    /// <summary>Seconds of the recorded match played so far.</summary>
    float PlayedSeconds { get; }

    /// <summary>Seconds of the recorded match in all.</summary>
    float TotalSeconds { get; }

    bool IsOver { get; }

    /// <summary>Why the replay cannot be played on, in one line; null while it plays.</summary>
    string? Problem { get; }
}
