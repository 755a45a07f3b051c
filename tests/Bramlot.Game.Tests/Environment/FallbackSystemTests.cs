/*
 * Checks that a Gear which drops below the kill height is brought back to its respawn point after
 * a delay. The Gear helper builds a character over a small floor, lets a test set the fallback's
 * options, and runs the first step. Tests then place the Gear below -10, step the host so that the
 * fallback notices, and wait for the position to change. They cover a repeated request, the random
 * landing spot with its fixed fallback, and a recovery cut short by hiding the Gear.
 */
using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Physics;
using Bramlot.Game.Environment;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Tests.Environment;

public sealed class FallbackSystemTests : IDisposable
{
    private static readonly Vector3 startPosition = new(3f, 0.1f, 4f);
    private readonly HeadlessHost host = new();

    public FallbackSystemTests()
    {
        // A 20 m floor: a Gear pushed off its edge falls freely.
        var floor = host.Engine.CreateObject("Floor");
        // The random respawn test searches for ground with a mask of this layer, so the floor must
        // be on it to be found.
        floor.Layer = Layers.Environment;
        floor.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        floor.AddComponent<PlaneCollider>();
    }

    public void Dispose() => host.Dispose();

    private GameEngine Engine => host.Engine;

    /// <summary>
    /// Counts the messages instead of just finding one, so a test can tell that something was
    /// logged exactly once.
    /// </summary>
    private int Logged(string fragment) => host.LogSink.Messages.Count(m => m.Contains(fragment, StringComparison.Ordinal));

    private (GearController Gear, FallbackSystem Fallback) Gear(Action<FallbackSystem>? configure = null)
    {
        var o = Engine.CreateObject("Player Gear");
        // The position is set before the first step because the fallback takes its default respawn
        // point from where the Gear starts.
        o.Transform.Position = startPosition;
        var mover = o.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0f, 1f, 0f);

        // Its own floor check would lift the Gear at −5 before this system sees it at −10.
        o.AddComponent<GearCollisionPrevention>().Enabled = false;
        var gear = o.AddComponent<GearController>();
        gear.gearName = "Player Gear";
        var fallback = o.AddComponent<FallbackSystem>();
        // The options are applied before the first step, so they are in place when the component
        // first runs.
        configure?.Invoke(fallback);
        host.Step();
        return (gear, fallback);
    }

    [Fact]
    public void A_gear_found_below_the_kill_height_is_brought_back_after_the_delay_with_its_speed_cleared()
    {
        var effect = Engine.CreateObject("Sparkle");
        effect.SetActive(false);
        var sound = new AudioClip("Whoosh", new float[4800]);
        var (gear, fallback) = Gear(f =>
        {
            f.teleportEffect = effect;
            f.teleportSound = sound;
        });
        Assert.Equal(startPosition, fallback.respawnPosition);

        // Off the floor's edge and well on the way down: found below −10 at a frame tick.
        gear.Transform.Position = new Vector3(30f, -10.5f, 30f);
        host.Step();
        Assert.True(fallback.isTeleporting);
        Assert.Equal(1, Logged("[FallbackSystem] Player Gear fell below -10, teleporting to safe position..."));
        // The Gear is already falling here, which makes the zero velocity after the teleport a
        // real check that the speed is cleared.
        Assert.True(gear.VerticalVelocity.Y < 0f);

        // Asks again while a recovery is running. The single log line, sound and clone checked
        // below show that this starts no second one.
        fallback.TeleportToRespawn();
        var waited = host.RunUntil(() => gear.Transform.Position.Y > -1f, 2f, "the teleport");

        // The delay is 0.5 s, and the time can only be measured in whole frames, hence one frame
        // of slack on both sides.
        Assert.InRange(waited, 0.5f - host.FrameDelta, 0.5f + host.FrameDelta);
        Assert.Equal(startPosition, gear.Transform.Position);
        Assert.Equal(Vector3.Zero, gear.VerticalVelocity);
        Assert.Equal(Vector3.Zero, gear.InertiaVelocity);
        Assert.True(gear.mover!.Enabled);
        Assert.Equal(1, Logged("[FallbackSystem] Teleported Player Gear to (3.00, 0.10, 4.00)"));
        Assert.Equal(1, Logged("fell below"));
        Assert.Equal(1, gear.GetComponent<AudioSource>()!.OneShotCount);
        var clone = Engine.Objects.Single(o => o.Name == "Sparkle(Clone)");
        Assert.Equal(startPosition, clone.Transform.Position);

        // The teleporting flag outlives the move itself and is checked only after a further 0.55
        // s.
        host.StepSeconds(0.55f);
        Assert.False(fallback.isTeleporting);
        host.StepSeconds(2.5f);
        Assert.True(clone.IsDestroyed);
        Assert.True(gear.mover.IsGrounded);
    }

    [Fact]
    public void The_random_option_lands_on_ground_near_the_point_and_falls_back_to_the_point_itself_where_there_is_none()
    {
        var (gear, fallback) = Gear(f =>
        {
            f.useRandomRespawnPosition = true;
            f.groundLayers = Layers.MaskOf(Layers.Environment);
        });

        for (var round = 0; round < 5; round++)
        {
            // The Gear is put far below the limit at once, so the wait covers just the delay and
            // no falling time.
            gear.Transform.Position = new Vector3(0f, -30f, 0f);
            host.RunUntil(() => gear.Transform.Position.Y > -1f, 2f, "the teleport");
            var p = gear.Transform.Position;
            // The floor is at 0, so the Gear is set down half a metre above the ground that was
            // found.
            Assert.Equal(0.5f, p.Y, 3);
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(startPosition.X, startPosition.Z)), 0f, fallback.respawnRadius);
            // Leaves time for the teleporting flag to clear, so that the next drop starts a
            // recovery of its own.
            host.StepSeconds(0.6f);
        }

        // Nothing below any try: the fixed point, even with the random option.
        var nowhere = new Vector3(200f, 5f, 200f);
        fallback.SetRespawnPosition(nowhere);
        gear.Transform.Position = new Vector3(0f, -30f, 0f);
        host.RunUntil(() => gear.Transform.Position.Y > -1f, 2f, "the teleport");
        // The floor ends 10 m from the origin, so no try around (200, 200) finds ground. The point
        // is used unchanged, at height 5, without the half metre added above found ground.
        Assert.Equal(nowhere, gear.Transform.Position);
    }

    [Fact]
    public void A_gear_hidden_during_the_recovery_can_be_recovered_again_once_it_is_back()
    {
        var (gear, fallback) = Gear();
        gear.Transform.Position = new Vector3(0f, -20f, 0f);
        host.Step();
        Assert.True(fallback.isTeleporting);

        // A respawn hides the Gear; that stops the recovery routine half-way.
        gear.SceneObject.SetActive(false);
        // A second is twice the recovery delay, so the first recovery would have ended by now had
        // it kept running.
        host.StepSeconds(1f);
        gear.SceneObject.SetActive(true);
        gear.Transform.Position = new Vector3(0f, -20f, 0f);

        // The flag was set when the Gear was hidden. If it stayed set, no new recovery would begin
        // and this wait would run out.
        host.RunUntil(() => gear.Transform.Position == startPosition, 2f, "the second recovery");
    }
}
