using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Effects;

/// <summary>
/// The blink schedule every hit flash shares: <see cref="flashCount"/> times the flash goes on
/// for half an interval and off for the other half, <see cref="flashDuration"/> seconds in all
/// (scaled time). What "on" and "off" do to the Gear's renderers is each kind's own.
/// </summary>
public abstract class FlashEffect : Component, IHitFlashEffect
{
    /// <summary>The main colour properties, in the order a material's main colour is looked for.</summary>
    internal static readonly string[] MainColorProperties = ["_Color", "_BaseColor", "_MainColor"];

    /// <summary>Seconds of the whole sequence.</summary>
    public float flashDuration;

    /// <summary>Blinks in a sequence.</summary>
    public int flashCount;

    /// <summary>The renderers that blink; when empty, every renderer of the Gear's model (<see cref="GearModel"/>) is taken before the first frame.</summary>
    public Renderer[] targetRenderers = [];

    private WaitForSeconds? wait;
    private bool isFlashing;
    private BlinkRoutine? blink;

    protected FlashEffect(float duration, int count)
    {
        flashDuration = duration;
        flashCount = count;
    }

    /// <inheritdoc />
    public bool IsFlashing => isFlashing;

    /// <summary>Makes the blink body with the component (its own, also for a copy), not at the first hit.</summary>
    protected override void Awake() => blink = new BlinkRoutine(this);

    /// <inheritdoc />
    public void TriggerFlash()
    {
        if (isFlashing || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        OnTriggered();

        // One sequence at a time (a flash ignores triggers while it runs), so one body serves them all.
        blink ??= new BlinkRoutine(this);
        RunRoutine(blink.Begin());
    }

    /// <summary>The main colour of a material: the first of "_Color", "_BaseColor", "_MainColor" it has (and "_TintColor" when asked), white otherwise.</summary>
    internal static Color MainColor(Material? material, bool withTint = false)
    {
        if (material is null)
        {
            return Color.White;
        }

        foreach (var property in MainColorProperties)
        {
            if (material.HasProperty(property))
            {
                return material.GetColor(property);
            }
        }

        return withTint && material.HasProperty("_TintColor") ? material.GetColor("_TintColor") : Color.White;
    }

    /// <summary>The first main colour property the material has, or null.</summary>
    internal static string? MainColorProperty(Material material)
    {
        foreach (var property in MainColorProperties)
        {
            if (material.HasProperty(property))
            {
                return property;
            }
        }

        return null;
    }

    /// <summary>Takes every renderer of the Gear's model when none were configured.</summary>
    protected void TakeRenderers(bool always = false)
    {
        if (always || targetRenderers.Length == 0)
        {
            var found = new List<Renderer>();
            GearModel.Of(SceneObject).GetRenderers(found);
            targetRenderers = [.. found];
        }
    }

    /// <summary>Before a sequence starts.</summary>
    protected virtual void OnTriggered()
    {
    }

    /// <summary>The flash-on phase of one blink.</summary>
    protected abstract void FlashOn();

    /// <summary>The flash-off phase of one blink.</summary>
    protected abstract void FlashOff();

    /// <summary>After the last blink.</summary>
    protected virtual void OnSequenceEnded()
    {
    }

    /// <summary>
    /// The blinks of one sequence, by hand so that the body runs again: on, wait, off, wait,
    /// <c>flashCount</c> times, each wait half a blink, then the end of the sequence.
    /// </summary>
    private sealed class BlinkRoutine(FlashEffect flash) : ReusableRoutine
    {
        private int blinks;
        private bool on;
        private bool begun;

        private WaitForSeconds? halfBlink;

        public BlinkRoutine Begin()
        {
            blinks = 0;
            on = false;
            begun = false;
            return this;
        }

        protected override bool Pass()
        {
            if (!begun)
            {
                begun = true;
                flash.isFlashing = true;
                var interval = flash.flashCount > 0 ? flash.flashDuration / (2f * flash.flashCount) : 0f;
                halfBlink = WaitForSeconds.Cached(ref flash.wait, interval);
            }
            else if (on)
            {
                flash.FlashOff();
                on = false;
                blinks++;
                return Wait(halfBlink);
            }

            if (blinks < flash.flashCount)
            {
                flash.FlashOn();
                on = true;
                return Wait(halfBlink);
            }

            flash.isFlashing = false;
            flash.OnSequenceEnded();
            return false;
        }
    }
}
