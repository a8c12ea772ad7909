/*
 * Finds out by reflection, once cached per type, whether a component type overrides Update or
 * LateUpdate; SceneManager.WakeComponent uses the answer to choose the update lists a component
 * joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ombrelix.Engine;

/// <summary>Which per-frame callbacks a component type overrides, so that the frame loop only calls those.</summary>
internal sealed class ComponentKind
{
    private static readonly ConcurrentDictionary<Type, ComponentKind> Cache = new();

    private ComponentKind(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentKind Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentKind(t));

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the callbacks are protected internal. The lookup yields the
        // most derived version, so a type that overrides only LateUpdate, such as
        // FollowScreenEdge, gets HasUpdate false and HasLateUpdate true.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
