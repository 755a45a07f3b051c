/*
 * Drives a Gear into one situation with the clock running, takes a GearState snapshot, then runs
 * 30 frames at time scale 0 and compares a new snapshot after each. Afterwards the clock is
 * restarted and the state must differ, which shows that the Gear was really stopped midway and
 * that the snapshot can register a change.
 */
using System.Numerics;
using static Bramlot.Game.Gear.GearController;
using MovementType = Bramlot.Game.Input.VirtualPad.MovementType;

namespace Bramlot.Game.Tests.Gear;

/// <summary>At time scale 0 (the pause, the continue dialog) nothing of a Gear changes, whatever it was doing.</summary>
public sealed class GearPauseTests : IDisposable
{
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Every situation but the beam has its own case in the test. A new entry needs one too,
    /// because unmatched text falls to the default and fires a beam.
    /// </summary>
    public static TheoryData<string> Situations => new()
    {
        "dashing on the ground",
        "rising in a held jump",
        "stepping",
        "walking",
        "drifting after an air dash",
        "falling",
        "in a landing stun",
        "in a hit stun",
        "knocked down",
        "winding up a beam",
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void While_the_clock_stands_still_nothing_of_the_gear_changes(string situation)
    {
        var gear = scene.Gear();
        gear.beamProjectileTemplate = Bramlot.Game.Scenes.BattleScene.AddBeamTemplate(scene.Engine);
        // Gets past the opening cooldowns, so that FireBeam is accepted in the last situation.
        scene.Host.StepSeconds(1.6f);
        // Each case stops while its action is still under way: inputs such as the dash and jump
        // stay held, and short actions get only a few frames, 3 being 0.05 s.
        switch (situation)
        {
            case "dashing on the ground":
                gear.HandleDash(true);
                scene.Host.StepSeconds(0.3f);
                break;
            case "rising in a held jump":
                gear.StartJump();
                scene.Host.StepSeconds(0.3f);
                break;
            case "stepping":
                gear.HandleMovementInput(new Vector2(1f, 0f), MovementType.Step);
                scene.Host.Step(3);
                break;
            case "walking":
                gear.HandleMovementInput(new Vector2(0f, 1f), MovementType.Walk);
                scene.Host.Step(3);
                break;
            case "drifting after an air dash":
                gear.StartJump();
                scene.Host.StepSeconds(0.3f);
                gear.HandleDash(true);
                scene.Host.StepSeconds(0.2f);
                // Dash and jump are both released in the air, so the three frames that follow show
                // the drift and not the powered dash.
                gear.HandleDash(false);
                gear.StopJump();
                scene.Host.Step(3);
                break;
            case "falling":
                gear.Transform.Position = new Vector3(0f, 6f, 0f);
                scene.Host.Step(10);
                break;
            case "in a landing stun":
                gear.Transform.Position = new Vector3(0f, 3f, 0f);
                // The fall's length is not assumed: frames run until the stun begins, with 3 s as
                // the limit.
                scene.Host.RunUntil(() => gear.CurrentMovementState == MovementState.LandingStun, 3f, "the landing");
                scene.Host.Step(3);
                break;
            case "in a hit stun":
                gear.TakeDamage(50f, true, false, Vector3.Zero);
                scene.Host.Step(3);
                break;
            case "knocked down":
                gear.TakeDamage(50f, true, true, new Vector3(0f, 0f, 1f));
                scene.Host.Step(3);
                break;
            default:
                gear.FireBeam();
                // Two frames are about 0.03 s, well before the shot leaves at 0.15 s.
                scene.Host.Step(2);
                break;
        }

        var before = GearState.Of(gear);
        scene.Engine.Time.TimeScale = 0f;
        // Frames still run while the time scale is 0, so anything that advances per frame instead
        // of by elapsed time shows up here.
        for (var frame = 1; frame <= 30; frame++)
        {
            scene.Host.Step();
            Assert.Equal(before, GearState.Of(gear));
        }

        // The clock goes on again and so does the Gear.
        scene.Engine.Time.TimeScale = 1f;
        scene.Host.StepSeconds(0.5f);
        Assert.NotEqual(before, GearState.Of(gear));
    }
}
