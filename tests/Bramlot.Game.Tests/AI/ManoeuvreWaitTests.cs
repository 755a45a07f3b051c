using Bramlot.Engine.Core;
using Bramlot.Game.AI;
using Bramlot.Game.Tests.Gear;
using static Bramlot.Game.AI.EnemyAI;

namespace Bramlot.Game.Tests.AI;

/// <summary>The AI's manoeuvres wait as the engine's routines do: a wait of a whole number of frames ends on that frame, however long the battle has run.</summary>
public sealed class ManoeuvreWaitTests
{
    public static TheoryData<int, float> Clocks()
    {
        var data = new TheoryData<int, float>();
        foreach (var rate in (int[])[30, 50, 60, 100, 120, 144])
        {
            foreach (var offset in (float[])[0f, 900f, 3600f])
            {
                data.Add(rate, offset);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Clocks))]
    public void A_short_pause_hands_back_to_combat_on_the_frame_its_fifth_of_a_second_is_up(int framesPerSecond, float clockOffset)
    {
        using var scene = new GearScene(1f / framesPerSecond);
        GearScene.Gear(scene.Engine, "Player Gear", new System.Numerics.Vector3(0f, GearScene.StandingHeight, 9f));
        var enemy = GearScene.Gear(scene.Engine, "Enemy Gear", new System.Numerics.Vector3(0f, GearScene.StandingHeight, 0f));
        var ai = enemy.SceneObject.AddComponent<EnemyAI>();
        scene.Host.Step();
        ai.Enabled = false;
        for (var run = 0f; run < clockOffset; run += Time.MaxDelta)
        {
            scene.Engine.Tick(Time.MaxDelta);
        }

        scene.Host.Step();

        // The idle manoeuvre sends nothing for 0.2 s, then hands the AI back to Combat: forty in
        // a row, from forty moments of the clock.
        var frames = (int)Math.Ceiling((0.2 * framesPerSecond) - 1e-9);
        for (var run = 1; run <= 40; run++)
        {
            ai.CurrentState = AIState.Moving;
            var handle = ai.StartManoeuvre(Manoeuvre.IdleMovement);
            scene.Host.Step(frames - 1);
            Assert.True(handle.IsRunning, $"run {run}: still waiting a frame before 0.2 s");
            Assert.Equal(AIState.Moving, ai.CurrentState);
            scene.Host.Step();
            Assert.False(handle.IsRunning, $"run {run}: done at 0.2 s");
            Assert.Equal(AIState.Combat, ai.CurrentState);
        }
    }
}
