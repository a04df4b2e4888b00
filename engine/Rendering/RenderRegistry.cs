namespace Ripsaw.Engine.Rendering;

/// <summary>
/// Everything there is to draw, per runtime. Renderers, cameras, lights, trails, particles and labels enter it
/// while they are enabled and leave when switched off or destroyed.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleBurst> _particles = new();
    private readonly List<WorldLabel> _labels = new();

    public static RenderRegistry Of(Runtime runtime) => runtime.Render;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<TrailRenderer> Trails => _trails;
    public IReadOnlyList<ParticleBurst> Particles => _particles;
    public IReadOnlyList<WorldLabel> Labels => _labels;
    public RenderChunks Chunks { get; } = new();

    /// <summary>The first enabled camera marked main, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.IsMain) return c;
            }
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public DirectionalLight? Sun => _lights.Count > 0 ? _lights[0] : null;

    private readonly List<MeshRenderer> _joined = new();
    private bool _trackJoined;

    /// <summary>
    /// While set, renderers that enter are also listed in <see cref="Joined"/> until <see cref="ForgetJoined"/>, so
    /// that a window can get their meshes ready in the frames after they joined (while a town loads) rather than in
    /// the frame they first come into view. Off, the list is empty: without a window nothing would take them.
    /// </summary>
    public bool TrackJoined
    {
        get => _trackJoined;
        set
        {
            _trackJoined = value;
            if (!value) _joined.Clear();
        }
    }

    /// <summary>Renderers that entered while <see cref="TrackJoined"/> was set, oldest first; some may have left again.</summary>
    public IReadOnlyList<MeshRenderer> Joined => _joined;

    /// <summary>Drops the first <paramref name="count"/> of <see cref="Joined"/>, the ones taken care of.</summary>
    public void ForgetJoined(int count) => _joined.RemoveRange(0, Math.Min(count, _joined.Count));

    internal void Add(MeshRenderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
        if (_trackJoined) _joined.Add(r);
        // The moved list holds a transform of a renderer at most once: room for them all, made as they join (a
        // town's while it loads), so that moving them in a match never grows it. Without a window nothing empties it.
        if (_moved.Capacity < _renderers.Count) _moved.Capacity = Math.Max(_renderers.Count, _moved.Capacity * 2);
        r.Transform.RendererCount++;
        r.RefreshBounds();
        Chunks.Place(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.RegistryIndex < 0) return;
        var last = _renderers[^1];
        _renderers[r.RegistryIndex] = last;
        last.RegistryIndex = r.RegistryIndex;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.RegistryIndex = -1;
        if (r.SwapQueued)
        {
            r.SwapQueued = false;
            _swapped.Remove(r);
        }
        r.Transform.RendererCount--;
        if (r.Transform.RendererCount == 0 && r.Transform.RenderMoveQueued) Unqueue(r.Transform);
        Chunks.Remove(r);
    }

    // A transform whose last renderer left the registry leaves the moved list at once: without a window nothing
    // refreshes the chunks, and the list would keep every torn-down scene's moved objects in memory.
    private void Unqueue(Transform t)
    {
        var last = _moved[^1];
        _moved[t.RenderMoveIndex] = last;
        last.RenderMoveIndex = t.RenderMoveIndex;
        _moved.RemoveAt(_moved.Count - 1);
        t.RenderMoveQueued = false;
        t.RenderMoveIndex = -1;
    }

    /// <summary>Renderers looked at per call for a mesh changed in place (moves and mesh swaps are told).</summary>
    public const int MeshCheckPerCall = 256;

    private readonly List<Transform> _moved = new();
    private readonly List<MeshRenderer> _swapped = new();
    private int _meshCheckCursor;

    /// <summary>Renderers waiting to be re-filed by the next <see cref="RefreshChunks"/>.</summary>
    public int PendingCount => _moved.Count + _swapped.Count;

    internal void QueueMoved(Transform t)
    {
        t.RenderMoveQueued = true;
        t.RenderMoveIndex = _moved.Count;
        _moved.Add(t);
    }

    /// <summary>
    /// Queues a renderer once however often its mesh changes. A renderer that leaves the registry leaves the queue
    /// too: without a window nothing refreshes the chunks, and a queue of destroyed renderers would keep every
    /// torn-down scene they belonged to in memory.
    /// </summary>
    internal void QueueMeshSwap(MeshRenderer r)
    {
        if (r.RegistryIndex < 0 || r.SwapQueued) return;
        r.SwapQueued = true;
        _swapped.Add(r);
    }

    /// <summary>
    /// Re-files the renderers whose transform moved (or whose parent did) or whose mesh was swapped since the last
    /// call; a few others in turn are checked for a mesh edited in place. Renderers that stand still cost nothing.
    /// </summary>
    public void RefreshChunks()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.RenderMoveQueued = false;
            t.RenderMoveIndex = -1;
            var components = t.SceneObject.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is MeshRenderer { RegistryIndex: >= 0 } r && r.RefreshBounds()) Chunks.Place(r);
            }
        }
        _moved.Clear();
        for (var i = 0; i < _swapped.Count; i++)
        {
            var r = _swapped[i];
            r.SwapQueued = false;
            if (r.RegistryIndex >= 0 && r.RefreshBounds()) Chunks.Place(r);
        }
        _swapped.Clear();
        var renderers = _renderers;
        var n = Math.Min(MeshCheckPerCall, renderers.Count);
        for (var k = 0; k < n; k++)
        {
            if (_meshCheckCursor >= renderers.Count) _meshCheckCursor = 0;
            var r = renderers[_meshCheckCursor++];
            if (r.RefreshBounds()) Chunks.Place(r);
        }
    }

    internal void Add(Camera c) => AddOnce(_cameras, c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(DirectionalLight l) => AddOnce(_lights, l);
    internal void Remove(DirectionalLight l) => _lights.Remove(l);
    internal void Add(TrailRenderer t) => AddOnce(_trails, t);
    internal void Remove(TrailRenderer t) => _trails.Remove(t);
    internal void Add(ParticleBurst p) => AddOnce(_particles, p);
    internal void Remove(ParticleBurst p) => _particles.Remove(p);
    internal void Add(WorldLabel l) => AddOnce(_labels, l);
    internal void Remove(WorldLabel l) => _labels.Remove(l);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
