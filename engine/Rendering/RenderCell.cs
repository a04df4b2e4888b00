namespace Ripsaw.Engine.Rendering;

/// <summary>One ground cell of the render chunks: its renderers and a box around them.</summary>
public sealed class RenderCell
{
    // Room for the pieces, tufts and disks passing through, so that they seldom grow a cell's list in a match: a
    // house collapsing beside a cell of tufts brought such a cell past 32.
    public List<MeshRenderer> Items { get; } = new(64);
    public Bounds Bounds { get; internal set; }
    internal bool HasBounds { get; set; }

    /// <summary>Changes whenever a static renderer enters, leaves or moves (moving ones pass through freely).</summary>
    public int Version { get; internal set; }
}
