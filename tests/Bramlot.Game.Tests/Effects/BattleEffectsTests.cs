/*
 * Plays a gear's destruction in the real battle scene, where the explosion, the hit flash and the
 * lives act on the same renderers. One lethal hit starts them together, and the test then steps
 * through the blink, the hiding and the respawn, checking renderers, particles and hit points at
 * moments chosen between those events.
 */
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Effects;

public sealed class BattleEffectsTests
{
    [Fact]
    public void In_the_battle_a_destroyed_gear_explodes_hides_half_a_second_later_and_shows_again_at_its_respawn()
    {
        using var host = new HeadlessHost(1f / 60f, registerScenes: e => GameScenes.Register(e));
        host.LoadScene(SceneNames.BattleScene);
        var manager = GameManager.Instance!;
        host.RunUntil(() => !manager.isCountdown, 5f, "the end of the countdown");
        var enemy = host.Engine.Find(BattleScene.EnemyGearName)!.GetComponent<GearController>()!;
        var explosion = enemy.GetComponent<ExplosionEffect>()!;
        Assert.NotNull(explosion.Lives);
        Assert.IsType<MobileFlashEffect>(enemy.hitFlashEffect);
        var renderers = new List<MeshRenderer>();
        // Collected once, before the hit, so the later checks look at the same renderers whether
        // they are on or off.
        enemy.SceneObject.GetComponentsInChildren(renderers);

        enemy.TakeDamage(enemy.GetMaxHP(), false, false, Vector3.Zero);
        host.Step();
        Assert.True(explosion.IsExploding());
        Assert.True(explosion.explosionParticles!.ParticleCount > 100);

        // The hit's blink is over by 0.3 s; the lives hide the Gear at 0.5 s, blast and all.
        host.StepSeconds(0.4f);
        Assert.All(renderers, r => Assert.True(r.Enabled));
        // Now about 0.57 s, just past the hiding.
        host.StepSeconds(0.15f);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        Assert.Equal(0, explosion.explosionParticles.ParticleCount);

        // Back at 2 s, full of hit points and ready to explode again.
        host.StepSeconds(1.5f);
        Assert.Equal(enemy.GetMaxHP(), enemy.GetCurrentHP());
        Assert.All(renderers, r => Assert.True(r.Enabled));
        Assert.False(explosion.HasExploded);
    }
}
