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
