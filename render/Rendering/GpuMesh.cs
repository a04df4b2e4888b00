using Raylib_cs;

namespace Ripsaw.Render.Rendering;

/// <summary>The uploaded form of an engine mesh: one Raylib mesh per sub-mesh.</summary>
internal sealed class GpuMesh : IDisposable
{
    public GpuMesh(Raylib_cs.Mesh[] parts, int version)
    {
        Parts = parts;
        Version = version;
    }

    public Raylib_cs.Mesh[] Parts { get; }

    /// <summary>The engine mesh's version uploaded; a spare made ahead takes its upload's when it is taken.</summary>
    public int Version { get; set; }

    public void Dispose()
    {
        foreach (var p in Parts) Raylib.UnloadMesh(p);
    }
}
