/*
 * Checks that beam hits reuse a small pool of effect copies. Spawn is called on the template,
 * which plays a copy at the given point and keeps it for later hits, so the test counts both the
 * pool and the engine's objects to show that neither grows with the number of hits.
 */
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Combat;
using Bramlot.Game.Effects;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Tests.Effects;

public sealed class BeamHitEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_battle_beam_hits_play_sparks_and_a_glow_on_at_most_eight_reused_copies()
    {
        var beam = BattleScene.AddBeamTemplate(host.Engine);
        var template = beam.GetComponent<BeamProjectile>()!.hitEffect!.GetComponent<BeamHitEffect>()!;

        template.Spawn(new Vector3(1f, 2f, 3f), new Color(0f, 0.5f, 1f, 1f));
        host.Step();
        // The template is a BeamHitEffect in the scene too and has to be left out.
        var first = host.Engine.FindObjectsOfType<BeamHitEffect>().Single(e => e != template);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.Equal(BeamHitEffect.SparkCount, first.Sparks!.ParticleCount);
        Assert.Equal(1, first.Glow!.ParticleCount);
        // Red and green come out 0.4 above the colour passed in, and blue stays at 1.
        Assert.Equal(new Color(0.4f, 0.9f, 1f, 1f), first.Sparks.Main.StartColor.Color);

        // A burst is over within half a second: the next hit reuses the same copy.
        host.StepSeconds(0.5f);
        Assert.False(first.IsPlaying);
        template.Spawn(Vector3.Zero, Color.White);
        Assert.Equal(1, template.PooledCount);

        // A hundred hits, twelve at a time: never more than eight copies, and no object left over.
        var objects = host.Engine.ObjectCount;
        for (var round = 0; round < 100; round++)
        {
            template.Spawn(new Vector3(round, 1f, 0f), Color.White);
            // No frame passes within a group of twelve, so four hits more than the pool holds
            // arrive while its copies are still playing.
            if (round % 12 == 11)
            {
                host.StepSeconds(0.5f);
            }
        }

        host.StepSeconds(0.5f);
        Assert.Equal(BeamHitEffect.PoolSize, template.PooledCount);
        // One copy existed when the objects were counted; the other seven add three objects each,
        // 21 in all.
        Assert.Equal(objects + ((BeamHitEffect.PoolSize - 1) * 3), host.Engine.ObjectCount);
    }
}
