namespace Bramlot.Engine.Core;

/// <summary>
/// One instance per singleton type and engine. The game's singletons reach their instance
/// through <see cref="GameEngine.Current"/>'s registry, so that tests running side by side, each
/// with its own engine, never share one.
/// </summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, Component> instances = [];

    /// <summary>The registered living instance of <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : Component
    {
        if (instances.TryGetValue(typeof(T), out var c))
        {
            if (c.IsAlive)
            {
                return (T)c;
            }

            instances.Remove(typeof(T));
        }

        return null;
    }

    /// <summary>Registers <paramref name="instance"/> unless a living instance is registered; true when it is now the one.</summary>
    public bool TryRegister<T>(T instance) where T : Component
    {
        ArgumentNullException.ThrowIfNull(instance);
        var existing = Get<T>();
        if (existing is not null)
        {
            return existing == instance;
        }

        instances[typeof(T)] = instance;
        return true;
    }

    /// <summary>Forgets <paramref name="instance"/> if it is the registered one.</summary>
    public void Unregister<T>(T instance) where T : Component
    {
        if (instances.TryGetValue(typeof(T), out var c) && c == instance)
        {
            instances.Remove(typeof(T));
        }
    }
}
