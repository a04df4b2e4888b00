namespace Ripsaw.Render.Rendering;

/// <summary>What the last frame drew.</summary>
public struct RenderStats
{
    public int Registered;
    public int Visible;
    public int DrawCalls;
    public int Instances;
    public int SkippedCells;

    /// <summary>Time spent submitting the scene (culling, batching, draw calls), not counting the GPU's work.</summary>
    public float CpuMilliseconds;

    /// <summary>The part of <see cref="CpuMilliseconds"/> spent re-filing moved renderers and culling.</summary>
    public float CullMilliseconds;
}
