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

    public static RenderRegistry Of(Runtime runtime) => runtime.Services.GetOrCreate<RenderRegistry>();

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

    internal void Add(MeshRenderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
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
        Chunks.Remove(r);
    }

    /// <summary>Static renderers are checked for changes once every this many frames, in turn.</summary>
    public const int StaticCheckInterval = 8;

    private int _staticTurn;

    /// <summary>
    /// Re-files renderers that moved or changed mesh since the last call. Moving renderers are checked every call;
    /// static ones (which the game does not move) in turn, one in <see cref="StaticCheckInterval"/> per call.
    /// </summary>
    public void RefreshChunks()
    {
        _staticTurn = (_staticTurn + 1) % StaticCheckInterval;
        var renderers = _renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic && i % StaticCheckInterval != _staticTurn) continue;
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
