/*
 * Works out by reflection which of four Component methods a type overrides, and keeps the answer
 * as bit flags. For looks the type up in a shared cache; on a miss, Find tests each method through
 * Overrides and combines the bits. Has then tests a result for a flag.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace TubeDive.Engine.Scenes;

/// <summary>Which lifecycle callbacks a component type overrides, found once per type.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Start = 1,
    FixedUpdate = 2,
    Update = 4,
    LateUpdate = 8,
}

internal static class ComponentCallbackTable
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> Cache = new();

    public static ComponentCallbacks For(Type type) => Cache.GetOrAdd(type, Find);

    /// <summary>
    /// True when the two values share a bit: Start with Update is 5, and 5 &amp; 4 is non-zero.
    /// Passing None gives false.
    /// </summary>
    public static bool Has(this ComponentCallbacks callbacks, ComponentCallbacks flag) => (callbacks & flag) != 0;

    private static ComponentCallbacks Find(Type type)
    {
        var result = ComponentCallbacks.None;
        if (Overrides(type, nameof(Component.Start)))
        {
            result |= ComponentCallbacks.Start;
        }

        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            result |= ComponentCallbacks.FixedUpdate;
        }

        if (Overrides(type, nameof(Component.Update)))
        {
            result |= ComponentCallbacks.Update;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            result |= ComponentCallbacks.LateUpdate;
        }

        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's own, so a method that only hides it with new
        // does not count, while an override inherited from an intermediate class does.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
