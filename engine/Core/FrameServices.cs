namespace Ripsaw.Engine;

/// <summary>
/// Game-wide services (a bots' state machine manager, HUD timers, culling, analytics) that declare where they run
/// instead of depending on the order their objects were created in. Each service is added under a
/// <see cref="FrameServiceKey"/>, which fixes its phase of the frame (<see cref="FramePhase"/>), and names by key the
/// services of that phase it must run after or before; among services with no constraint between them, the one
/// added first runs first. A key of another phase is refused when the service is added; a key whose service is not
/// present (yet) is ignored, so two managers may name each other in either order of creation. A cycle is logged as
/// an error and the services caught in it run in the order they were added.
/// </summary>
/// <example>
/// <code>
/// // In a manager component's OnCreate: runs in the update phase, after the HUD's timers, while it is on.
/// static readonly FrameServiceKey Bots = new("bots", FramePhase.Update);
/// runtime.FrameServices.Add(Bots, TickOneBot, owner: this, after: [HudTimers]);
/// </code>
/// </example>
public sealed class FrameServices
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly Runtime _runtime;
    private readonly List<FrameService> _added = new();
    private readonly FrameService[][] _ordered;
    private readonly bool[] _dirty;
    private long _nextOrder;

    internal FrameServices(Runtime runtime)
    {
        _runtime = runtime;
        _ordered = new FrameService[PhaseCount][];
        _dirty = new bool[PhaseCount];
        for (var i = 0; i < PhaseCount; i++) _ordered[i] = Array.Empty<FrameService>();
    }

    /// <summary>
    /// Adds a service that calls <paramref name="run"/> once in its key's phase of every frame (once per physics
    /// step for <see cref="FramePhase.PhysicsStep"/>). Names are unique among the services present.
    /// </summary>
    public FrameService Add(FrameServiceKey key, Action run, Component? owner = null,
        FrameServiceKey[]? after = null, FrameServiceKey[]? before = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(run);
        var name = key.Name;
        var phase = key.Phase;
        CheckSamePhase(key, after);
        CheckSamePhase(key, before);
        foreach (var s in _added)
        {
            if (s.Name == name) throw new InvalidOperationException($"A frame service named '{name}' is already present.");
        }
        var service = new FrameService(this, name, phase, run, owner, Names(after), Names(before), _nextOrder++,
            _runtime.Profiler.Slot("service " + name, detail: true));
        _added.Add(service);
        _dirty[(int)phase] = true;
        return service;
    }

    private static void CheckSamePhase(FrameServiceKey key, FrameServiceKey[]? others)
    {
        if (others is null) return;
        foreach (var other in others)
        {
            ArgumentNullException.ThrowIfNull(other);
            if (other.Phase != key.Phase)
                throw new ArgumentException($"Frame service {key} cannot be ordered against {other}: they run in different phases.");
        }
    }

    private static string[] Names(FrameServiceKey[]? keys) =>
        keys is null || keys.Length == 0 ? Array.Empty<string>() : Array.ConvertAll(keys, k => k.Name);

    /// <summary>The services of a phase in the order they run (the order is settled here if anything changed).</summary>
    public IReadOnlyList<FrameService> InOrder(FramePhase phase)
    {
        Settle(phase);
        return _ordered[(int)phase];
    }

    internal void Remove(FrameService service)
    {
        if (service.IsRemoved) return;
        service.IsRemoved = true;
        _added.Remove(service);
        _dirty[(int)service.Phase] = true;
    }

    /// <summary>Runs the phase's services; one that throws is logged and the others still run.</summary>
    internal void Run(FramePhase phase)
    {
        Settle(phase);
        var list = _ordered[(int)phase];
        var profiler = _runtime.Profiler;
        for (var i = 0; i < list.Length; i++)
        {
            var s = list[i];
            if (s.IsRemoved) continue;
            if (s.Owner is { } owner)
            {
                if (owner.IsDestroyed || owner.SceneObject.IsDestroyed)
                {
                    Remove(s);
                    continue;
                }
                if (!owner.LiveEnabled || owner.IsRetiring) continue;
            }
            var start = FrameProfiler.Now();
            try
            {
                s.Run();
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"Frame service '{s.Name}' failed in {phase}: {e}");
            }
            profiler.Lap(s.ProfileSlot, start);
        }
    }

    private void Settle(FramePhase phase)
    {
        var p = (int)phase;
        if (!_dirty[p]) return;
        _dirty[p] = false;
        var members = new List<FrameService>();
        foreach (var s in _added)
        {
            if (s.Phase == phase) members.Add(s);
        }
        _ordered[p] = Sort(members, phase);
    }

    /// <summary>A stable topological order: of the services whose predecessors all ran, the earliest added goes next.</summary>
    private FrameService[] Sort(List<FrameService> members, FramePhase phase)
    {
        var index = new Dictionary<string, int>(members.Count);
        for (var i = 0; i < members.Count; i++) index[members[i].Name] = i;
        var successors = new List<int>[members.Count];
        var waiting = new int[members.Count];
        for (var i = 0; i < members.Count; i++) successors[i] = new List<int>();
        void Edge(int from, int to)
        {
            if (from == to || successors[from].Contains(to)) return;
            successors[from].Add(to);
            waiting[to]++;
        }
        for (var i = 0; i < members.Count; i++)
        {
            foreach (var name in members[i].After)
            {
                if (index.TryGetValue(name, out var j)) Edge(j, i);
            }
            foreach (var name in members[i].Before)
            {
                if (index.TryGetValue(name, out var j)) Edge(i, j);
            }
        }
        var result = new List<FrameService>(members.Count);
        var done = new bool[members.Count];
        while (result.Count < members.Count)
        {
            var next = -1;
            for (var i = 0; i < members.Count; i++)
            {
                if (!done[i] && waiting[i] == 0)
                {
                    next = i;
                    break;
                }
            }
            if (next < 0)
            {
                var stuck = members.Where((_, i) => !done[i]).Select(s => s.Name);
                _runtime.Log.Error($"Frame services of {phase} wait on each other in a cycle: {string.Join(", ", stuck)}; they run in the order they were added.");
                for (var i = 0; i < members.Count; i++)
                {
                    if (!done[i]) result.Add(members[i]);
                }
                break;
            }
            done[next] = true;
            result.Add(members[next]);
            foreach (var s in successors[next]) waiting[s]--;
        }
        return result.ToArray();
    }
}
