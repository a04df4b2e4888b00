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
}
