using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Bramlot.Engine.Core;

/// <summary>
/// An object of the scene: a name, a layer, an active flag, a transform and the components
/// that give it behaviour. Created through <see cref="GameEngine.CreateObject"/>; a destroyed
/// object counts as absent everywhere (<see cref="IsAlive"/>).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private int layer;

    internal SceneObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The engine this object lives in.</summary>
    public GameEngine Engine { get; }

    /// <summary>The object's name; searches by name compare it ordinally.</summary>
    public string Name { get; set; }

    /// <summary>The layer, 0-31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (!Layers.IsValid(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0-31.");
            }

            layer = value;
        }
    }

    /// <summary>The transform: position, rotation, scale and place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>True when this object (a root) survives scene loads.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    /// <summary>Sets the object's own active flag; components are enabled or disabled to match.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || ActiveSelf == active)
        {
            return;
        }

        ActiveSelf = active;
        Engine.RefreshActivation(this);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; it wakes at once on an active object.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Engine.AttachComponent(this, new T());

    /// <summary>Adds a new component of the given type (which needs a parameterless constructor).</summary>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        return Engine.AttachComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The first living component of type (or interface) <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Looks up a component; false when the object has none of that type.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every living component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Appends the living components whose type is exactly <paramref name="type"/>, which is <typeparamref name="T"/>.</summary>
    internal void GetComponentsOfExactType<T>(Type type, List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c.GetType() == type && !c.IsDestroyed)
            {
                results.Add(Unsafe.As<T>(c));
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // By index: a foreach over the read-only list would box an enumerator at every node.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends the components of type <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <inheritdoc />
    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void OnHierarchyChanged() => Engine.RefreshActivation(this);

    /// <summary>Sets the active flag without waking or enabling anything (used while a clone is assembled).</summary>
    internal void SetActiveSelfQuietly(bool active) => ActiveSelf = active;
}
