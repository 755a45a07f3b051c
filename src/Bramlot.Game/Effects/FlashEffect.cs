using System.Collections;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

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

    /// <summary>The renderers that blink; when empty, every renderer below the object is taken before the first frame.</summary>
    public Renderer[] targetRenderers = [];

    private WaitForSeconds? wait;
    private bool isFlashing;

    protected FlashEffect(float duration, int count)
    {
        flashDuration = duration;
        flashCount = count;
    }

    /// <inheritdoc />
    public bool IsFlashing => isFlashing;

    /// <inheritdoc />
    public void TriggerFlash()
    {
        if (isFlashing || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        OnTriggered();
        RunRoutine(Blink());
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

    /// <summary>Takes every renderer below the object when none were configured.</summary>
    protected void TakeRenderers(bool always = false)
    {
        if (always || targetRenderers.Length == 0)
        {
            var found = new List<Renderer>();
            SceneObject.GetComponentsInChildren(found, includeInactive: true);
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

    private IEnumerator Blink()
    {
        isFlashing = true;
        var interval = flashCount > 0 ? flashDuration / (2f * flashCount) : 0f;
        if (wait is null || wait.Seconds != interval)
        {
            wait = new WaitForSeconds(interval);
        }

        for (var i = 0; i < flashCount; i++)
        {
            FlashOn();
            yield return wait;
            FlashOff();
            yield return wait;
        }

        isFlashing = false;
        OnSequenceEnded();
    }
}
