using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Bramlot.Engine.Core;

/// <summary>
/// Which per-frame calls a component type overrides, found once per type, so that the frame
/// only visits components that do something in that phase.
/// </summary>
internal sealed class ComponentTypeInfo
{
    /// <summary>What the look-up reads of a component type: its methods, whatever their access.</summary>
    public const DynamicallyAccessedMemberTypes ReadMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    private ComponentTypeInfo([DynamicallyAccessedMembers(ReadMembers)] Type type)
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

    // No factory delegate: the trimmer cannot follow an annotated type through one. Two threads
    // meeting a new type at once may both look it up; the answers are the same.
    public static ComponentTypeInfo Of([DynamicallyAccessedMembers(ReadMembers)] Type type) =>
        cache.TryGetValue(type, out var known) ? known : cache.GetOrAdd(type, new ComponentTypeInfo(type));

    private static bool Overrides([DynamicallyAccessedMembers(ReadMembers)] Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
