/*
 * Works out by reflection which trigger callbacks a component type overrides and caches the answer
 * as flags per type. For runs Find on a cache miss, and trigger delivery tests the flags before it
 * calls a component.
 */
using System.Collections.Concurrent;
using System.Reflection;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>The trigger callbacks each component type overrides, found once per type, so that components that do not listen are skipped.</summary>
internal static class TriggerReceiverTable
{
    private static readonly ConcurrentDictionary<Type, TriggerReceivers> Cache = new();

    public static TriggerReceivers For(Type type) => Cache.GetOrAdd(type, Find);

    private static TriggerReceivers Find(Type type)
    {
        var result = TriggerReceivers.None;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider)))
        {
            result |= TriggerReceivers.Enter;
        }

        if (Overrides(type, nameof(Component.OnTriggerEnter2D), typeof(Collider2D)))
        {
            result |= TriggerReceivers.Enter2D;
        }

        return result;
    }

    private static bool Overrides(Type type, string name, Type parameter)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        // The base definition must lie in Component, so a method that merely hides the callback
        // does not count; an override inherited from an intermediate class does.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
