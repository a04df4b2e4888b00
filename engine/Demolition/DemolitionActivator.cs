using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Demolition;

/// <summary>
/// A trigger made of the sphere colliders on its own object: it sets loose every demolition piece it touches,
/// except pieces on a layer in <see cref="IgnoredLayers"/>.
/// </summary>
public sealed class DemolitionActivator : Component
{
    /// <summary>Layer numbers left alone; the caller may replace the array at any time (it is not copied).</summary>
    public int[] IgnoredLayers = Array.Empty<int>();

    /// <summary>Push given to an activated piece, away from the activator.</summary>
    public float Impulse = 0.3f;

    public bool IsIgnoredLayer(int layer) => Array.IndexOf(IgnoredLayers, layer) >= 0;

    protected internal override void OnTriggerStay(Collider other)
    {
        var obj = other.SceneObject;
        if (IsIgnoredLayer(obj.Layer)) return;
        var piece = obj.GetComponentInParent<DemolitionBody>();
        if (piece is null || piece.IsActivated) return;
        var away = piece.Transform.Position - Transform.Position;
        away.Y = MathF.Max(away.Y, 0f) + 0.3f;
        piece.Activate(Vector3.Normalize(away) * Impulse);
    }
}
