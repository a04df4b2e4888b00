/*
 * Builds, for one component type, a constructor call and a field-by-field copy as emitted IL, so
 * the reflection is paid when the copier is made and not on each copy. The type's fields are
 * chosen first, walking up its base classes, and the emitter then decides for each whether to
 * assign it directly or pass it through the cloner. Create makes the new instance and Copy fills
 * it; both instances given to Copy must be of the copier's type or the emitted casts throw.
 */
using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace Ripsaw.Engine;

/// <summary>
/// Copies the copied fields (see <see cref="CopiedFieldAttribute"/>) of one component type from a template's
/// component to its copy, compiled once per type. Fields whose type cannot hold a scene reference, an array or a
/// list are assigned directly; the others go through the cloner's remapping.
/// </summary>
internal sealed class FieldCopier
{
    private delegate void CopyFields(Component source, Component copy, TemplateCloner cloner);

    /// <summary>
    /// Searched among non-public instance methods only: were Remap made public, this would be null
    /// and emitting the call would fail.
    /// </summary>
    private static readonly MethodInfo RemapMethod =
        typeof(TemplateCloner).GetMethod(nameof(TemplateCloner.Remap), BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly CopyFields _copy;
    private readonly Func<Component> _create;

    private FieldCopier(Type type, IReadOnlyList<FieldInfo> fields)
    {
        Fields = fields;
        _copy = Compile(type, fields);
        _create = CompileConstructor(type);
    }

    public IReadOnlyList<FieldInfo> Fields { get; }

    /// <summary>
    /// Reflects and compiles anew on each call, so a caller should hold on to the result.
    /// </summary>
    public static FieldCopier For(Type type) => new(type, CopiedFields(type));

    public Component Create() => _create();

    public void Copy(Component source, Component copy, TemplateCloner cloner) => _copy(source, copy, cloner);

    /// <summary>Whether a value held in a field of this type could need remapping or a copy of its own.</summary>
    internal static bool NeedsRemap(Type fieldType)
    {
        // A struct is assigned whole, so references inside it are carried over as they are.
        if (fieldType.IsValueType || fieldType == typeof(string)) return false;
        // These declared types do not tell what the value really is, so it is handed to the cloner
        // at run time.
        if (fieldType == typeof(object) || fieldType.IsInterface || fieldType.IsArray || fieldType == typeof(Array)) return true;
        if (fieldType == typeof(SceneObject) || fieldType == typeof(Transform)) return true;
        if (typeof(Component).IsAssignableFrom(fieldType)) return true;
        // Only List<> itself matches; a field declared as a dictionary, for instance, is assigned
        // directly and both components then share the one object.
        return fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>);
    }

    private static CopyFields Compile(Type type, IReadOnlyList<FieldInfo> fields)
    {
        // The final true skips visibility checks, without which the emitted code could not reach
        // private fields or a non-public Remap.
        var method = new DynamicMethod("Copy" + type.Name, null,
            [typeof(Component), typeof(Component), typeof(TemplateCloner)], typeof(FieldCopier).Module, true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var copy = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, copy);
        foreach (var f in fields)
        {
            // Stfld expects the target beneath the value, so the copy is pushed first. For a
            // remapped field the stack grows to copy, cloner, source value; the call turns the
            // last two into one result, which is cast to the field's type (null passes the cast)
            // and stored.
            il.Emit(OpCodes.Ldloc, copy);
            if (NeedsRemap(f.FieldType))
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Call, RemapMethod);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            else
            {
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldfld, f);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<CopyFields>();
    }

    private static Func<Component> CompileConstructor(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // With no parameterless constructor the copier can still be built; the failure comes only
        // when Create is called.
        if (ctor is null) return () => (Component)Activator.CreateInstance(type, true)!;
        var method = new DynamicMethod("New" + type.Name, typeof(Component), Type.EmptyTypes, typeof(FieldCopier).Module, true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<Component>>();
    }

    /// <summary>Public fields, fields marked copied, and backing fields of auto-properties with a public setter.</summary>
    private static List<FieldInfo> CopiedFields(Type type)
    {
        var result = new List<FieldInfo>();
        // Reflection on a derived type leaves out the private fields of its bases, so each level
        // is asked for its own declared fields, which also keeps a field from being listed twice.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                       BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                var marked = f.GetCustomAttribute<CopiedFieldAttribute>() is not null;
                // Drops non-public readonly fields, such as the backing field of a get-only
                // property, unless they are marked; a public readonly field still passes.
                if (f.IsInitOnly && !f.IsPublic && !marked) continue;
                if (f.IsPublic || marked || IsPublicAutoProperty(t, f)) result.Add(f);
            }
        }
        return result;
    }

    private static bool IsPublicAutoProperty(Type declaring, FieldInfo field)
    {
        var name = field.Name;
        if (!name.StartsWith('<')) return false;
        var end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return false;
        // For "<Speed>k__BackingField" the marker is found at index 6, and the slice from 1 to 6
        // gives "Speed", looked up on the declaring class.
        var property = declaring.GetProperty(name[1..end],
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property?.SetMethod is { IsPublic: true };
    }

    /// <summary>
    /// Judges the value's runtime type: an array is an IList but not generic, and a non-generic
    /// class derived from List&lt;int&gt; fails too.
    /// </summary>
    internal static bool IsList(object value) =>
        value is IList && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>);
}
