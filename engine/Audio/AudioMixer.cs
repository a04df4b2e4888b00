using System.Numerics;
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Engine.Audio;

/// <summary>
/// The runtime's sounds: a bank of clips and a few voices that play them. When every voice is busy a new sound
/// takes the place of the weakest one playing (lowest priority, then quietest, then oldest), or is dropped when it is
/// the weakest itself. Game-clock voices pause while the time scale is 0 and play slower while it is below 1; real-clock
/// voices ignore it. Muting stops every voice at once and starts no new ones. Voices advance once per frame, as a frame
/// service of the late phase, and only changes reach the backend, so a quiet frame sends nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultVoiceLimit = 8;

    /// <summary>The frame service that advances the voices, late in the frame; services asking for sounds run before it.</summary>
    public static readonly FrameServiceKey Service = new("audio", FramePhase.LateUpdate);

    /// <summary>Voices closer in volume than this count as equally loud; the older one goes first.</summary>
    public const float LoudnessTolerance = 0.05f;

    private readonly Runtime _runtime;
    private readonly List<SoundClip> _clips = new();
    private readonly Voice[] _voices;
    private IAudioBackend _backend = new SilentAudioBackend();
    private long _startCounter;
    private int _generationCounter;
    private bool _muted;
    private float _masterVolume = 1f;

    public AudioMixer(Runtime runtime, int voiceLimit = DefaultVoiceLimit)
    {
        if (voiceLimit <= 0) throw new ArgumentOutOfRangeException(nameof(voiceLimit));
        _runtime = runtime;
        _voices = new Voice[voiceLimit];
    }

    public IAudioBackend Backend => _backend;
    public AudioListener Listener { get; } = new();
    public int VoiceLimit => _voices.Length;
    public int ClipCount => _clips.Count;

    /// <summary>How many sounds have started so far.</summary>
    public long StartedCount => _startCounter;

    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in _voices.AsSpan()) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>Muting stops everything now; while muted nothing starts.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            if (value) StopAll();
        }
    }

    private bool _held;

    /// <summary>
    /// While held, every voice playing stands still at the backend (a replay paused in the window, whose frames do not
    /// run); letting go plays them on. Voices the time scale froze stay frozen.
    /// </summary>
    public bool Held
    {
        get => _held;
        set
        {
            if (_held == value) return;
            _held = value;
            for (var i = 0; i < _voices.Length; i++)
            {
                if (!_voices[i].Active || _voices[i].Paused) continue;
                if (value) _backend.Pause(i);
                else _backend.Resume(i);
            }
        }
    }

    /// <summary>0 to 1, applied to every voice at once.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            var v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            if (v == _masterVolume) return;
            _masterVolume = v;
            for (var i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Active) Send(i);
            }
        }
    }

    /// <summary>Plays through <paramref name="backend"/> from now on; what was playing stops and every clip is loaded into it.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        StopAll();
        _backend = backend;
        for (var i = 0; i < _clips.Count; i++) backend.Load(i, _clips[i]);
    }

    /// <summary>Adds a clip to the bank and returns its id.</summary>
    public int Register(SoundClip clip)
    {
        _clips.Add(clip);
        var id = _clips.Count - 1;
        _backend.Load(id, clip);
        return id;
    }

    public SoundClip Clip(int clipId) => _clips[clipId];

    /// <summary>Plays a clip where no place applies (the interface, the listener's own disk).</summary>
    public VoiceHandle Play(int clipId, float volume = 1f, float pitch = 1f, float pan = 0f,
        SoundClock clock = SoundClock.Game, int priority = 0) =>
        Start(clipId, volume, pitch, clock, priority, spatial: false, Vector3.Zero, pan);

    /// <summary>Plays a clip at a place in the world: quieter with distance from the listener, panned by its screen side.</summary>
    public VoiceHandle PlayAt(int clipId, Vector3 position, float volume = 1f, float pitch = 1f,
        SoundClock clock = SoundClock.Game, int priority = 0) =>
        Start(clipId, volume, pitch, clock, priority, spatial: true, position, 0f);

    public bool IsPlaying(VoiceHandle handle) => Find(handle) >= 0;

    /// <summary>Changes a playing voice's own volume and pitch (a looping hum follows its source this way).</summary>
    public void Change(VoiceHandle handle, float volume, float pitch)
    {
        var slot = Find(handle);
        if (slot < 0) return;
        ref var v = ref _voices[slot];
        v.Volume = Math.Max(0f, volume);
        v.Pitch = Math.Max(0.01f, pitch);
        Send(slot);
    }

    /// <summary>Moves a placed voice; its gain and pan follow at once.</summary>
    public void Move(VoiceHandle handle, Vector3 position)
    {
        var slot = Find(handle);
        if (slot < 0) return;
        ref var v = ref _voices[slot];
        if (!v.Spatial) return;
        v.WorldPosition = position;
        Place(ref v);
        Send(slot);
    }

    public void Stop(VoiceHandle handle)
    {
        var slot = Find(handle);
        if (slot >= 0) Free(slot);
    }

    public void StopAll()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active) Free(i);
        }
    }

    /// <summary>Once per frame: follows the time scale, moves placed voices' gains with the listener, ends finished sounds.</summary>
    public void Update()
    {
        var time = _runtime.Time;
        var scale = time.Scale;
        var realDelta = time.RealDelta;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active) continue;
            var frozen = v.Clock == SoundClock.Game && scale <= 0f;
            if (frozen != v.Paused)
            {
                v.Paused = frozen;
                if (frozen) _backend.Pause(i);
                else _backend.Resume(i);
            }
            if (frozen) continue;
            if (v.Spatial) Place(ref v);
            Send(i);
            if (v.JustStarted)
            {
                v.JustStarted = false;
                continue;
            }
            v.Played += realDelta * Rate(in v, scale);
            if (!v.Loop && v.Played >= v.Duration) Free(i);
        }
    }

    private VoiceHandle Start(int clipId, float volume, float pitch, SoundClock clock, int priority, bool spatial,
        Vector3 position, float pan)
    {
        if (_muted || (uint)clipId >= (uint)_clips.Count) return VoiceHandle.None;
        var candidate = new Voice
        {
            ClipId = clipId,
            Volume = Math.Max(0f, volume),
            Pitch = Math.Max(0.01f, pitch),
            Clock = clock,
            Priority = priority,
            Spatial = spatial,
            WorldPosition = position,
            Pan = Math.Clamp(pan, -1f, 1f),
            Gain = 1f,
        };
        if (spatial) Place(ref candidate);
        var slot = FreeSlot();
        if (slot < 0)
        {
            slot = Weakest();
            if (IsWeaker(in candidate, in _voices[slot])) return VoiceHandle.None;
            Free(slot);
        }
        var clip = _clips[clipId];
        candidate.Active = true;
        candidate.JustStarted = true;
        candidate.Loop = clip.Loop;
        candidate.Duration = clip.Duration;
        candidate.Order = ++_startCounter;
        candidate.Generation = ++_generationCounter;
        if (_generationCounter == int.MaxValue) _generationCounter = 0;
        var scale = _runtime.Time.Scale;
        candidate.Paused = clock == SoundClock.Game && scale <= 0f;
        candidate.Sent = Mix(in candidate, scale);
        _voices[slot] = candidate;
        _backend.Start(slot, clipId, candidate.Sent);
        if (candidate.Paused) _backend.Pause(slot);
        return new VoiceHandle(slot, candidate.Generation);
    }

    private int Find(VoiceHandle handle)
    {
        if (handle.IsNone || (uint)handle.Slot >= (uint)_voices.Length) return -1;
        ref readonly var v = ref _voices[handle.Slot];
        return v.Active && v.Generation == handle.Generation ? handle.Slot : -1;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active) return i;
        }
        return -1;
    }

    private int Weakest()
    {
        var weakest = 0;
        for (var i = 1; i < _voices.Length; i++)
        {
            if (IsWeaker(in _voices[i], in _voices[weakest])) weakest = i;
        }
        return weakest;
    }

    /// <summary>Lower priority first; then the quieter; between equally loud voices the older (a new sound is the youngest).</summary>
    private static bool IsWeaker(in Voice a, in Voice b)
    {
        if (a.Priority != b.Priority) return a.Priority < b.Priority;
        var la = a.Volume * a.Gain;
        var lb = b.Volume * b.Gain;
        if (MathF.Abs(la - lb) > LoudnessTolerance) return la < lb;
        var orderA = a.Active ? a.Order : long.MaxValue;
        var orderB = b.Active ? b.Order : long.MaxValue;
        return orderA < orderB;
    }

    private void Free(int slot)
    {
        _voices[slot].Active = false;
        _backend.Stop(slot);
    }

    private void Place(ref Voice v)
    {
        var (gain, pan) = Listener.Place(v.WorldPosition, RenderRegistry.Of(_runtime).MainCamera);
        v.Gain = gain;
        v.Pan = pan;
    }

    private void Send(int slot)
    {
        ref var v = ref _voices[slot];
        if (v.Paused) return;
        var mix = Mix(in v, _runtime.Time.Scale);
        if (mix == v.Sent) return;
        v.Sent = mix;
        _backend.Change(slot, mix);
    }

    private VoiceMix Mix(in Voice v, float scale) =>
        new(MathF.Min(1f, v.Volume * v.Gain * _masterVolume), Rate(in v, scale), v.Pan);

    private static float Rate(in Voice v, float scale) => v.Clock == SoundClock.Game ? scale * v.Pitch : v.Pitch;

    private struct Voice
    {
        public bool Active;
        public bool JustStarted;
        public bool Paused;
        public bool Loop;
        public bool Spatial;
        public int Generation;
        public int ClipId;
        public int Priority;
        public long Order;
        public float Volume;
        public float Pitch;
        public float Pan;
        public float Gain;
        public float Duration;
        public float Played;
        public SoundClock Clock;
        public Vector3 WorldPosition;
        public VoiceMix Sent;
    }
}
