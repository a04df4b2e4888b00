namespace Ripsaw.Render.Rendering;

/// <summary>
/// One mesh part drawn with one material: this frame's instance count and where its matrices (already in Raylib's
/// layout) start in the renderer's shared run of matrices.
/// </summary>
internal sealed class Batch
{
    /// <summary>The mesh part and material; set once, when a spare made ahead is taken into use.</summary>
    public BatchKey Key { get; set; }
    public int Count;

    /// <summary>Where this frame's matrices start in the shared run, and how many have been placed so far.</summary>
    public int Offset;

    public int Placed;

    /// <summary>The largest size of any of this frame's instances; big flat things draw last so depth rejects them early.</summary>
    public float MaxExtent;

    public void Add(float extent)
    {
        if (Count == 0 || extent > MaxExtent) MaxExtent = extent;
        Count++;
    }
}
