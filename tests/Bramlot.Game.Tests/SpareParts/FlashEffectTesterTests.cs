using System.Numerics;
using Bramlot.Game.Effects;
using Bramlot.Game.SpareParts;
using Bramlot.Game.Tests.Gear;
using static Bramlot.Game.Gear.GearController;

namespace Bramlot.Game.Tests.SpareParts;

public sealed class FlashEffectTesterTests : IDisposable
{
    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    public static TheoryData<string, bool, Type> Placements => new()
    {
        // Where the tester sits, whether the Gear brings a flash, and the flash the Gear then blinks with.
        { "beside the Gear", false, typeof(TransparencyFlashEffect) },
        { "beside the Gear", true, typeof(MobileFlashEffect) },

        // On the Gear itself it finds the Gear, which has taken its own flash by then.
        { "on the Gear", false, typeof(MobileFlashEffect) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_test_key_deals_the_test_damage_without_stun_and_the_gear_blinks_with_one_flash(string placement, bool gearHasFlash, Type expected)
    {
        // Created before the Gear, a tester beside it starts first, while the Gear has no flash yet.
        var beside = placement == "beside the Gear" ? scene.Engine.CreateObject("FlashEffectTester").AddComponent<FlashEffectTester>() : null;
        var gear = GearScene.Gear(scene.Engine, "Player Gear", new Vector3(0f, GearScene.StandingHeight, 0f));
        if (gearHasFlash)
        {
            gear.SceneObject.AddComponent<MobileFlashEffect>();
        }

        var tester = beside ?? gear.SceneObject.AddComponent<FlashEffectTester>();
        if (beside is not null)
        {
            beside.targetGear = gear;
        }

        scene.Host.Step();
        Assert.Same(gear, tester.targetGear);
        Assert.IsType(expected, gear.hitFlashEffect);
        var flashes = new List<IHitFlashEffect>();
        gear.SceneObject.GetComponents(flashes);
        Assert.Single(flashes);

        scene.Host.Input.TapKey(tester.testKey);
        scene.Host.Step();

        var flash = (IHitFlashEffect)gear.hitFlashEffect!;
        Assert.Equal(600f - tester.testDamage, gear.CurrentHP);
        Assert.NotEqual(MovementState.HitStun, gear.CurrentMovementState);
        Assert.True(flash.IsFlashing);

        scene.Host.RunUntil(() => !flash.IsFlashing, 2f, "the flash to end");
        tester.TestDirectFlash();
        Assert.True(flash.IsFlashing);
        Assert.Equal(600f - tester.testDamage, gear.CurrentHP);
    }
}
