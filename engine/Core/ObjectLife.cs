namespace Ripsaw.Engine;

/// <summary>The one test of whether a reference still points at something live.</summary>
public static class ObjectLife
{
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? component) =>
        component is not null && !component.IsDestroyed && !component.SceneObject.IsDestroyed;

    public static bool IsAlive(this Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;
}
