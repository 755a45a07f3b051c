using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Input;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;

namespace Bramlot.Game.SpareParts;

/// <summary>
/// A debugging aid: gives its Gear a transparency flash if it has none, and deals
/// <see cref="testDamage"/> to it (no stun, no knockdown) whenever <see cref="testKey"/> is pressed.
/// A spare part for developers, placed in no scene.
/// </summary>
public sealed class FlashEffectTester : Component
{
    public Key testKey = Key.F;
    public float testDamage = 50f;
    public GearController? targetGear;

    /// <summary>Deals the test damage to the target Gear.</summary>
    public void TestFlashEffect() => targetGear?.TakeDamage(testDamage, false, false, Vector3.Zero);

    /// <summary>Adds a transparency flash to the target Gear if it has no flash.</summary>
    public void AddFlashEffectComponent()
    {
        if (targetGear is { IsAlive: true } gear && gear.GetComponent<IHitFlashEffect>() is null)
        {
            gear.SceneObject.AddComponent<TransparencyFlashEffect>();
        }
    }

    /// <summary>Flashes the target Gear directly, without damage.</summary>
    public void TestDirectFlash() => targetGear?.GetComponent<IHitFlashEffect>()?.TriggerFlash();

    protected override void Start()
    {
        targetGear ??= GetComponent<GearController>();
        AddFlashEffectComponent();
    }

    protected override void Tick()
    {
        if (Engine.Input.IsKeyPressed(testKey))
        {
            TestFlashEffect();
        }
    }
}
