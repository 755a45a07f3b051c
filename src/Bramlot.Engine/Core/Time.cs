namespace Bramlot.Engine.Core;

/// <summary>
/// The engine's clocks. Scaled time ("now" and the frame delta) stands still at time scale 0;
/// real time ignores the time scale. Only the engine advances them, once per frame, from the
/// real delta the host hands to <see cref="GameEngine.Tick"/>: nothing here reads a wall clock.
/// </summary>
public sealed class Time
{
    /// <summary>Length of one fixed step in seconds of scaled time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Largest real delta one frame may advance, so a stalled window does not teleport anything.</summary>
    public const float MaxDelta = 1f / 3f;

    private float timeScale = 1f;
    private double now;

    /// <summary>Seconds of scaled time since the active scene was loaded ("now").</summary>
    public float Now => (float)now;

    /// <summary>
    /// <see cref="Now"/> at full precision: the exact sum of the frame deltas since the scene was
    /// loaded. A wait timed from it stays exact however long the scene has run, where
    /// <see cref="Now"/> (a float) steps in whole 61 µs late in a 15-minute battle.
    /// </summary>
    public double NowExact => now;

    /// <summary>Scaled delta of the current frame; inside a fixed step, the fixed delta.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled delta of the current frame, also inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds since the engine started, capped frame by frame like <see cref="RealDeltaTime"/>.</summary>
    public float RealTime => (float)RealTotal;

    /// <summary>Real delta of the current frame (capped at <see cref="MaxDelta"/>, never negative).</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Fixed step length: 0.02 s of scaled time.</summary>
    public float FixedDeltaTime => FixedStep;

    /// <summary>True while the engine runs the fixed steps of a frame.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Frames started since the engine was created; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier from real to scaled time. 0 freezes scaled time and fixed steps; negative values read as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// How far short of a wait of <paramref name="seconds"/> a clock may fall and still count as
    /// having reached it: frame deltas and waits are floats, so 0.02 s is a hair under 0.02 and
    /// 0.2 s a hair over 0.2, and the sum of ten 0.02 s frames falls a few parts in 10^8 short of
    /// 0.2 s. The allowance is a part in a million of the wait (and a microsecond), far larger
    /// than that shortfall and far smaller than any frame.
    /// </summary>
    /// <param name="seconds">The length of the wait.</param>
    /// <returns>The allowance in seconds.</returns>
    public static double WaitTolerance(double seconds) => 1e-6 * (1.0 + Math.Abs(seconds));

    /// <summary>
    /// True once <paramref name="elapsed"/> seconds, added up from frame deltas, have reached a
    /// wait of <paramref name="seconds"/>: so a wait that is a whole number of frames ends on
    /// exactly that frame, and any other on the first frame at which its time has passed. Add the
    /// deltas up in a double: a float sum loses more than the allowance within a few seconds.
    /// </summary>
    /// <param name="elapsed">Seconds counted so far.</param>
    /// <param name="seconds">The length of the wait.</param>
    /// <returns>Whether the wait is over.</returns>
    public static bool HasElapsed(double elapsed, double seconds) => elapsed + WaitTolerance(seconds) >= seconds;

    /// <summary>Advances the clocks by one frame and returns the scaled delta.</summary>
    internal float BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        RealDeltaTime = MathF.Min(realDelta, MaxDelta);
        RealTotal += RealDeltaTime;
        FrameDeltaTime = RealDeltaTime * timeScale;
        now += FrameDeltaTime;
        ScaledTotal += FrameDeltaTime;
        FrameCount++;
        return FrameDeltaTime;
    }

    /// <summary>Scaled seconds since the engine started; unlike <see cref="Now"/> it is not reset by scene loads.</summary>
    internal double ScaledTotal { get; private set; }

    /// <summary>Real seconds since the engine started, at full precision.</summary>
    internal double RealTotal { get; private set; }

    /// <summary>Resets the scene clock; the scene loader calls it.</summary>
    internal void ResetSceneClock() => now = 0;
}
