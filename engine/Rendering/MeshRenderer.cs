namespace Ripsaw.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object, sub-mesh i with material i. While enabled it is
/// entered in the runtime's <see cref="RenderRegistry"/>; the renderer never searches the scene.
/// </summary>
public sealed class MeshRenderer : Component
{
    private bool _ownsFirstMaterial;
    private MeshFilter? _filter;

    /// <summary>The shared materials; assign a new array to swap them all at once.</summary>
    [CopiedField] private Material[] _sharedMaterials = Array.Empty<Material>();

    public Material[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value;
            _ownsFirstMaterial = false;
            _ownsAllMaterials = false;
        }
    }

    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set
        {
            _ownsFirstMaterial = false;
            _ownsAllMaterials = false;
            if (value is null)
            {
                _sharedMaterials = Array.Empty<Material>();
                return;
            }
            if (_sharedMaterials.Length == 0) _sharedMaterials = new[] { value };
            else _sharedMaterials[0] = value;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use, so changes show on no other renderer.</summary>
    public Material Material
    {
        get
        {
            if (SharedMaterials.Length == 0) throw new InvalidOperationException($"Renderer on '{SceneObject.Name}' has no material.");
            if (!_ownsFirstMaterial)
            {
                _sharedMaterials[0] = new Material(_sharedMaterials[0]);
                _ownsFirstMaterial = true;
            }
            return _sharedMaterials[0];
        }
        set
        {
            SharedMaterial = value;
            _ownsFirstMaterial = true;
        }
    }

    /// <summary>
    /// A static renderer never moves on its own; the renderer merges static renderers of a ground cell that share
    /// a material into one mesh (rebuilt when one of them changes). Set it on grass and standing scenery.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>This renderer's own copies of all its materials (made on first use).</summary>
    public Material[] Materials
    {
        get
        {
            if (!_ownsAllMaterials)
            {
                var copies = new Material[_sharedMaterials.Length];
                for (var i = 0; i < copies.Length; i++)
                {
                    copies[i] = i == 0 && _ownsFirstMaterial ? _sharedMaterials[0] : new Material(_sharedMaterials[i]);
                }
                _sharedMaterials = copies;
                _ownsFirstMaterial = copies.Length > 0;
                _ownsAllMaterials = true;
            }
            return _sharedMaterials;
        }
    }

    private bool _ownsAllMaterials;

    public MeshFilter? Filter => _filter.IsAlive() ? _filter : _filter = SceneObject.GetComponent<MeshFilter>();
    public Mesh? Mesh => Filter?.Mesh;

    /// <summary>The world-space box around the mesh, refreshed when the transform or the mesh changes.</summary>
    public Bounds WorldBounds
    {
        get
        {
            RefreshBounds();
            return _worldBounds;
        }
    }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Waiting in the registry's queue of swapped meshes.</summary>
    internal bool SwapQueued { get; set; }
    internal int ChunkIndex { get; set; } = -1;
    internal long ChunkKey { get; set; }
    private Bounds _worldBounds;
    private ulong _boundsTransformVersion = ulong.MaxValue;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion = -1;

    /// <summary>True when the bounds changed since the last call (the chunk grid re-files the renderer).</summary>
    internal bool RefreshBounds()
    {
        var mesh = Mesh;
        var version = Transform.WorldVersion;
        if (version == _boundsTransformVersion && ReferenceEquals(mesh, _boundsMesh) &&
            (mesh is null || mesh.Version == _boundsMeshVersion)) return false;
        _boundsTransformVersion = version;
        _boundsMesh = mesh;
        _boundsMeshVersion = mesh?.Version ?? -1;
        var local = mesh?.Bounds ?? new Bounds(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        _worldBounds = local.Transformed(Transform.LocalToWorld);
        return true;
    }

    protected internal override void OnEnabled() => RenderRegistry.Of(Runtime).Add(this);
    protected internal override void OnDisabled() => RenderRegistry.Of(Runtime).Remove(this);
    protected internal override void OnDestroyed() => RenderRegistry.Of(Runtime).Remove(this);
}
