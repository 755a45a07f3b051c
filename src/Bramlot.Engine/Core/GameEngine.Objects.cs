using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Bramlot.Engine.Core;

// The scene graph: creating, finding, cloning, keeping and destroying objects.
public sealed partial class GameEngine
{
    private readonly List<SceneObject> objects = [];
    private readonly List<SceneObject> roots = [];
    private readonly List<DelayedDestroy> delayedDestroys = [];
    private bool objectsNeedCompaction;

    /// <summary>Every living object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Number of living objects.</summary>
    public int ObjectCount
    {
        get
        {
            var count = 0;
            foreach (var o in objects)
            {
                if (o.IsAlive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates an active object, at the root or under <paramref name="parent"/> (local values zero).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var o = new SceneObject(this, name);
        objects.Add(o);
        roots.Add(o);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorldPosition: false);
        }

        RefreshActivation(o);
        return o;
    }

    /// <summary>
    /// Finds an active object by name (ordinal). A name with '/' is a path from a root object,
    /// such as "Canvas/Pause Panel". Null when there is none.
    /// </summary>
    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var slash = name.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = name[..slash];
            foreach (var r in roots)
            {
                if (r.IsAlive && r.ActiveInHierarchy && r.Name == rootName)
                {
                    var t = r.Transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.SceneObject.ActiveInHierarchy)
                    {
                        return t.SceneObject;
                    }
                }
            }

            return null;
        }

        foreach (var o in objects)
        {
            if (o.IsAlive && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the scene, in creation order of the objects.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsAlive && (includeInactive || o.ActiveInHierarchy))
            {
                var c = o.GetComponent<T>();
                if (c is not null)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> in the scene to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // A sealed type has no subtypes: comparing each component's exact type finds the same
        // ones, far cheaper than a type test per component across the whole scene.
        var exact = typeof(T).IsSealed ? typeof(T) : null;
        foreach (var o in objects)
        {
            if (o.IsAlive && (includeInactive || o.ActiveInHierarchy))
            {
                if (exact is null)
                {
                    o.GetComponents(results);
                }
                else
                {
                    o.GetComponentsOfExactType(exact, results);
                }
            }
        }
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene (allocates a list).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    /// <summary>Keeps an object (its whole root hierarchy) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        o.Transform.Root.SceneObject.KeptAcrossLoads = true;
    }

    /// <summary>Destroys an object and everything below it now: OnDisable, then OnDestroy, and its routines stop.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(o);
        TearDown(o);
        o.Transform.DetachFromParentForDestroy();
        roots.Remove(o);
        objectsNeedCompaction = true;
        tickersNeedCompaction = true;
    }

    /// <summary>Destroys a component now; a transform is removed by destroying its object.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed)
        {
            return;
        }

        c.IsDestroyed = true;
        Routines.StopAll(c);
        if (c.IsEnabledInHierarchy)
        {
            c.IsEnabledInHierarchy = false;
            CallOnDisable(c);
        }

        if (c.IsAwake)
        {
            CallOnDestroy(c);
        }

        c.SceneObject.ComponentList.Remove(c);
        tickersNeedCompaction = true;
    }

    /// <summary>Destroys an object after <paramref name="delay"/> seconds of scaled time (at the end of that frame).</summary>
    public void Destroy(SceneObject? o, float delay)
    {
        if (o is not null && !o.IsDestroyed)
        {
            delayedDestroys.Add(new DelayedDestroy(o, null, Time.ScaledTotal + Math.Max(0f, delay)));
        }
    }

    /// <summary>Destroys a component after <paramref name="delay"/> seconds of scaled time (at the end of that frame).</summary>
    public void Destroy(Component? c, float delay)
    {
        if (c is not null && !c.IsDestroyed)
        {
            delayedDestroys.Add(new DelayedDestroy(null, c, Time.ScaledTotal + Math.Max(0f, delay)));
        }
    }

    /// <summary>
    /// Clones an object and everything below it: names, layers, active flags, local transforms
    /// and components with their field values. References that point into the cloned hierarchy
    /// are redirected to the clones; everything else is shared. The clone's root is named like
    /// the original with "(Clone)" appended and wakes once the whole copy is built.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot clone '{original.Name}': it was destroyed.", nameof(original));
        }

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clones = new List<(Component Clone, Component Original)>();

        var root = new SceneObject(this, original.Name + "(Clone)");
        objects.Add(root);
        roots.Add(root);
        root.SetActiveSelfQuietly(false);
        CopyInto(original, root, map, clones);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, keepWorldPosition: false);
        }

        RedirectReferences(clones, map);
        foreach (var (clone, source) in clones)
        {
            try
            {
                clone.OnCloned(source);
            }
            catch (Exception e)
            {
                Log.Exception(clone.TypeInfo.Name, e);
            }
        }

        root.SetActive(original.ActiveSelf);
        return root;
    }

    /// <summary>Clones an object and places the clone at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var clone = Instantiate(original, parent);
        clone.Transform.SetPositionAndRotation(position, rotation);
        return clone;
    }

    internal void OnParentChanged(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        if (o.Transform.Parent is null)
        {
            if (!roots.Contains(o))
            {
                roots.Add(o);
            }
        }
        else
        {
            roots.Remove(o);
        }
    }

    /// <summary>Destroys every root object that is not kept across loads (the scene loader's first step).</summary>
    internal void DestroySceneObjects()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count && !roots[i].KeptAcrossLoads)
            {
                Destroy(roots[i]);
            }
        }
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var child in o.Transform.Children)
        {
            MarkDestroyed(child.SceneObject);
        }
    }

    private void TearDown(SceneObject o)
    {
        o.ActiveInHierarchy = false;
        var components = RentComponentList();
        components.AddRange(o.ComponentList);
        foreach (var c in components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            c.IsDestroyed = true;
            Routines.StopAll(c);
            if (c.IsEnabledInHierarchy)
            {
                c.IsEnabledInHierarchy = false;
                CallOnDisable(c);
            }
        }

        foreach (var c in components)
        {
            if (c.IsAwake)
            {
                c.IsAwake = false;
                CallOnDestroy(c);
            }
        }

        ReturnComponentList(components);

        var children = transformListPool.Count > 0 ? transformListPool.Pop() : [];
        children.AddRange(o.Transform.Children);
        foreach (var child in children)
        {
            TearDown(child.SceneObject);
        }

        children.Clear();
        transformListPool.Push(children);
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
        {
            return;
        }

        var now = Time.ScaledTotal + 1e-6;
        for (var i = 0; i < delayedDestroys.Count; i++)
        {
            var d = delayedDestroys[i];
            if (d.Due > now)
            {
                continue;
            }

            delayedDestroys.RemoveAt(i--);
            if (d.Object is not null)
            {
                Destroy(d.Object);
            }
            else
            {
                Destroy(d.Component);
            }
        }
    }

    private void Compact()
    {
        Routines.Compact();
        CompactTickers();
        if (objectsNeedCompaction)
        {
            objects.RemoveAll(static o => o.IsDestroyed);
            objectsNeedCompaction = false;
        }
    }

    private void CopyInto(SceneObject source, SceneObject target, Dictionary<object, object> map, List<(Component, Component)> clones)
    {
        map[source] = target;
        map[source.Transform] = target.Transform;
        target.Layer = source.Layer;
        var t = target.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var clone = c.CloneUnattached();
            clone.Attach(target);
            target.ComponentList.Add(clone);
            map[c] = clone;
            clones.Add((clone, c));
        }

        foreach (var child in source.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed)
            {
                continue;
            }

            var childClone = new SceneObject(this, child.SceneObject.Name);
            objects.Add(childClone);
            childClone.SetActiveSelfQuietly(child.SceneObject.ActiveSelf);
            childClone.Transform.AttachQuietly(t);
            CopyInto(child.SceneObject, childClone, map, clones);
        }
    }

    private static void RedirectReferences(List<(Component Clone, Component Original)> clones, Dictionary<object, object> map)
    {
        foreach (var (clone, _) in clones)
        {
            foreach (var field in ReferenceFields(clone.GetType()))
            {
                var value = field.GetValue(clone);
                if (value is not null && map.TryGetValue(value, out var redirected))
                {
                    field.SetValue(clone, redirected);
                }
            }
        }
    }

    /// <summary>What cloning reads of a component type: its fields, whatever their access.</summary>
    internal const DynamicallyAccessedMemberTypes ClonedMembers = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> referenceFieldCache = new();

    // No factory delegate: the trimmer cannot follow an annotated type through one.
    private static FieldInfo[] ReferenceFields([DynamicallyAccessedMembers(ClonedMembers)] Type type)
    {
        if (referenceFieldCache.TryGetValue(type, out var known))
        {
            return known;
        }

        var fields = new List<FieldInfo>();
        for (var k = type; k is not null && k != typeof(Component); k = BaseComponentType(k))
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (!ft.IsValueType && ft != typeof(string) && !f.IsInitOnly
                    && (ft == typeof(object) || ft.IsInterface || ft == typeof(SceneObject) || ft == typeof(Transform) || typeof(Component).IsAssignableFrom(ft)))
                {
                    fields.Add(f);
                }
            }
        }

        return referenceFieldCache.GetOrAdd(type, [.. fields]);
    }

    // A component type's base class is Component or another component type, whose fields the
    // annotation on Component keeps as well: the trimmer does not carry private fields up to a
    // base class by itself.
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Every base class walked is Component or derives from it, and Component keeps the fields of every type derived from it.")]
    [return: DynamicallyAccessedMembers(ClonedMembers)]
    private static Type? BaseComponentType([DynamicallyAccessedMembers(ClonedMembers)] Type type) => type.BaseType;

    private readonly record struct DelayedDestroy(SceneObject? Object, Component? Component, double Due);
}
