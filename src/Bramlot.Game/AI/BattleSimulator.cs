using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.AI;

/// <summary>How one simulated battle came out.</summary>
public enum BattleOutcome
{
    /// <summary>The player's side won.</summary>
    PlayerWin,

    /// <summary>The enemy's side won.</summary>
    PlayerLose,

    /// <summary>The battle ended and called it a draw.</summary>
    Draw,

    /// <summary>The battle did not end within the cap on simulated time.</summary>
    Stalled,

    /// <summary>The battle could not be run (an exception escaped a frame, or the scene lacks its Gears or referee).</summary>
    Failed,
}

/// <summary>What a simulated battle is: the battle itself (its seed, each side's pilot), the cap on simulated time and how the engine runs.</summary>
public sealed record BattleSetup
{
    /// <summary>The seed a battle without one of its own runs with.</summary>
    public const int DefaultSeed = 1;

    /// <summary>
    /// The battle: the computer opponent on both Gears (seeded with <see cref="BattleOptions.Seed"/>,
    /// or <see cref="DefaultSeed"/> when that is null; the same seed replays the same battle frame for
    /// frame). By default both sides play at Normal.
    /// </summary>
    public BattleOptions Battle { get; init; } = BattleOptions.Watch(EnemyAI.Difficulty.Normal, EnemyAI.Difficulty.Normal);

    /// <summary>The seed the battle runs with.</summary>
    public int Seed => Battle.Seed ?? DefaultSeed;

    /// <summary>Seconds of battle after which a battle that has not ended counts as stalled.</summary>
    public float MaxSeconds { get; init; } = BattleSimulator.DefaultMaxSeconds;

    /// <summary>Seconds of game time per frame.</summary>
    public float FrameDelta { get; init; } = 1f / 60f;

    /// <summary>
    /// True (the default) runs the engine as one nothing will ever draw: no UI layout, particles
    /// that only live and die, no trail points. False runs every frame as a drawn game would; the
    /// battle comes out the same either way.
    /// </summary>
    public bool NeverDrawn { get; init; } = true;

    /// <summary>
    /// True (the default) runs the engine as one nobody listens to: its music is silence of the
    /// same lengths instead of being made. False plays the game's own music; the battle comes out
    /// the same either way.
    /// </summary>
    public bool NeverHeard { get; init; } = true;
}

/// <summary>One simulated battle's result and counts. Index 0 of the per-side arrays is the player's Gear, 1 the enemy's.</summary>
public sealed record BattleReport
{
    public int Seed { get; init; }

    public BattleOutcome Outcome { get; init; }

    /// <summary>Seconds of scaled game time from the scene's start to the end (or to the cap).</summary>
    public float BattleSeconds { get; init; }

    /// <summary>The "BattleTime" the battle stored, or null when it stored none.</summary>
    public int? StoredBattleTime { get; init; }

    /// <summary>The "BattleResult" the battle stored, or null when it stored none.</summary>
    public int? StoredResult { get; init; }

    public long Frames { get; init; }

    /// <summary>Hits each side landed (hit point losses of the other side).</summary>
    public int[] Hits { get; init; } = new int[2];

    /// <summary>Beam shots each side fired.</summary>
    public int[] BeamsFired { get; init; } = new int[2];

    /// <summary>Saber strike sequences each side began.</summary>
    public int[] SaberStrikes { get; init; } = new int[2];

    /// <summary>Lives each side had left at the end (-1 for a Gear without lives).</summary>
    public int[] LivesLeft { get; init; } = new int[2];

    /// <summary>Error-level log lines (exceptions included).</summary>
    public int ErrorLines { get; init; }

    /// <summary>Exceptions: the ones the engine caught and logged, and one that escaped a frame.</summary>
    public int Exceptions { get; init; }

    /// <summary>The first error line or escaped exception, for the report; null when there was none.</summary>
    public string? FirstError { get; init; }

    /// <summary>A hash of the final state (both Gears' lives, positions, facings, hit points, gauges, states and the battle time): equal runs give equal digests.</summary>
    public ulong Digest { get; init; }

    /// <summary>True when the battle ended with a stored result and logged no error.</summary>
    public bool IsClean => Outcome is BattleOutcome.PlayerWin or BattleOutcome.PlayerLose or BattleOutcome.Draw
        && StoredResult is not null && ErrorLines == 0 && Exceptions == 0;
}

/// <summary>
/// Runs complete battles with no window and no sound device at full speed, the computer opponent
/// flying both Gears: the battle scene as the game builds it in watch mode, on a headless engine
/// seeded per battle. A battle ends when the referee says it has ended, or when a Gear's last life
/// is gone (the player's loss waits on the continue dialog, which nobody answers here), however
/// many lives that took, and then has stored its result; one that runs past the cap on simulated
/// time is stalled.
/// </summary>
public static class BattleSimulator
{
    /// <summary>Default cap on simulated seconds per battle.</summary>
    public const float DefaultMaxSeconds = 900f;

    // After the referee calls the end, the stored result may follow a little later (the lives'
    // own ending); this many frames are given for it.
    private const int ResultGraceFrames = 120;

    /// <summary>Runs one battle and reports it.</summary>
    public static BattleReport Run(BattleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var counter = new ErrorCounter();
        using var host = new HeadlessHost(setup.FrameDelta, setup.Seed, e => GameScenes.Register(e, setup.Battle), neverDrawn: setup.NeverDrawn, settingsInMemory: true, neverHeard: setup.NeverHeard);
        var engine = host.Engine;
        engine.Log.AddSink(counter);
        var watch = new BattleWatch();
        string? escaped = null;
        try
        {
            host.LoadScene(SceneNames.BattleScene);
            if (!watch.Attach(engine))
            {
                return Report(setup, BattleOutcome.Failed, engine, watch, counter, "the battle scene has no two Gears with their computer opponents");
            }

            var outcome = RunToEnd(host, watch, setup);
            return Report(setup, outcome, engine, watch, counter, null);
        }
        catch (Exception e)
        {
            escaped = e.GetType().Name + ": " + e.Message;
        }

        return Report(setup, BattleOutcome.Failed, engine, watch, counter, escaped);
    }

    private static BattleOutcome RunToEnd(HeadlessHost host, BattleWatch watch, BattleSetup setup)
    {
        var engine = host.Engine;
        var time = engine.Time;
        var settings = engine.Settings;
        while (true)
        {
            host.Step();
            watch.Sample();
            var manager = GameManager.Instance;
            if (manager is null)
            {
                return BattleOutcome.Failed;
            }

            // The battle is over once the referee calls it or a Gear's last life is gone (the
            // player's continue dialog may still be counting down then).
            if (manager.gameEnded || watch.LostAllLives >= 0)
            {
                // Counted in frames: the continue dialog may have stopped the scaled clock.
                for (var frame = 0; !settings.HasKey(SettingKeys.BattleResult) && frame < ResultGraceFrames; frame++)
                {
                    host.Step();
                    watch.Sample();
                }

                // The referee's verdict when it has one; until the continue dialog gives up, the
                // side whose lives ran out has lost.
                return manager.gameEnded ? manager.currentState switch
                {
                    GameManager.GameState.PlayerWin => BattleOutcome.PlayerWin,
                    GameManager.GameState.PlayerLose => BattleOutcome.PlayerLose,
                    _ => BattleOutcome.Draw,
                }
                : watch.LostAllLives == 0 ? BattleOutcome.PlayerLose : BattleOutcome.PlayerWin;
            }

            if (time.Now >= setup.MaxSeconds)
            {
                return BattleOutcome.Stalled;
            }
        }
    }

    private static BattleReport Report(BattleSetup setup, BattleOutcome outcome, GameEngine engine, BattleWatch watch, ErrorCounter counter, string? escaped)
    {
        var settings = engine.Settings;
        return new BattleReport
        {
            Seed = setup.Seed,
            Outcome = outcome,
            BattleSeconds = engine.Time.Now,
            StoredBattleTime = settings.HasKey(SettingKeys.BattleTime) ? settings.GetInt(SettingKeys.BattleTime) : null,
            StoredResult = settings.HasKey(SettingKeys.BattleResult) ? settings.GetInt(SettingKeys.BattleResult) : null,
            Frames = engine.Time.FrameCount,
            Hits = [watch.HitsTaken[1], watch.HitsTaken[0]],
            BeamsFired = [watch.BeamsFired[0], watch.BeamsFired[1]],
            SaberStrikes = [watch.SaberStrikes[0], watch.SaberStrikes[1]],
            LivesLeft = [watch.LivesLeft(0), watch.LivesLeft(1)],
            ErrorLines = counter.Errors,
            Exceptions = counter.Exceptions + (escaped is null ? 0 : 1),
            FirstError = counter.First ?? escaped,
            Digest = watch.Digest(engine),
        };
    }

    /// <summary>Counts what the battle's two Gears do, from their own events and states.</summary>
    private sealed class BattleWatch
    {
        private readonly GearController?[] gears = new GearController?[2];
        private readonly LivesController?[] lives = new LivesController?[2];
        private readonly float[] lastHP = new float[2];
        private readonly int[] lastAmmo = new int[2];
        private readonly bool[] wasAttacking = new bool[2];

        public int[] HitsTaken { get; } = new int[2];

        public int[] BeamsFired { get; } = new int[2];

        public int[] SaberStrikes { get; } = new int[2];

        /// <summary>The side (0 the player's, 1 the enemy's) whose last life went first, or -1.</summary>
        public int LostAllLives { get; private set; } = -1;

        public int LivesLeft(int side) => lives[side] is { IsAlive: true } l ? l.GetCurrentLives() : -1;

        public bool Attach(GameEngine engine)
        {
            var player = engine.Find(BattleScene.PlayerGearName)?.GetComponent<GearController>();
            var enemy = engine.Find(BattleScene.EnemyGearName)?.GetComponent<GearController>();
            var playerAI = player?.GetComponent<EnemyAI>();
            if (player is null || enemy is null || playerAI is null || enemy.GetComponent<EnemyAI>() is null)
            {
                return false;
            }

            gears[0] = player;
            gears[1] = enemy;
            for (var i = 0; i < 2; i++)
            {
                var side = i;
                lastHP[i] = float.NaN;
                lastAmmo[i] = -1;
                gears[i]!.OnHPChanged += (current, _) =>
                {
                    if (current < lastHP[side])
                    {
                        HitsTaken[side]++;
                    }

                    lastHP[side] = current;
                };
                lives[i] = gears[i]!.GetComponent<LivesController>();
                if (lives[i] is { } l)
                {
                    l.OnAllLivesLost += () =>
                    {
                        if (LostAllLives < 0)
                        {
                            LostAllLives = side;
                        }
                    };
                }

                gears[i]!.OnBeamAmmoChanged += (current, _) =>
                {
                    if (lastAmmo[side] >= 0 && current < lastAmmo[side])
                    {
                        BeamsFired[side]++;
                    }

                    lastAmmo[side] = current;
                };
            }

            return true;
        }

        /// <summary>Looks at the Gears after a frame: a saber that has begun attacking since the last frame is one strike.</summary>
        public void Sample()
        {
            for (var i = 0; i < 2; i++)
            {
                var saber = gears[i]?.saberAttack;
                var attacking = saber is { IsAlive: true } && saber.IsAttacking();
                if (attacking && !wasAttacking[i])
                {
                    SaberStrikes[i]++;
                }

                wasAttacking[i] = attacking;
            }
        }

        public ulong Digest(GameEngine engine)
        {
            var hash = new StateDigest();
            hash.Add(engine.Time.Now);
            hash.Add(engine.Time.FrameCount);
            for (var side = 0; side < 2; side++)
            {
                var gear = gears[side];
                if (gear is null || !gear.IsAlive)
                {
                    hash.Add(-1L);
                    continue;
                }

                hash.Add(LivesLeft(side));

                var p = gear.Transform.Position;
                var r = gear.Transform.Rotation;
                hash.Add(p.X);
                hash.Add(p.Y);
                hash.Add(p.Z);
                hash.Add(r.X);
                hash.Add(r.Y);
                hash.Add(r.Z);
                hash.Add(r.W);
                hash.Add(gear.CurrentHP);
                hash.Add(gear.CurrentBoostGauge);
                hash.Add(gear.CurrentBeamAmmo);
                hash.Add((int)gear.CurrentMovementState);
            }

            return hash.Value;
        }
    }

    /// <summary>FNV-1a over the exact bits of what it is given.</summary>
    private struct StateDigest
    {
        private ulong value;
        private bool started;

        public readonly ulong Value => started ? value : 14695981039346656037UL;

        public void Add(float f) => Add((long)BitConverter.SingleToInt32Bits(f));

        public void Add(int i) => Add((long)i);

        public void Add(long bits)
        {
            if (!started)
            {
                value = 14695981039346656037UL;
                started = true;
            }

            for (var i = 0; i < 8; i++)
            {
                value ^= (ulong)((bits >> (i * 8)) & 0xFF);
                value *= 1099511628211UL;
            }
        }
    }

    /// <summary>Counts error lines and caught exceptions, keeping the first line.</summary>
    private sealed class ErrorCounter : ILogSink
    {
        public int Errors { get; private set; }

        public int Exceptions { get; private set; }

        public string? First { get; private set; }

        public void Write(in LogEntry entry)
        {
            if (entry.Level != LogLevel.Error)
            {
                return;
            }

            Errors++;
            First ??= entry.Message;

            // A caught exception is logged as its type and message followed by its stack.
            if (entry.Message.Contains("Exception", StringComparison.Ordinal) && entry.Message.Contains("\n   at ", StringComparison.Ordinal))
            {
                Exceptions++;
            }
        }
    }
}
