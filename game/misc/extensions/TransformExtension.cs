using Ripsaw.Engine;

namespace Misc;

/// <summary>Walks of the transform hierarchy.</summary>
public static class TransformExtension
{
    /// <summary>The transform, then each child's whole subtree in child order (parents before children), read lazily.</summary>
    public static IEnumerable<Transform> GetAllDescendants(this Transform transform)
    {
        yield return transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            foreach (var descendant in transform.GetChild(i).GetAllDescendants()) yield return descendant;
        }
    }
}
