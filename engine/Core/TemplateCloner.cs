using System.Collections;
using System.Reflection;

namespace Ripsaw.Engine;

/// <summary>
/// Deep-copies object trees: objects, transforms and components; copied component fields that point inside the
/// tree are remapped to the copy, references outside the tree stay as they are.
/// </summary>
internal sealed class TemplateCloner
{
    private readonly Dictionary<Type, FieldInfo[]> _fieldsByType = new();
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> _pairs = new();

    public SceneObject Clone(Runtime runtime, SceneObject source, Transform? parent)
    {
        _map.Clear();
        _pairs.Clear();
        var root = CloneObject(runtime, source, parent);
        foreach (var (src, copy) in _pairs)
        {
            foreach (var field in FieldsOf(src.GetType()))
            {
                field.SetValue(copy, Remap(field.GetValue(src)));
            }
        }
        foreach (var (src, copy) in _pairs) copy.OnCopied(src);
        foreach (var (_, copy) in _pairs) copy.SceneObject.Attach(copy);
        _map.Clear();
        _pairs.Clear();
        return root;
    }

    private SceneObject CloneObject(Runtime runtime, SceneObject source, Transform? parent)
    {
        var copy = new SceneObject(runtime, source.Name, parent, false);
        copy.Layer = source.Layer;
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var created = (Component)Activator.CreateInstance(c.GetType())!;
            created.SceneObject = copy;
            created.SetEnabledSilently(c.Enabled);
            _map[c] = created;
            _pairs.Add((c, created));
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            CloneObject(runtime, source.Transform.GetChild(i).SceneObject, copy.Transform);
        }
        return copy;
    }

    private object? Remap(object? value)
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
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i)), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item));
                return copy;
            }
            default:
                return value;
        }
    }

    private FieldInfo[] FieldsOf(Type type)
    {
        if (_fieldsByType.TryGetValue(type, out var cached)) return cached;
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                       BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly && !f.IsPublic && f.GetCustomAttribute<CopiedFieldAttribute>() is null) continue;
                if (f.IsPublic || f.GetCustomAttribute<CopiedFieldAttribute>() is not null || IsPublicAutoProperty(t, f))
                {
                    result.Add(f);
                }
            }
        }
        cached = result.ToArray();
        _fieldsByType[type] = cached;
        return cached;
    }

    private static bool IsPublicAutoProperty(Type declaring, FieldInfo field)
    {
        var name = field.Name;
        if (!name.StartsWith('<')) return false;
        var end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return false;
        var property = declaring.GetProperty(name[1..end],
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property?.SetMethod is { IsPublic: true };
    }
}
