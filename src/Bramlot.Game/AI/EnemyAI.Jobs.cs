using System.Collections;
using Bramlot.Engine.Core;

namespace Bramlot.Game.AI;

// The AI's manoeuvres run as jobs: small reusable state machines that one timed routine of the AI
// advances once a frame, after every component's tick, in the order they were started. A job
// behaves as a timed routine would (its first pass runs at once; it waits seconds of scaled time,
// a frame, or for a job it runs to end), but jobs come from a pool, so a decision allocates nothing.
public sealed partial class EnemyAI
{
    // The routine names the decisions report, by manoeuvre.
    private static readonly string[] manoeuvreNames =
    [
        "PerformIdleMovement", "SimulateStep", "PerformStepInDirection", "PerformStep",
        "PerformTacticalPositioning", "PerformEvasiveMovement", "PerformJump", "PerformDash",
        "MoveWhileDashing", "PerformApproachMovement", "PerformJumpDashApproach", "PerformJumpDashZigzag",
        "PerformMultipleAirDash", "PerformJumpingZigzagApproach", "PerformAggressiveApproach",
        "PerformSaberAttack", "PerformPredictiveBeamAttack", "Steer",
    ];

    // Jobs made with the AI: a manoeuvre runs with its child and the steering, and decisions
    // overlap, but never more than this, so neither the pool nor the list grows in a battle.
    private const int PreparedJobs = 16;

    private readonly List<Job> jobs = new(PreparedJobs);
    private readonly Stack<Job> jobPool = PrepareJobs();
    private Routine? jobDriver;

    /// <summary>The AI's repertoire: each a short scripted sequence of the Gear's commands.</summary>
    internal enum Manoeuvre
    {
        IdleMovement,
        SimulateStep,
        StepInDirection,
        Step,
        TacticalPositioning,
        EvasiveMovement,
        Jump,
        Dash,
        MoveWhileDashing,
        ApproachMovement,
        JumpDashApproach,
        JumpDashZigzag,
        MultipleAirDash,
        JumpingZigzagApproach,
        AggressiveApproach,
        SaberAttack,
        PredictiveBeamAttack,
        Steer,
    }

    /// <summary>Starts <paramref name="manoeuvre"/> (its first pass runs at once) and returns a handle that says whether it still runs.</summary>
    internal JobHandle StartManoeuvre(Manoeuvre manoeuvre, System.Numerics.Vector3 direction = default, float duration = 0f)
    {
        var job = NewJob(manoeuvre, direction, duration);
        var handle = new JobHandle(job, job.Generation);
        if (Step(job))
        {
            Free(job);
        }
        else
        {
            jobs.Add(job);
            EnsureJobDriver();
        }

        return handle;
    }

    private static Stack<Job> PrepareJobs()
    {
        var pool = new Stack<Job>(PreparedJobs);
        for (var i = 0; i < PreparedJobs; i++)
        {
            pool.Push(new Job());
        }

        return pool;
    }

    private static string NameOf(Manoeuvre manoeuvre) => manoeuvreNames[(int)manoeuvre];

    private void StartDecided(Manoeuvre manoeuvre)
    {
        DecisionProbe?.Invoke(NameOf(manoeuvre));
        StartManoeuvre(manoeuvre);
    }

    private Job NewJob(Manoeuvre manoeuvre, System.Numerics.Vector3 direction, float duration)
    {
        var job = jobPool.Count > 0 ? jobPool.Pop() : new Job();
        job.Begin(manoeuvre, direction, duration);
        return job;
    }

    private void Free(Job job)
    {
        if (job.Child is { } child)
        {
            job.Child = null;
            Free(child);
        }

        job.End();
        jobPool.Push(job);
    }

    private void EnsureJobDriver()
    {
        if ((jobDriver is null || jobDriver.IsDone) && SceneObject.ActiveInHierarchy)
        {
            jobDriver = StartRoutine(DriveJobs());
        }
    }

    // One timed routine for all the jobs: each frame, every job started before this pass goes on
    // where it waits; the ones that end go back to the pool. A frame that took no time (the pause,
    // the continue dialog) moves no job on: a steer that waits a frame would otherwise go on
    // walking the Gear while the battle stands still.
    private IEnumerator DriveJobs()
    {
        while (true)
        {
            if (Time.DeltaTime <= 0f)
            {
                yield return null;
                continue;
            }

            var count = jobs.Count;
            var ended = false;
            for (var i = 0; i < count; i++)
            {
                var job = jobs[i];
                if (job.IsRunning && Resume(job))
                {
                    job.IsRunning = false;
                    ended = true;
                }
            }

            if (ended)
            {
                var kept = 0;
                for (var i = 0; i < jobs.Count; i++)
                {
                    var job = jobs[i];
                    if (job.IsRunning)
                    {
                        jobs[kept++] = job;
                    }
                    else
                    {
                        Free(job);
                    }
                }

                jobs.RemoveRange(kept, jobs.Count - kept);
            }

            yield return null;
        }
    }

    /// <summary>Goes on with <paramref name="job"/> if its wait is over; true once it has ended.</summary>
    private bool Resume(Job job)
    {
        if (job.Child is { } child)
        {
            if (!Resume(child))
            {
                return false;
            }

            job.Child = null;
            Free(child);
            return Step(job);
        }

        if (Time.FrameCount < job.WakeFrame || !Time.HasElapsed(Time.NowExact - job.WaitedFrom, job.WaitFor))
        {
            return false;
        }

        return Step(job);
    }

    /// <summary>Runs <paramref name="job"/> from where it stands to its next wait; true once it has ended.</summary>
    private bool Step(Job job) => job.Manoeuvre switch
    {
        Manoeuvre.IdleMovement => StepIdleMovement(job),
        Manoeuvre.SimulateStep => StepSimulateStep(job),
        Manoeuvre.StepInDirection => StepStepInDirection(job),
        Manoeuvre.Step => StepStep(job),
        Manoeuvre.TacticalPositioning => StepTacticalPositioning(job),
        Manoeuvre.EvasiveMovement => StepEvasiveMovement(job),
        Manoeuvre.Jump => StepJump(job),
        Manoeuvre.Dash => StepDash(job),
        Manoeuvre.MoveWhileDashing or Manoeuvre.Steer => StepSteer(job),
        Manoeuvre.ApproachMovement => StepApproachMovement(job),
        Manoeuvre.JumpDashApproach => StepJumpDashApproach(job),
        Manoeuvre.JumpDashZigzag => StepJumpDashZigzag(job),
        Manoeuvre.MultipleAirDash => StepMultipleAirDash(job),
        Manoeuvre.JumpingZigzagApproach => StepJumpingZigzagApproach(job),
        Manoeuvre.AggressiveApproach => StepAggressiveApproach(job),
        Manoeuvre.SaberAttack => StepSaberAttack(job),
        _ => StepPredictiveBeamAttack(job),
    };

    /// <summary>Waits <paramref name="seconds"/> of scaled time, then goes on at <paramref name="next"/>.</summary>
    private bool Wait(Job job, float seconds, int next)
    {
        job.Phase = next;
        job.WakeFrame = Time.FrameCount + 1;
        job.WaitedFrom = Time.NowExact;
        job.WaitFor = seconds;
        return false;
    }

    /// <summary>Waits for the next frame, then goes on at <paramref name="next"/>.</summary>
    private bool NextFrame(Job job, int next)
    {
        job.Phase = next;
        job.WakeFrame = Time.FrameCount + 1;
        job.WaitedFrom = Time.NowExact;
        job.WaitFor = 0f;
        return false;
    }

    /// <summary>Runs <paramref name="manoeuvre"/> to its end, then goes on at <paramref name="next"/> in the same pass.</summary>
    private bool Run(Job job, Manoeuvre manoeuvre, int next, System.Numerics.Vector3 direction = default, float duration = 0f, bool release = false)
    {
        job.Phase = next;
        var child = NewJob(manoeuvre, direction, duration);
        child.Flag = release;
        if (Step(child))
        {
            Free(child);
            return Step(job);
        }

        job.Child = child;
        return false;
    }

    /// <summary>Hands the AI back to Combat and ends.</summary>
    private bool BackToCombat()
    {
        currentState = AIState.Combat;
        return true;
    }

    /// <summary>Whether a started manoeuvre still runs.</summary>
    internal readonly record struct JobHandle(Job Job, int Generation)
    {
        public bool IsRunning => Job.Generation == Generation && Job.IsRunning;
    }

    /// <summary>One running manoeuvre: where it stands, what it waits for, and its locals.</summary>
    internal sealed class Job
    {
        public Manoeuvre Manoeuvre { get; private set; }

        public int Generation { get; private set; }

        public bool IsRunning { get; set; }

        public int Phase { get; set; }

        public long WakeFrame { get; set; }

        // A timed wait: from when, on the scene's exact clock, and for how long (0 for a frame).
        // The float clock would step in whole 61 µs late in a long battle, more than a wait's
        // allowance.
        public double WaitedFrom { get; set; }

        public float WaitFor { get; set; }

        public Job? Child { get; set; }

        // Locals of the routines: a direction, a duration, elapsed and total times, a side flag, a counter, a distance.
        public System.Numerics.Vector3 Direction { get; set; }

        public float Duration { get; set; }

        public float Elapsed { get; set; }

        public float Total { get; set; }

        public bool Flag { get; set; }

        public int Count { get; set; }

        public float Distance { get; set; }

        public Combat.SaberAttack? Saber { get; set; }

        public void Begin(Manoeuvre manoeuvre, System.Numerics.Vector3 direction, float duration)
        {
            Manoeuvre = manoeuvre;
            Generation++;
            IsRunning = true;
            Phase = 0;
            WakeFrame = 0;
            WaitedFrom = 0;
            WaitFor = 0f;
            Child = null;
            Direction = direction;
            Duration = duration;
            Elapsed = 0f;
            Total = 0f;
            Flag = false;
            Count = 0;
            Distance = 0f;
            Saber = null;
        }

        public void End()
        {
            IsRunning = false;
            Child = null;
            Saber = null;
        }
    }
}
