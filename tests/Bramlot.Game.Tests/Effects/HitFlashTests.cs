/*
 * Checks how a Gear shows a hit: its renderers blink, redden or fade for a moment and then look as
 * before, and the right flash component is chosen for it. PaintedGear builds a Gear with two
 * painted pieces and steps one frame to set it up; Hit then deals damage, and the tests read
 * renderers, materials and the log while stepping the scene. A test's own flash must be on the
 * object before that first frame, or the Gear gets another one. xUnit makes a new instance per
 * test, so no scene or log is shared between tests.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;
using Bramlot.Game.SpareParts;
using Bramlot.Game.Tests.Gear;

namespace Bramlot.Game.Tests.Effects;

/// <summary>
/// Tests of one xUnit collection do not run side by side. The allocation count used below is per
/// thread, so the measured loop has to stay synchronous on the test's own thread.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class HitFlashTests : IDisposable
{
    // A hundredth of a second per frame: the 0.05 s blink phases are five frames each.
    private readonly GearScene scene = new(frameDelta: 0.01f);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Opaque and far from pure red, so a reddened, faded or unrestored material cannot be mistaken
    /// for the painted one.
    /// </summary>
    private static readonly Color paint = new(0.2f, 0.4f, 0.6f, 1f);

    /// <summary>A Gear with two painted pieces; <paramref name="addFlash"/> may put a flash on it before its set-up.</summary>
    private (GearController Gear, MeshRenderer[] Pieces) PaintedGear(Action<SceneObject>? addFlash = null, string name = "Player Gear")
    {
        var o = scene.Engine.CreateObject(name);
        var pieces = new MeshRenderer[2];
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = scene.Engine.CreateObject("Piece " + i, o.Transform);
            pieces[i] = piece.AddComponent<MeshRenderer>();
            pieces[i].Material = new Material(Shader.Standard) { Color = paint };
        }

        // The pieces exist by now and the controller does not, so a flash added here finds its
        // renderers, and the controller finds the flash, when the set-up frame runs.
        addFlash?.Invoke(o);
        o.AddComponent<Bramlot.Game.Gear.GearAnimator>();
        var gear = o.AddComponent<GearController>();
        gear.gearName = name;
        // The set-up frame: hitFlashEffect is filled in once it has run. The name is set before it
        // because the log messages checked below contain it.
        scene.Host.Step();
        return (gear, pieces);
    }

    // No hit stun: its half-alpha tint would colour every material itself.
    private void Hit(GearController gear) => gear.TakeDamage(50f, false, false, Vector3.Zero);

    [Fact]
    public void A_gear_without_a_flash_gets_the_mobile_flash_that_hides_it_three_times_in_0_3_s_on_every_hit_and_leaves_it_visible()
    {
        var (gear, pieces) = PaintedGear();
        var flash = Assert.IsType<MobileFlashEffect>(gear.hitFlashEffect);

        // Off, on, off, on, off, on: five frames each, then visible for good; the same on every
        // later hit, and once warm a hit's flash costs nothing.
        var expected = Enumerable.Range(0, 32).Select(f => f >= 30 || (f / 5) % 2 == 1).ToArray();
        var seen = new bool[32];
        var apart = false;
        // The first two rounds warm up the code and its buffers; only the third has to be free of
        // allocations. Clearing the log each round makes the completion message prove that this
        // round's flash ended.
        for (var round = 0; round < 3; round++)
        {
            scene.Host.LogSink.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            Hit(gear);
            for (var frame = 0; frame < 32; frame++)
            {
                // Read before the step, so frame 0 is the state straight after the hit: the first
                // off phase starts within TakeDamage, not a frame later. Frames 0 to 4 are off, 5
                // to 9 on, and from 25 on it stays visible.
                seen[frame] = pieces[0].Enabled;
                apart |= pieces[0].Enabled != pieces[1].Enabled;
                scene.Host.Step();
            }

            // Taken before the assertions, which may allocate themselves. For the same reason the
            // loop only gathers its findings in seen and apart.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(expected, seen);
            Assert.False(apart);
            Assert.False(flash.IsFlashing);
            Assert.True(scene.Host.LogSink.Contains("[MobileFlashEffect] Player Gear mobile flash effect completed!"));
            if (round == 2)
            {
                Assert.Equal(0, bytes);
            }
        }
    }

    [Fact]
    public void Triggers_while_a_sequence_runs_do_not_restart_or_lengthen_it()
    {
        var (gear, pieces) = PaintedGear();

        // Hits at frames 0, 3 and 6, then a look at frame 31, one past the 30 frames of a single
        // sequence. A restart at frame 6 would be 25 frames in, which is also a visible phase, so
        // it is IsFlashing, not Enabled, that tells the two apart.
        Hit(gear);
        scene.Host.Step(3);
        Hit(gear);
        scene.Host.Step(3);
        Hit(gear);
        scene.Host.Step(25);

        Assert.Single(scene.Host.LogSink.Messages, m => m == "[MobileFlashEffect] Triggering mobile flash effect on Player Gear");
        Assert.True(pieces[0].Enabled);
        Assert.False(((IHitFlashEffect)gear.hitFlashEffect!).IsFlashing);
    }

    public static TheoryData<string> ColourFlashes => ["mobile", "hit", "simple"];

    [Theory]
    [MemberData(nameof(ColourFlashes))]
    public void A_colour_flash_reddens_the_gear_while_on_and_puts_its_colours_back(string kind)
    {
        var (gear, pieces) = PaintedGear(o =>
        {
            switch (kind)
            {
                case "mobile":
                    var mobile = o.AddComponent<MobileFlashEffect>();
                    mobile.useColorFlash = true;
                    // With the visibility flash left on, the hit would switch the renderers off
                    // and the check that the second piece is still enabled would fail.
                    mobile.useVisibilityFlash = false;
                    break;
                case "hit":
                    o.AddComponent<HitFlashEffect>().useColorFlash = true;
                    break;
                default:
                    o.AddComponent<SimpleHitFlash>().useColorFlash = true;
                    break;
            }
        });

        Hit(gear);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), pieces[0].Material!.Color);
        Assert.True(pieces[1].Enabled);
        if (kind == "hit")
        {
            // The glow is the flash colour times 0.5 in all four channels, alpha included: (1, 0,
            // 0, 1) becomes (0.5, 0, 0, 0.5).
            Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), pieces[0].Material!.GetColor("_EmissionColor"));
            Assert.True(pieces[0].Material!.IsKeywordEnabled("_EMISSION"));
        }

        scene.Host.StepSeconds(0.4f);
        Assert.False(((IHitFlashEffect)gear.hitFlashEffect!).IsFlashing);
        Assert.All(pieces, p => Assert.Equal(paint, p.Material!.Color));
        Assert.All(pieces, p => Assert.False(p.Material!.IsKeywordEnabled("_EMISSION")));
    }

    [Fact]
    public void The_transparency_flash_lowers_alpha_while_on_and_a_material_without_colour_is_left_alone()
    {
        var (gear, pieces) = PaintedGear(o =>
        {
            // A third renderer whose skybox material has no _Color. It is made before the flash is
            // added, so it is among the Gear's renderers at set-up, and it is looked up by name
            // later because PaintedGear returns only the painted pieces.
            var sky = scene.Engine.CreateObject("Skyless", o.Transform).AddComponent<MeshRenderer>();
            sky.Material = new Material(Shader.Find(Shader.SkyboxName));
            o.AddComponent<TransparencyFlashEffect>();
        });
        var bare = gear.SceneObject.Transform.Find("Skyless")!.SceneObject.GetComponent<MeshRenderer>()!.Material!;

        Hit(gear);
        Assert.Equal(0.3f, pieces[0].Material!.Color.A, 3);
        Assert.Equal(Bramlot.Engine.Rendering.BlendMode.Premultiplied, pieces[0].Material!.Blend);
        Assert.False(bare.HasProperty("_Color"));

        scene.Host.StepSeconds(0.4f);
        Assert.Equal(1f, pieces[0].Material!.Color.A, 3);
        Assert.False(bare.HasProperty("_Color"));
        Assert.True(scene.Host.LogSink.Contains("[TransparencyFlashEffect] Player Gear transparency flash effect completed!"));
    }

    [Fact]
    public void A_gear_destroyed_in_mid_blink_with_the_ios_flash_is_left_with_its_renderers_on()
    {
        var (gear, pieces) = PaintedGear(o => o.AddComponent<SimpleIOSFlash>());

        Hit(gear);
        Assert.False(pieces[0].Enabled);
        // Only the flash component is destroyed, so the pieces survive to be checked. No frame is
        // stepped afterwards: the renderers must come back on during the destruction itself, as
        // the component gets no later update to do it in.
        scene.Engine.Destroy(gear.GetComponent<SimpleIOSFlash>());

        Assert.All(pieces, p => Assert.True(p.Enabled));
    }

    [Fact]
    public void The_gear_takes_the_first_flash_in_order_and_warns_when_its_flash_is_no_flash_or_gone()
    {
        // SimpleHitFlash is added first and HitFlashEffect still wins, so the order is one of
        // kinds, not of adding.
        var (gear, _) = PaintedGear(o =>
        {
            o.AddComponent<SimpleHitFlash>();
            o.AddComponent<HitFlashEffect>();
        });
        Assert.IsType<HitFlashEffect>(gear.hitFlashEffect);

        gear.hitFlashEffect = gear.GetComponent<GearAnimator>();
        Hit(gear);
        Assert.True(scene.Host.LogSink.Contains("[GearController] Player Gear has hitFlashEffect but it doesn't implement IHitFlashEffect!"));

        gear.hitFlashEffect = null;
        Hit(gear);
        Assert.True(scene.Host.LogSink.Contains("[GearController] Player Gear has no hitFlashEffect component!"));
        // A missing or unsuitable flash only costs a warning: both hits still took their HP.
        Assert.Equal(500f, gear.CurrentHP);
    }

    [Fact]
    public void The_manager_equips_only_gears_without_a_flash_and_removes_only_its_kinds()
    {
        // The manager starts first: the first Gear has no flash yet, the second has a mobile one.
        var manager = scene.Engine.CreateObject("FlashEffectManager").AddComponent<FlashEffectManager>();
        var (first, _) = PaintedGear();
        var (second, _) = PaintedGear(o => o.AddComponent<MobileFlashEffect>(), "Enemy Gear");

        Assert.IsType<TransparencyFlashEffect>(first.hitFlashEffect);
        Assert.IsType<MobileFlashEffect>(second.hitFlashEffect);
        // The result is the number of flashes added: 0 where one exists already, and 0 instead of
        // an exception for null.
        Assert.Equal(0, manager.SetupFlashEffectForGear(second));
        Assert.Equal(0, manager.SetupFlashEffectForGear(null));
        Assert.True(scene.Host.LogSink.Contains("[FlashEffectManager] Flash effect already exists on Enemy Gear"));

        manager.RemoveAllFlashEffects();
        // The second Gear's own mobile flash must survive, which is also why the log counts one
        // removed component and not two.
        Assert.Null(first.GetComponent<TransparencyFlashEffect>());
        Assert.NotNull(second.GetComponent<MobileFlashEffect>());
        Assert.True(scene.Host.LogSink.Contains("[FlashEffectManager] Flash Effect Manager: Removed 1 flash effect components"));
    }
}
