/*
 * Gives the shared blink schedule its visible content: any mix of material swap, scaling, alpha,
 * brightness and hiding, each behind its own flag. Start must run first, since it captures each
 * renderer's material and main colour, and the object's scale, in arrays that share their index
 * with targetRenderers. The base class then calls FlashOn and FlashOff in turn from its routine,
 * and both work from those captured values, so repeated blinks don't drift. Alpha and brightness
 * are written straight into whichever material a renderer holds at that moment, choosing the
 * properties by the shader's name.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Effects;

/// <summary>
/// The Gear's default hit flash: by default it hides the Gear's renderers three times in 0.3 s.
/// It can instead (or as well) swap in red copies of the materials, grow the Gear by a tenth,
/// make it translucent or brighten it.
/// </summary>
public sealed class MobileFlashEffect : FlashEffect
{
    private const string Source = nameof(MobileFlashEffect);

    /// <summary>Colour of the colour flash.</summary>
    public Color flashColor = new(1f, 0f, 0f, 1f);

    /// <summary>Swap to red copies of the materials.</summary>
    public bool useColorFlash;

    /// <summary>Scale the object by 1.1.</summary>
    public bool useScaleFlash;

    /// <summary>Lower the materials' alpha.</summary>
    public bool useAlphaFlash;

    /// <summary>Alpha during the alpha flash.</summary>
    public float alphaFlashValue = 0.5f;

    /// <summary>Multiply the materials' colour.</summary>
    public bool useBrightnessFlash;

    /// <summary>Factor during the brightness flash.</summary>
    public float brightnessMultiplier = 3f;

    /// <summary>Switch the renderers off.</summary>
    public bool useVisibilityFlash = true;

    /// <summary>
    /// Index i here, in originalMaterials and in flashMaterials belongs to targetRenderers[i]. The
    /// arrays are empty until Start, which is why the loops that restore or brighten are bounded by
    /// their length too.
    /// </summary>
    private Color[] originalColors = [];
    private System.Numerics.Vector3 originalScale = System.Numerics.Vector3.One;
    private Material?[] originalMaterials = [];
    private Material?[] flashMaterials = [];
    private string? linesName;
    private (string Triggered, string Completed) lines;

    /// <summary>
    /// Three blinks in 0.3 s make each on or off phase 0.3 / (2 * 3) = 0.05 s.
    /// </summary>
    public MobileFlashEffect()
        : base(0.3f, 3)
    {
    }

    /// <summary>The same as <see cref="FlashEffect.TriggerFlash"/>, for testing.</summary>
    public void TestFlash() => TriggerFlash();

    protected override void Start()
    {
        // Has to come before the arrays are sized, because it may replace targetRenderers with the
        // model's renderers.
        TakeRenderers();
        var count = targetRenderers.Length;
        originalColors = new Color[count];
        originalMaterials = new Material?[count];
        flashMaterials = new Material?[count];
        for (var i = 0; i < count; i++)
        {
            // A null renderer gives a null material; its colour is then recorded as white and its
            // flash copy stays null, so the indices still line up.
            var material = targetRenderers[i]?.Material;
            originalColors[i] = MainColor(material, withTint: true);
            originalMaterials[i] = material;
            if (material is null)
            {
                continue;
            }

            // The tint goes on a copy, so the captured material keeps its own colour and can
            // simply be put back.
            var copy = new Material(material) { Name = material.Name + " (Flash)" };
            // The flag and flashColor are read for the copies only here; changing either later
            // does not recolour copies already made.
            if (useColorFlash)
            {
                foreach (var property in MainColorProperties)
                {
                    if (copy.HasProperty(property))
                    {
                        copy.SetColor(property, flashColor);
                    }
                }
            }

            flashMaterials[i] = copy;
        }

        originalScale = Transform.LocalScale;
        _ = LinesFor(Name); // the flash's lines are made now, not at the first hit
    }

    /// <summary>
    /// Runs only for a trigger that is accepted, before the first FlashOn.
    /// </summary>
    protected override void OnTriggered() => Log.Debug(Source, LinesFor(Name).Triggered);

    protected override void FlashOn()
    {
        // The swap goes first because the alpha and brightness steps below read the renderer's
        // current material, which is then the flash copy.
        if (useColorFlash)
        {
            for (var i = 0; i < targetRenderers.Length; i++)
            {
                if (Usable(i) && flashMaterials[i] is { } flash)
                {
                    targetRenderers[i].Material = flash;
                    Log.Debug(Source, $"Applied flash material to renderer {i}");
                }
            }
        }

        if (useScaleFlash)
        {
            // Scales from the captured value, not the current one, so three blinks peak at 1.1
            // each time instead of growing to 1.331.
            Transform.LocalScale = originalScale * 1.1f;
        }

        if (useAlphaFlash)
        {
            SetAlpha(alphaFlashValue);
        }

        if (useBrightnessFlash)
        {
            SetBrightness(brightnessMultiplier);
        }

        // Renderers switched off here don't draw, so a swapped, faded or brightened material on
        // them is seen only when this flag is off.
        if (useVisibilityFlash)
        {
            SetVisible(false);
        }
    }

    /// <summary>
    /// Undoes only the kinds whose flags are set now, so a flag must keep its value from a FlashOn
    /// to the matching FlashOff. Materials go back first, so that the alpha and brightness resets
    /// land on the captured materials, not on the copies.
    /// </summary>
    protected override void FlashOff()
    {
        if (useColorFlash)
        {
            RestoreMaterials();
        }

        if (useScaleFlash)
        {
            Transform.LocalScale = originalScale;
        }

        if (useAlphaFlash)
        {
            SetAlpha(1f);
        }

        if (useBrightnessFlash)
        {
            SetBrightness(1f);
        }

        if (useVisibilityFlash)
        {
            SetVisible(true);
        }
    }

    /// <summary>
    /// Called after the last off phase has been waited out, when IsFlashing is already false.
    /// </summary>
    protected override void OnSequenceEnded() => Log.Debug(Source, LinesFor(Name).Completed);

    // The two lines of every flash name the object; they are built again only when its name changes.
    private (string Triggered, string Completed) LinesFor(string name)
    {
        if (!string.Equals(linesName, name, StringComparison.Ordinal))
        {
            linesName = name;
            lines = ("Triggering mobile flash effect on " + name, name + " mobile flash effect completed!");
        }

        return lines;
    }

    protected override void OnDestroy()
    {
        if (!IsFlashing)
        {
            RestoreMaterials();
            Transform.LocalScale = originalScale;
        }
    }

    /// <summary>
    /// False for a null entry as well as for a destroyed renderer; callers test it before touching
    /// the renderer.
    /// </summary>
    private bool Usable(int i) => targetRenderers[i] is { IsAlive: true };

    private void RestoreMaterials()
    {
        for (var i = 0; i < targetRenderers.Length && i < originalMaterials.Length; i++)
        {
            if (Usable(i) && originalMaterials[i] is { } original)
            {
                targetRenderers[i].Material = original;
            }
        }
    }

    // One line per flip, not per renderer: a mech has some eighty of them.
    private void SetVisible(bool visible)
    {
        for (var i = 0; i < targetRenderers.Length; i++)
        {
            if (Usable(i))
            {
                targetRenderers[i].Enabled = visible;
            }
        }

        Log.Debug(Source, visible ? "Set renderer visibility: True" : "Set renderer visibility: False");
    }

    private void SetAlpha(float alpha)
    {
        for (var i = 0; i < targetRenderers.Length; i++)
        {
            if (!Usable(i) || targetRenderers[i].Material is not { } m)
            {
                continue;
            }

            var shaderName = m.Shader.Name;
            Log.Debug(Source, $"Processing material: {m.Name}, Shader: {shaderName}, Alpha: {alpha}");
            // Case-sensitive match, tested in this order: a name holding both "Toon" and
            // "Standard" is handled as Toon.
            if (shaderName.Contains("Toon", StringComparison.Ordinal))
            {
                SetAlphaOf(m, "_BaseColor", alpha);
                SetAlphaOf(m, "_Color", alpha);
                if (alpha < 1f)
                {
                    m.SetFloat("_TransparentMode", 1f);
                    m.SetFloat("_UseClippingMask", 0f);
                    m.RenderQueue = 3000;
                }
            }
            else if (shaderName.Contains("Standard", StringComparison.Ordinal))
            {
                if (alpha < 1f && m.HasProperty("_Mode"))
                {
                    SwitchToFade(m);
                }

                if (m.HasProperty("_Color"))
                {
                    SetAlphaOf(m, "_Color", alpha);
                    Log.Debug(Source, $"Standard - Set Color alpha to {alpha}");
                }
            }
            else
            {
                // Reaches a material whose only main colour is "_MainColor", which the two calls
                // below would miss. For one that has "_Color", the repeated write sets the same
                // alpha again.
                if (MainColorProperty(m) is { } main)
                {
                    SetAlphaOf(m, main, alpha);
                }

                SetAlphaOf(m, "_Color", alpha);
                SetAlphaOf(m, "_BaseColor", alpha);
                Log.Debug(Source, $"Other shader - Set alpha to {alpha}");
            }
        }
    }

    private void SetBrightness(float multiplier)
    {
        for (var i = 0; i < targetRenderers.Length && i < originalColors.Length; i++)
        {
            if (!Usable(i) || targetRenderers[i].Material is not { } m)
            {
                continue;
            }

            // Starts from the captured colour, so calls don't compound: a red of 0.2 becomes 0.6
            // at factor 3 and 0.2 again at factor 1. Alpha is not multiplied, and nothing here
            // clamps a result above 1.
            var c = originalColors[i];
            var bright = new Color(c.R * multiplier, c.G * multiplier, c.B * multiplier, c.A);
            var shaderName = m.Shader.Name;
            if (shaderName.Contains("Toon", StringComparison.Ordinal))
            {
                SetIfPresent(m, "_BaseColor", bright);
                SetIfPresent(m, "_Color", bright);
            }
            else if (shaderName.Contains("Standard", StringComparison.Ordinal))
            {
                SetIfPresent(m, "_Color", bright);
                Log.Debug(Source, $"Standard - Set brightness to {multiplier}");
            }
            else
            {
                if (MainColorProperty(m) is { } main)
                {
                    m.SetColor(main, bright);
                }

                SetIfPresent(m, "_Color", bright);
                SetIfPresent(m, "_BaseColor", bright);
            }
        }
    }

    // Fade blending: source alpha over one minus source alpha, no depth writes, transparent queue.
    private static void SwitchToFade(Material m)
    {
        m.SetFloat("_Mode", 2f);
        m.SetInt("_SrcBlend", Material.BlendSrcAlpha);
        m.SetInt("_DstBlend", Material.BlendOneMinusSrcAlpha);
        m.SetInt("_ZWrite", 0);
        m.DisableKeyword("_ALPHATEST_ON");
        m.EnableKeyword("_ALPHABLEND_ON");
        m.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        m.RenderQueue = 3000;
    }

    /// <summary>
    /// Keeps the property's current red, green and blue, so a tint survives the fade. A missing
    /// property is skipped, which lets callers name properties without checking first.
    /// </summary>
    private static void SetAlphaOf(Material m, string property, float alpha)
    {
        if (m.HasProperty(property))
        {
            var c = m.GetColor(property);
            m.SetColor(property, new Color(c.R, c.G, c.B, alpha));
        }
    }

    private static void SetIfPresent(Material m, string property, Color color)
    {
        if (m.HasProperty(property))
        {
            m.SetColor(property, color);
        }
    }
}
