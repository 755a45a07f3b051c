using Bramlot.Engine.Core;

namespace Bramlot.Engine.Advertising;

/// <summary>Runs the simulated SDK's delayed callbacks by real time, so they arrive during a pause too.</summary>
internal sealed class SimulatedAdRunner : Component
{
    private readonly List<(float Due, Action Action)> pending = [];
    private readonly List<Action> due = [];

    public void Schedule(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Add((Time.RealTime + MathF.Max(0f, seconds), action));
    }

    protected internal override void Tick()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var now = Time.RealTime;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due <= now)
            {
                due.Add(pending[i].Action);
                pending.RemoveAt(i);
                i--;
            }
        }

        // A callback may schedule more; those wait for a later frame.
        foreach (var action in due)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(nameof(SimulatedAdService), e);
            }
        }

        due.Clear();
    }
}
