namespace Ripsaw.Engine.Rendering;

/// <summary>Holds the mesh that the mesh renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [CopiedField] private Mesh? _mesh;

    /// <summary>The mesh, shared with every other holder of the same mesh.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            // The chunk grid files renderers by their bounds, which a new mesh changes.
            if (SceneObject?.GetComponent<MeshRenderer>() is { } renderer) Runtime.Render.QueueMeshSwap(renderer);
        }
    }

    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }
}
