using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Gives the fragments of a demolished model a look: small boxes in the colours of what broke (a broken saw sheds
/// steel and a few pieces in its disk's colour).
/// </summary>
public sealed class FragmentDresser
{
    private readonly Dictionary<(Vector3 Size, Color Color), Mesh> _meshes = new();
    private int _count;

    public static void Install(Runtime runtime)
    {
        var dresser = runtime.Services.GetOrCreate<FragmentDresser>();
        runtime.Physics.Demolition.FragmentCreated += dresser.Dress;
    }

    private void Dress(DemolishableBody source, SceneObject fragment, Vector3 size)
    {
        var colour = ColourOf(source);
        var key = (new Vector3(MathF.Round(size.X, 2), MathF.Round(size.Y, 2), MathF.Round(size.Z, 2)), colour);
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = Meshes.Box(key.Item1, colour);
            _meshes[key] = mesh;
        }
        fragment.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        fragment.AddComponent<MeshRenderer>(r => r.SharedMaterial = LitMaterials.Of(fragment.Runtime).White);
    }

    private Color ColourOf(DemolishableBody source)
    {
        _count++;
        var disk = source.SceneObject.GetComponentInParent<Disk>(true);
        if (disk is not null && _count % 3 == 0) return disk.Color;
        return source.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? Color.White;
    }
}
