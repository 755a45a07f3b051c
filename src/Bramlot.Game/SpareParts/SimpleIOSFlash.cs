using Bramlot.Game.Effects;

namespace Bramlot.Game.SpareParts;

/// <summary>
/// A hit flash that hides every renderer of the Gear's model during each blink and always leaves
/// them on. A spare part, placed in no scene: a Gear blinks with <see cref="MobileFlashEffect"/> by default.
/// </summary>
public sealed class SimpleIOSFlash : FlashEffect
{
    public SimpleIOSFlash()
        : base(0.3f, 3)
    {
    }

    /// <summary>The same as <see cref="FlashEffect.TriggerFlash"/>, for testing.</summary>
    public void TestFlash() => TriggerFlash();

    protected override void Start() => TakeRenderers(always: true);

    protected override void FlashOn() => SetVisible(false);

    protected override void FlashOff() => SetVisible(true);

    protected override void OnSequenceEnded() => SetVisible(true);

    protected override void OnDestroy() => SetVisible(true);

    private void SetVisible(bool visible)
    {
        foreach (var r in targetRenderers)
        {
            if (r is { IsAlive: true })
            {
                r.Enabled = visible;
            }
        }
    }
}
