using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Game.AI;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Scenes;

/// <summary>
/// The battle's frame allocates nothing once warm: the garbage collector never has to stop a
/// battle. Allocation counts are exact, so this holds frame by frame, unlike a timing.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class BattleAllocationTests
{
    [Fact]
    public void Six_hundred_battle_frames_with_both_Gears_on_the_move_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 7, registerScenes: e => GameScenes.Register(e));
        host.LoadScene(SceneNames.BattleScene);
        var manager = GameManager.Instance!;
        host.RunUntil(() => !manager.isCountdown, 6f, "the end of the countdown");
        foreach (var gear in host.Engine.FindObjectsOfType<GearController>())
        {
            // Only walking: the opponent's decisions start routines and its attacks make shots
            // and effects, which are objects by nature (measured by the AI benchmark); here both
            // Gears walk under held pads instead, with everything else of the battle on.
            if (gear.GetComponent<EnemyAI>() is { } ai)
            {
                ai.Enabled = false;
            }

            gear.SceneObject.AddComponent<Circler>().gear = gear;
        }

        // Warm: every list at its size, every text and font size seen, the camera settled.
        host.StepSeconds(5f);

        // The clock far past its first ten minutes: every second shows a text never shown before.
        var timer = host.Engine.FindObjectOfType<BattleTimer>()!;
        timer.elapsedTime = 3595.5f;
        host.StepSeconds(1f);

        var perFrame = new long[600];
        for (var i = 0; i < perFrame.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var allocating = perFrame.Select((bytes, frame) => (bytes, frame)).Where(x => x.bytes > 0).Take(10).ToList();
        Assert.True(allocating.Count == 0, "frames that allocated (bytes at frame): " + string.Join(", ", allocating.Select(x => $"{x.bytes} at {x.frame}")));
        Assert.All(host.Engine.FindObjectsOfType<GearController>(), g => Assert.Equal(GearController.MovementState.Walking, g.GetMovementState()));
        Assert.Equal("3606s", timer.timerText!.Text);
    }

    [Fact]
    public void Deaths_explosions_and_respawns_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 7, registerScenes: e => GameScenes.Register(e, BattleOptions.Watch()));
        host.LoadScene(SceneNames.BattleScene);
        var manager = GameManager.Instance!;
        host.RunUntil(() => !manager.isCountdown, 6f, "the end of the countdown");
        foreach (var ai in host.Engine.FindObjectsOfType<EnemyAI>())
        {
            ai.isAggressive = false;
            ai.Enabled = false;
        }

        var lives = host.Engine.FindObjectsOfType<LivesController>();
        var respawns = 0;
        foreach (var l in lives)
        {
            // Lives enough for every death here: the battle never ends.
            l.maxLives = 100;
            l.currentLives = 100;
            l.OnRespawned += () => respawns++;
        }

        // One life's cycle for each Gear in turn: destroyed, exploding, hidden, back, protected.
        long[] Cycles(int count)
        {
            var perFrame = new List<long>();
            for (var c = 0; c < count; c++)
            {
                foreach (var l in lives)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    l.LoseLifeForTest();
                    perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                    for (var i = 0; i < 300; i++)
                    {
                        before = GC.GetAllocatedBytesForCurrentThread();
                        host.Step();
                        perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                    }
                }
            }

            return [.. perFrame];
        }

        // Warm: the first deaths make what every later one reuses (and the first texts).
        Cycles(3);
        host.LogSink.EnsureCapacity(host.LogSink.Entries.Count + 10_000);
        respawns = 0;
        var livesBefore = lives.Select(l => l.currentLives).ToList();

        var measured = Cycles(2);

        var allocating = measured.Select((bytes, frame) => (bytes, frame)).Where(x => x.bytes > 0).Take(10).ToList();
        Assert.True(allocating.Count == 0, "frames that allocated (bytes at frame): " + string.Join(", ", allocating.Select(x => $"{x.bytes} at {x.frame}")));
        Assert.Equal(4, respawns);
        Assert.Equal(livesBefore.Select(n => n - 2), lives.Select(l => l.currentLives));
        Assert.All(lives, l => Assert.False(l.IsRespawning()));
    }

    [Fact]
    public void Six_hundred_frames_of_two_computer_opponents_fighting_allocate_nothing_once_warm()
    {
        // A seed whose 600 frames after the warm-up hold shots, saber strikes and hits (seed 7's
        // held no strike once the computer on the player's Gear flew it as the enemy's is flown).
        using var host = new HeadlessHost(1f / 60f, seed: 10, registerScenes: e => GameScenes.Register(e, BattleOptions.Watch()));
        host.LoadScene(SceneNames.BattleScene);
        var gears = host.Engine.FindObjectsOfType<GearController>();
        var hits = 0;
        var shots = 0;
        var lastHP = new float[gears.Count];
        var lastAmmo = new int[gears.Count];
        for (var g = 0; g < gears.Count; g++)
        {
            // Neither Gear falls, so the battle stays in its steady state: an explosion, a respawn
            // and the result are made once per life, not per frame.
            var side = g;
            gears[g].maxHP = 1e9f;
            lastHP[g] = float.MaxValue;
            lastAmmo[g] = int.MaxValue;
            gears[g].OnHPChanged += (current, _) =>
            {
                hits += current < lastHP[side] ? 1 : 0;
                lastHP[side] = current;
            };
            gears[g].OnBeamAmmoChanged += (current, _) =>
            {
                shots += current < lastAmmo[side] ? 1 : 0;
                lastAmmo[side] = current;
            };
        }

        // Warm-up: a battle segment in this process long enough for every pool (routine bodies and
        // records, AI jobs, beams) to have met the most that run side by side, and every text seen.
        host.StepSeconds(120f);

        // The headless host keeps every log line; its store is made large enough beforehand, as the
        // game's own sinks (terminal, file) keep nothing.
        host.LogSink.EnsureCapacity(host.LogSink.Entries.Count + 10_000);
        hits = 0;
        shots = 0;
        var strikes = 0;
        var attacking = new bool[gears.Count];
        var camera = host.Engine.RenderWorld.MainCamera!;
        var shaken = 0;
        var perFrame = new long[600];
        for (var i = 0; i < perFrame.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            for (var g = 0; g < gears.Count; g++)
            {
                var now = gears[g].saberAttack is { } saber && saber.IsAttacking();
                strikes += now && !attacking[g] ? 1 : 0;
                attacking[g] = now;
            }

            shaken += camera.ViewOffset != Vector3.Zero ? 1 : 0;
        }

        var allocating = perFrame.Select((bytes, frame) => (bytes, frame)).Where(x => x.bytes > 0).Take(10).ToList();
        Assert.True(allocating.Count == 0, "frames that allocated (bytes at frame): " + string.Join(", ", allocating.Select(x => $"{x.bytes} at {x.frame}")));

        // They fought meanwhile: shots, saber strikes and hits.
        Assert.True(shots > 0 && strikes > 0 && hits > 0, $"shots {shots}, saber strikes {strikes}, hits {hits}");

        // And the hits showed: sparks, flashes and the view's shake ran in the measured frames.
        Assert.NotNull(HitEffects.Instance);
        Assert.True(shaken > 0, "the hits shook the view");
    }

    /// <summary>Holds the pad over toward a heading that turns all the time: a Gear walking in circles.</summary>
    private sealed class Circler : Component
    {
        public GearController? gear;
        private float angle;

        protected override void Tick()
        {
            angle += Time.DeltaTime * 1.5f;
            gear!.HandleMovementInput(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), VirtualPad.MovementType.Walk);
        }
    }
}
