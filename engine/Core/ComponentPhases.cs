/*
 * Finds out by reflection which lifecycle methods a component type overrides and keeps the answer
 * as a set of flags. A lookup goes to the dictionary first and runs the reflection only on a miss.
 * Each method name is then checked in turn and adds its flag to the result.
 */
using System.Reflection;

namespace Ripsaw.Engine;

[Flags]
internal enum ComponentPhases
{
    None = 0,
    PhysicsStep = 1,
    Update = 2,
    LateUpdate = 4,
    Start = 8,
    Contacts = 16,
}

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal sealed class ComponentPhaseCache
{
    private readonly Dictionary<Type, ComponentPhases> _cache = new();

    public ComponentPhases For(Type type)
    {
        if (!_cache.TryGetValue(type, out var phases))
        {
            phases = Compute(type);
            _cache[type] = phases;
        }
        return phases;
    }

    private static ComponentPhases Compute(Type type)
    {
        var result = ComponentPhases.None;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) result |= ComponentPhases.PhysicsStep;
        if (Overrides(type, nameof(Component.OnUpdate))) result |= ComponentPhases.Update;
        if (Overrides(type, nameof(Component.OnLateUpdate))) result |= ComponentPhases.LateUpdate;
        if (Overrides(type, nameof(Component.OnStart))) result |= ComponentPhases.Start;
        // Either callback is enough for this one flag: a type overriding OnUpdate and only
        // OnContactStay ends with 2 | 16 = 18.
        if (Overrides(type, nameof(Component.OnTriggerStay)) || Overrides(type, nameof(Component.OnContactStay)))
        {
            result |= ComponentPhases.Contacts;
        }
        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        // Stops before Component, whose own declarations are not overrides, but counts one
        // inherited from a class in between. The lookup is by name alone, so two overloads of that
        // name in one class would throw AmbiguousMatchException.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null) return true;
        }
        return false;
    }
}
