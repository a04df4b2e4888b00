/*
 * Builds a live copy of an object tree in passes over two shared collections. The first pass walks
 * the source tree, creating the objects and unfilled components and noting each source and its
 * copy in the map. Only then are component fields copied, with references looked up in that
 * finished map, so a field may point to an object that comes later in the tree. Components hear of
 * the copy next, and join their objects last.
 */
using System.Collections;

namespace Ripsaw.Engine;

/// <summary>
/// Deep-copies object trees: objects, transforms and components; copied component fields that point inside the
/// tree are remapped to the copy, references outside the tree stay as they are. Each component type's fields are
/// copied by a <see cref="FieldCopier"/> compiled the first time the type is copied.
/// </summary>
internal sealed class TemplateCloner
{
    private readonly Dictionary<Type, FieldCopier> _copiers = new();
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy, FieldCopier Copier)> _pairs = new();

    public SceneObject Clone(Runtime runtime, SceneObject source, Transform? parent)
    {
        // Both collections serve one call at a time; they are emptied again at the end so that the
        // cloner keeps neither tree alive.
        _map.Clear();
        _pairs.Clear();
        var root = CloneObject(runtime, source, parent);
        foreach (var (src, copy, copier) in _pairs) copier.Copy(src, copy, this);
        foreach (var (src, copy, _) in _pairs) copy.OnCopied(src);
        // Attaching comes last because it announces the component to the runtime, which must find
        // its fields already filled.
        foreach (var (_, copy, _) in _pairs) copy.SceneObject.Attach(copy);
        _map.Clear();
        _pairs.Clear();
        return root;
    }

    internal FieldCopier CopierFor(Type type)
    {
        if (!_copiers.TryGetValue(type, out var copier))
        {
            copier = FieldCopier.For(type);
            _copiers[type] = copier;
        }
        return copier;
    }

    private SceneObject CloneObject(Runtime runtime, SceneObject source, Transform? parent)
    {
        var copy = new SceneObject(runtime, source.Name, parent, false);
        // The constructor took the parent's layer, so the source's own is set over it.
        copy.Layer = source.Layer;
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A destroyed component gets no map entry, so a copied field that pointed to it still
            // points to the source's.
            if (c.IsDestroyed) continue;
            var copier = CopierFor(c.GetType());
            var created = copier.Create();
            // Set ahead of Attach, which the last pass reaches through this very property.
            created.SceneObject = copy;
            created.SetEnabledSilently(c.Enabled);
            _map[c] = created;
            _pairs.Add((c, created, copier));
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            CloneObject(runtime, source.Transform.GetChild(i).SceneObject, copy.Transform);
        }
        return copy;
    }

    /// <summary>A copied field's value as the copy holds it; called by the compiled copiers.</summary>
    internal object? Remap(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Array array:
                {
                    // Arrays and lists are not entered in the map: two fields sharing one array
                    // end up with an array each.
                    var copy = (Array)array.Clone();
                    if (FieldCopier.NeedsRemap(array.GetType().GetElementType()!))
                    {
                        // With a child and an outside object as elements, the result holds the
                        // child's copy and the same outside object.
                        for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i)), i);
                    }
                    return copy;
                }
            case IList list when FieldCopier.IsList(value):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(Remap(item));
                    return copy;
                }
            default:
                // Other objects are shared between source and copy.
                return value;
        }
    }
}
