using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ripsaw.Engine;

/// <summary>
/// Times every phase of the frame. Each phase is a slot; a frame's time in a slot is the sum of its laps that frame
/// (physics phases run once per step). While <see cref="Recording"/>, every frame's figures are kept and
/// <see cref="Report"/> gives each slot's median, 99th percentile and maximum. Detail slots (the parts of a phase,
/// single services) are shown but not added into the frame's work. Wait slots (the window idling for the frame cap)
/// are left out of the frame's time: "frame" is what the frame cost, "paced frame" its wall time, waits included.
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>A frame over this many milliseconds misses a 60 Hz display.</summary>
    public const double FrameBudgetMs = 1000.0 / 60.0;

    private static readonly double MsPerTick = 1000.0 / Stopwatch.Frequency;

    private readonly List<string> _names = new();
    private readonly List<bool> _detail = new();
    private readonly List<bool> _wait = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private long[] _ticks = new long[64];
    private long[] _bytes = new long[64];
    private long _lastBytes;
    private float[][] _samples = new float[64][];
    private int[] _firstFrame = new int[64];
    private float[] _frameSamples = Array.Empty<float>();
    private float[] _workSamples = Array.Empty<float>();
    private float[] _pacedSamples = Array.Empty<float>();
    private int _frames;
    private long _frameStart;
    private bool _open;
    private bool _recordingOpen;

    /// <summary>Keep the figures of the frames that begin from now on.</summary>
    public bool Recording { get; set; }

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => _frames;

    public IReadOnlyList<string> SlotNames => _names;

    /// <summary>The slot of that name, made on first use.</summary>
    public int Slot(string name, bool detail = false) => Slot(name, detail, wait: false);

    /// <summary>A slot for time spent idling on purpose (pacing to a frame cap), left out of the frame's time.</summary>
    public int WaitSlot(string name) => Slot(name, detail: false, wait: true);

    private int Slot(string name, bool detail, bool wait)
    {
        if (_byName.TryGetValue(name, out var slot)) return slot;
        slot = _names.Count;
        _names.Add(name);
        _detail.Add(detail);
        _wait.Add(wait);
        _byName[name] = slot;
        if (slot >= _ticks.Length)
        {
            Array.Resize(ref _ticks, _ticks.Length * 2);
            Array.Resize(ref _bytes, _bytes.Length * 2);
            Array.Resize(ref _samples, _samples.Length * 2);
            Array.Resize(ref _firstFrame, _firstFrame.Length * 2);
        }
        _samples[slot] = Array.Empty<float>();
        _firstFrame[slot] = _frames;
        // A slot made while frames are reserved (a service that starts with the match) gets its room at once.
        if (_reservedUntil > _frames) Grow(ref _samples[slot], _reservedUntil - _frames);
        return slot;
    }

    /// <summary>Makes room for this many more recorded frames, so that recording them allocates nothing.</summary>
    public void Reserve(int frames)
    {
        var need = _frames + frames;
        _reservedUntil = Math.Max(_reservedUntil, need);
        for (var i = 0; i < _names.Count; i++) Grow(ref _samples[i], need - _firstFrame[i]);
        Grow(ref _frameSamples, need);
        Grow(ref _workSamples, need);
        Grow(ref _pacedSamples, need);
    }

    private int _reservedUntil;

    /// <summary>Bytes the profiler allocated for its own samples, so that allocation figures can leave them out.</summary>
    public long OwnAllocatedBytes { get; private set; }

    private void Grow(ref float[] samples, int length)
    {
        if (samples.Length >= length) return;
        OwnAllocatedBytes += (long)length * sizeof(float);
        Array.Resize(ref samples, length);
    }

    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>
    /// While set (and recording), each phase slot also sums the bytes this thread allocated since the previous
    /// phase's lap: the phases of a frame run one after another, so every byte lands in the phase that made it.
    /// Detail slots run inside a phase and are left out.
    /// </summary>
    public bool CountAllocations
    {
        get => _countAllocations;
        set
        {
            // Switched on between two laps, it counts from here: the bytes before belong to no phase.
            if (value && !_countAllocations) _lastBytes = GC.GetAllocatedBytesForCurrentThread();
            _countAllocations = value;
        }
    }

    private bool _countAllocations;

    /// <summary>Bytes allocated in a slot over the recorded frames (see <see cref="CountAllocations"/>).</summary>
    public long AllocatedBytes(string name) => _byName.TryGetValue(name, out var slot) ? _bytes[slot] : 0;

    /// <summary>Adds the time since <paramref name="start"/> to the slot and returns now, the next lap's start.</summary>
    public long Lap(int slot, long start)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[slot] += now - start;
        if (CountAllocations && _recordingOpen && !_detail[slot])
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            _bytes[slot] += bytes - _lastBytes;
            _lastBytes = bytes;
        }
        return now;
    }

    /// <summary>Adds ticks measured elsewhere (the physics world's own stages) to the slot.</summary>
    public void Add(int slot, long ticks) => _ticks[slot] += ticks;

    /// <summary>The slot's time in the frame being run, in milliseconds.</summary>
    public double CurrentMs(int slot) => _ticks[slot] * MsPerTick;

    /// <summary>Closes the previous frame (its drawing included) and opens the next one.</summary>
    public void BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        if (_open) Close(now);
        _open = true;
        _recordingOpen = Recording;
        _frameStart = now;
        if (CountAllocations) _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes the frame being run, so that it is part of the figures.</summary>
    public void EndFrame()
    {
        if (!_open) return;
        Close(Stopwatch.GetTimestamp());
        _open = false;
    }

    private void Close(long now)
    {
        if (_recordingOpen)
        {
            var work = 0.0;
            var waited = 0.0;
            for (var i = 0; i < _names.Count; i++)
            {
                var ms = _ticks[i] * MsPerTick;
                if (_wait[i]) waited += ms;
                else if (!_detail[i]) work += ms;
                Push(ref _samples[i], _frames - _firstFrame[i], (float)ms);
            }
            var paced = (now - _frameStart) * MsPerTick;
            Push(ref _frameSamples, _frames, (float)Math.Max(0.0, paced - waited));
            Push(ref _pacedSamples, _frames, (float)paced);
            Push(ref _workSamples, _frames, (float)work);
            _frames++;
        }
        Array.Clear(_ticks, 0, _names.Count);
    }

    private void Push(ref float[] samples, int index, float value)
    {
        if (index >= samples.Length) Grow(ref samples, Math.Max(1024, samples.Length * 2));
        samples[index] = value;
    }

    /// <summary>Median, 99th percentile and maximum in milliseconds of a named slot ("frame", "paced frame" and "work" too).</summary>
    public (double Median, double P99, double Max) Figures(string name)
    {
        var samples = SamplesOf(name);
        if (samples.Length == 0) return (0, 0, 0);
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return (Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted[^1]);
    }

    /// <summary>Mean in milliseconds of a named slot over the recorded frames: a run's wall time is the sum of its frames,
    /// so the means say where it goes, where the medians say what a typical frame pays.</summary>
    public double Mean(string name)
    {
        var samples = SamplesOf(name);
        if (samples.Length == 0) return 0;
        var sum = 0.0;
        foreach (var ms in samples) sum += ms;
        return sum / samples.Length;
    }

    /// <summary>Frames after the first <paramref name="skip"/> whose time, waits left out, went over <paramref name="limitMs"/>.</summary>
    public int FramesOver(double limitMs, int skip = 3)
    {
        var n = 0;
        for (var i = skip; i < _frames; i++)
        {
            if (_frameSamples[i] > limitMs) n++;
        }
        return n;
    }

    /// <summary>The longest frame after the first <paramref name="skip"/> (waits left out) and its number (1-based).</summary>
    public (double Milliseconds, int Frame) SlowestFrame(int skip = 3)
    {
        var best = 0.0;
        var at = 0;
        for (var i = skip; i < _frames; i++)
        {
            if (_frameSamples[i] <= best) continue;
            best = _frameSamples[i];
            at = i + 1;
        }
        return (best, at);
    }

    /// <summary>One line per phase in frame order: "phase NAME: median X ms, p99 Y ms, max Z ms".</summary>
    public string Report()
    {
        EndFrame();
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"profile frames: {_frames}\n");
        void Line(string label, string name)
        {
            var (median, p99, max) = Figures(name);
            sb.Append(inv, $"phase {label}: median {median:F3} ms, p99 {p99:F3} ms, max {max:F3} ms\n");
        }
        Line("frame", "frame");
        Line("work", "work");
        if (_wait.Contains(true)) Line("paced frame", "paced frame");
        sb.Append(inv, $"profile frames_over_{FrameBudgetMs:F1}ms_after_3: {FramesOver(FrameBudgetMs)}\n");
        var (slowest, at) = SlowestFrame();
        sb.Append(inv, $"profile slowest_frame_after_3: {slowest:F3} ms at frame {at}");
        if (at > 0)
        {
            var parts = new List<(double Ms, string Name)>();
            for (var i = 0; i < _names.Count; i++)
            {
                var index = at - 1 - _firstFrame[i];
                if (!_detail[i] && !_wait[i] && index >= 0) parts.Add((_samples[i][index], _names[i]));
            }
            parts.Sort((a, b) => b.Ms.CompareTo(a.Ms));
            for (var i = 0; i < Math.Min(3, parts.Count); i++) sb.Append(inv, $", {parts[i].Name} {parts[i].Ms:F3} ms");
        }
        sb.Append('\n');
        for (var i = 0; i < _names.Count; i++) Line(_detail[i] ? "  " + _names[i] : _names[i], _names[i]);
        return sb.ToString();
    }

    private ReadOnlySpan<float> SamplesOf(string name)
    {
        if (name == "frame") return _frameSamples.AsSpan(0, _frames);
        if (name == "work") return _workSamples.AsSpan(0, _frames);
        if (name == "paced frame") return _pacedSamples.AsSpan(0, _frames);
        if (!_byName.TryGetValue(name, out var slot)) return ReadOnlySpan<float>.Empty;
        return _samples[slot].AsSpan(0, Math.Max(0, _frames - _firstFrame[slot]));
    }

    private static double Percentile(float[] sorted, double q)
    {
        var rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
