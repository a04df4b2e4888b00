using System.Numerics;

namespace Ripsaw.Render.Rendering;

/// <summary>The instance matrices (already in Raylib's layout) collected for one batch this frame.</summary>
internal sealed class Batch
{
    public Batch(BatchKey key) => Key = key;

    public BatchKey Key { get; }
    public Matrix4x4[] Matrices = new Matrix4x4[16];
    public int Count;

    /// <summary>The largest size of any of this frame's instances; big flat things draw last so depth rejects them early.</summary>
    public float MaxExtent;

    public void Add(in Matrix4x4 m, float extent)
    {
        if (Count == 0 || extent > MaxExtent) MaxExtent = extent;
        if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
        Matrices[Count++] = m;
    }
}
