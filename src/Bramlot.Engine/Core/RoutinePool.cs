namespace Bramlot.Engine.Core;

/// <summary>
/// Bodies of one kind of <see cref="ReusableRoutine"/>, ready to run again: <see cref="Take"/> gives
/// a spare one (or makes one when all are running) and the engine puts it back when its routine
/// ends, so starting the routine over and over allocates nothing once as many have run side by
/// side as ever will.
/// </summary>
/// <typeparam name="T">The kind of body.</typeparam>
public sealed class RoutinePool<T> : IRoutinePool
    where T : ReusableRoutine
{
    private readonly Stack<T> spare = new();
    private readonly Func<T> create;

    /// <summary>Creates a pool that makes its bodies with <paramref name="create"/>.</summary>
    /// <param name="create">Makes a new body when no spare one is left.</param>
    /// <param name="prepared">Bodies made at once, for routines known to run side by side.</param>
    public RoutinePool(Func<T> create, int prepared = 0)
    {
        ArgumentNullException.ThrowIfNull(create);
        this.create = create;
        for (var i = 0; i < prepared; i++)
        {
            spare.Push(create());
        }
    }

    /// <summary>Number of bodies waiting to run again.</summary>
    public int SpareCount => spare.Count;

    /// <summary>A body ready to be set up and started; it comes back to this pool when its routine ends.</summary>
    /// <returns>A spare body, or a new one when every body is running.</returns>
    public T Take()
    {
        var body = spare.Count > 0 ? spare.Pop() : create();
        body.TakenFrom(this);
        return body;
    }

    void IRoutinePool.Return(ReusableRoutine body) => spare.Push((T)body);
}

/// <summary>Takes back the bodies it gave out.</summary>
internal interface IRoutinePool
{
    void Return(ReusableRoutine body);
}
