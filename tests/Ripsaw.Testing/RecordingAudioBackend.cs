using Ripsaw.Engine.Audio;

namespace Ripsaw.Testing;

/// <summary>An audio backend that plays nothing and keeps every command it was given, for tests to read back.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public enum Kind
    {
        Load,
        Start,
        Change,
        Pause,
        Resume,
        Stop,
    }

    public readonly record struct Command(Kind Kind, int Voice, int ClipId, VoiceMix Mix);

    private readonly Dictionary<int, SoundClip> _clips = new();
    private readonly Dictionary<int, Command> _playing = new();

    public bool IsAvailable { get; init; } = true;

    public List<Command> Commands { get; } = new();

    /// <summary>What each busy voice plays now, with its latest mix (as the device would hear it).</summary>
    public IReadOnlyDictionary<int, Command> Playing => _playing;

    public HashSet<int> Paused { get; } = new();

    public string ClipName(int clipId) => _clips[clipId].Name;

    /// <summary>The names of the clips started so far, in order.</summary>
    public List<string> StartedNames()
    {
        var names = new List<string>();
        foreach (var c in Commands)
        {
            if (c.Kind == Kind.Start) names.Add(ClipName(c.ClipId));
        }
        return names;
    }

    /// <summary>The voice now playing the clip called <paramref name="name"/>, if one is.</summary>
    public Command? PlayingClip(string name)
    {
        foreach (var c in _playing.Values)
        {
            if (ClipName(c.ClipId) == name) return c;
        }
        return null;
    }

    public void Load(int clipId, SoundClip clip)
    {
        _clips[clipId] = clip;
        Commands.Add(new Command(Kind.Load, -1, clipId, default));
    }

    public void Start(int voice, int clipId, VoiceMix mix)
    {
        if (_playing.ContainsKey(voice))
        {
            throw new InvalidOperationException($"Voice {voice} was started again without being stopped.");
        }
        var c = new Command(Kind.Start, voice, clipId, mix);
        _playing[voice] = c;
        Commands.Add(c);
    }

    public void Change(int voice, VoiceMix mix)
    {
        var c = Busy(voice);
        _playing[voice] = c with { Mix = mix };
        Commands.Add(new Command(Kind.Change, voice, c.ClipId, mix));
    }

    public void Pause(int voice)
    {
        var c = Busy(voice);
        Paused.Add(voice);
        Commands.Add(new Command(Kind.Pause, voice, c.ClipId, c.Mix));
    }

    public void Resume(int voice)
    {
        var c = Busy(voice);
        Paused.Remove(voice);
        Commands.Add(new Command(Kind.Resume, voice, c.ClipId, c.Mix));
    }

    public void Stop(int voice)
    {
        var c = Busy(voice);
        _playing.Remove(voice);
        Paused.Remove(voice);
        Commands.Add(new Command(Kind.Stop, voice, c.ClipId, c.Mix));
    }

    private Command Busy(int voice) =>
        _playing.TryGetValue(voice, out var c)
            ? c
            : throw new InvalidOperationException($"Voice {voice} is not playing.");
}
