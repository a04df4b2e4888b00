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
    public Material[] SharedMaterials { get; set; } = Array.Empty<Material>();

    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set
        {
            _ownsFirstMaterial = false;
            if (value is null)
            {
                SharedMaterials = Array.Empty<Material>();
                return;
            }
            if (SharedMaterials.Length == 0) SharedMaterials = new[] { value };
            else SharedMaterials[0] = value;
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
                SharedMaterials[0] = new Material(SharedMaterials[0]);
                _ownsFirstMaterial = true;
            }
            return SharedMaterials[0];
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
