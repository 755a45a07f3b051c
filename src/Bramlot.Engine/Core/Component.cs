using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the lifecycle methods
/// in the order of <see cref="GameEngine.Tick"/>: <see cref="Awake"/> when added to an active
/// object (or when the object first becomes active), <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> on every change of the enabled-in-hierarchy state,
/// <see cref="Start"/> before the first tick, then <see cref="FixedTick"/>,
/// <see cref="Tick"/> and <see cref="LateTick"/>, and <see cref="OnDestroy"/> at destruction.
/// An exception thrown from any of them is logged with the class name and the frame goes on.
/// </summary>
// The engine reads every component type's methods (which frame calls it overrides) and fields
// (the references a clone redirects) by reflection: kept for every type derived from this one
// when the game is trimmed or compiled ahead of time.
[DynamicallyAccessedMembers(ComponentTypeInfo.ReadMembers | GameEngine.ClonedMembers)]
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? NotAttached();

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine this component runs in.</summary>
    public GameEngine Engine => SceneObject.Engine;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The component's own enabled flag. A disabled component gets no ticks; its routines go on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (sceneObject is not null)
            {
                Engine.RefreshEnabled(this);
            }
        }
    }

    /// <summary>True when the component is enabled, awake and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledInHierarchy;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>False once the component (or its object) has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>The engine's clocks.</summary>
    protected Time Time => Engine.Time;

    /// <summary>The engine's log.</summary>
    protected Log Log => Engine.Log;

    /// <summary>The engine's one random source.</summary>
    protected RandomSource Random => Engine.Random;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledInHierarchy { get; set; }

    internal bool IsPendingStart { get; set; }

    internal int RunningRoutines { get; set; }

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    /// <summary>The first living component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Looks up a component on the same object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a timed routine owned by this component. Its first pass runs inside this call.
    /// On an inactive object nothing runs: a warning is logged and a finished routine returned.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// Starts a timed routine like <see cref="StartRoutine"/> for a caller that keeps no handle to
    /// it: it runs the same way and in the same order, and stops with its component or object,
    /// but the engine reuses its record once it has ended, so starting one again and again costs
    /// no new record.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => Engine.Routines.StartDetached(this, routine);

    /// <summary>Stops one routine of this component; the routines it waits for run on.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            Engine.Routines.Stop(routine);
        }
    }

    /// <summary>
    /// Stops the running routine of this component whose body is <paramref name="body"/> (one
    /// started without a handle, for instance); nothing when none runs it. The routines it waits
    /// for run on.
    /// </summary>
    public void StopRoutine(IEnumerator? body)
    {
        if (body is not null)
        {
            Engine.Routines.Stop(this, body);
        }
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <inheritdoc />
    public override string ToString() => sceneObject is null ? GetType().Name : $"{GetType().Name} on {sceneObject.Name}";

    /// <summary>Called once when the component wakes, before any other call.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called when the component becomes enabled in the hierarchy.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once, before the component's first tick.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called every 0.02 s of scaled time, before the frame tick.</summary>
    protected internal virtual void FixedTick()
    {
    }

    /// <summary>Called once a frame.</summary>
    protected internal virtual void Tick()
    {
    }

    /// <summary>Called once a frame after every tick and routine.</summary>
    protected internal virtual void LateTick()
    {
    }

    /// <summary>Called when the component stops being enabled in the hierarchy.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called on a fresh clone after its fields were copied from <paramref name="original"/> and its
    /// references to objects of the cloned hierarchy were redirected to the clones. Override to
    /// give the clone its own copies of mutable collections.
    /// </summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    // Apart from the getter, so that the getter stays small enough to be inlined wherever it is read.
    [DoesNotReturn]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    internal Component CloneUnattached()
    {
        var clone = (Component)MemberwiseClone();
        clone.sceneObject = null;
        clone.IsDestroyed = false;
        clone.IsAwake = false;
        clone.IsStarted = false;
        clone.IsEnabledInHierarchy = false;
        clone.IsPendingStart = false;
        clone.RunningRoutines = 0;
        return clone;
    }
}
