using Misc;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Deals the saw model meshes to the disks: the scene's variants are shuffled when the manager is created and then
/// handed out in order, wrapping around. The count of meshes dealt runs on across scenes for the whole run.
/// </summary>
public sealed class SawModelManager : SingletonMono<SawModelManager>
{
    public Mesh[] SawMeshes = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        SawMeshes.Shuffle();
    }

    /// <summary>The next saw mesh, or null when the scene has none.</summary>
    public Mesh? GetNext()
    {
        var dealt = Runtime.Services.GetOrCreate<MeshesDealt>();
        return SawMeshes.TryGetOverlap(dealt.Count++);
    }

    private sealed class MeshesDealt
    {
        public int Count;
    }
}
