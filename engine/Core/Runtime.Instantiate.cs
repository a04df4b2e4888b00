using System.Numerics;

namespace Ripsaw.Engine;

public sealed partial class Runtime
{
    private readonly TemplateCloner _cloner = new();

    /// <summary>
    /// Copies a template (or a live object) into the active scene, under <paramref name="parent"/> when given.
    /// Creation callbacks run after the whole copy exists.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null, Vector3? position = null,
        Quaternion? rotation = null)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed '{template.Name}'.");
        using (Batch())
        {
            var copy = _cloner.Clone(this, template, parent);
            if (position is { } p) copy.Transform.Position = p;
            if (rotation is { } r) copy.Transform.Rotation = r;
            return copy;
        }
    }

    /// <summary>Instantiates and returns the copy's component of type <typeparamref name="T"/>.</summary>
    public T Instantiate<T>(T templateComponent, Transform? parent = null, Vector3? position = null,
        Quaternion? rotation = null) where T : Component
    {
        var source = templateComponent.SceneObject;
        // The copy keeps the order of the live components, so the n-th T of the source is the n-th T of the copy.
        var index = 0;
        foreach (var c in source.Components)
        {
            if (ReferenceEquals(c, templateComponent)) break;
            if (!c.IsDestroyed && c is T) index++;
        }
        var copy = Instantiate(source, parent, position, rotation);
        foreach (var c in copy.Components)
        {
            if (c is T match && index-- == 0) return match;
        }
        throw new InvalidOperationException($"The copy of '{copy.Name}' has no {typeof(T).Name}.");
    }
}
