namespace Ripsaw.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// Compiles the field copiers of every component type in <paramref name="template"/>'s tree without copying the
    /// tree, so the first copy made during a build does not pay for them. Each copier also runs once onto a loose
    /// component that never joins an object (a compiled copier is only turned into machine code when first run).
    /// </summary>
    public void PrepareCopies(SceneObject template)
    {
        var components = template.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var copier = _cloner.CopierFor(c.GetType());
            copier.Copy(c, copier.Create(), _cloner);
        }
        var transform = template.Transform;
        for (var i = 0; i < transform.ChildCount; i++) PrepareCopies(transform.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Makes room for <paramref name="moreObjects"/> objects and <paramref name="moreComponents"/> components on top
    /// of those alive, so a big build grows the runtime's lists once instead of doubling them (each doubling of a
    /// large list lands on the large-object heap and brings full collections forward).
    /// </summary>
    public void Reserve(int moreObjects, int moreComponents)
    {
        _objects.EnsureCapacity(_objects.Count + moreObjects);
        _updateList.EnsureCapacity(_updateList.Count + moreComponents);
        Render.Reserve(moreObjects);
    }

    /// <summary>Objects and components in <paramref name="template"/>'s tree, as one copy of it adds them.</summary>
    public static (int Objects, int Components) CountTree(SceneObject template)
    {
        var objects = 1;
        var components = template.Components.Count;
        var transform = template.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var (o, c) = CountTree(transform.GetChild(i).SceneObject);
            objects += o;
            components += c;
        }
        return (objects, components);
    }
}
