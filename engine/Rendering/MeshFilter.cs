namespace Ripsaw.Engine.Rendering;

/// <summary>Holds the mesh that the mesh renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with every other holder of the same mesh.</summary>
    public Mesh? Mesh { get; set; }

    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }
}
