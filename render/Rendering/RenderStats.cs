namespace Ripsaw.Render.Rendering;

/// <summary>What the last frame drew.</summary>
public struct RenderStats
{
    public int Registered;
    public int Visible;
    public int DrawCalls;
    public int Instances;
    public int SkippedCells;
}
