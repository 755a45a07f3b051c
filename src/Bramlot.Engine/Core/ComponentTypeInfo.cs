using System.Collections.Concurrent;
using System.Reflection;

namespace Bramlot.Engine.Core;

/// <summary>
/// Which per-frame calls a component type overrides, found once per type, so that the frame
/// only visits components that do something in that phase.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasFixedTick = Overrides(type, nameof(Component.FixedTick));
        HasTick = Overrides(type, nameof(Component.Tick));
        HasLateTick = Overrides(type, nameof(Component.LateTick));
        IsTriggerHandler = typeof(Physics.ITriggerHandler).IsAssignableFrom(type);
        IsMoverHitHandler = typeof(Physics.IMoverHitHandler).IsAssignableFrom(type);
        Name = type.Name;
    }

    public bool HasFixedTick { get; }

    public bool HasTick { get; }

    public bool HasLateTick { get; }

    /// <summary>The type takes trigger contacts: asked once per type instead of cast at every contact.</summary>
    public bool IsTriggerHandler { get; }

    /// <summary>The type takes a character mover's hits.</summary>
    public bool IsMoverHitHandler { get; }

    public string Name { get; }

    public static ComponentTypeInfo Of(Type type) => cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
