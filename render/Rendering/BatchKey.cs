namespace Ripsaw.Render.Rendering;

/// <summary>One mesh part with one material: everything drawn in a single instanced call.</summary>
internal readonly record struct BatchKey(GpuMesh Mesh, int Part, Ripsaw.Engine.Rendering.Material Material);
