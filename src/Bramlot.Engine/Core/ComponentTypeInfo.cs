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
        Name = type.Name;
    }

    public bool HasFixedTick { get; }

    public bool HasTick { get; }

    public bool HasLateTick { get; }

    public string Name { get; }

    public static ComponentTypeInfo Of(Type type) => cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
