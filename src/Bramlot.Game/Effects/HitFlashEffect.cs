/*
 * Builds one flash copy of each target renderer's material in Start, then lets the inherited blink
 * schedule swap copies and originals through FlashOn and FlashOff. The arrays run parallel to
 * targetRenderers, so one index means the same renderer in each of them. Put does the swapping for
 * both phases and for destruction, and passes over dead renderers and empty slots.
 */
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Effects;

/// <summary>A hit flash that swaps each renderer's material for a copy (red and glowing with <see cref="useColorFlash"/>) while the flash is on.</summary>
public sealed class HitFlashEffect : FlashEffect
{
    /// <summary>Colour of the copies with <see cref="useColorFlash"/>.</summary>
    public Color flashColor = new(1f, 0f, 0f, 1f);

    /// <summary>Colour the copies; without it the copies look like the originals.</summary>
    public bool useColorFlash;

    private Material?[] originalMaterials = [];
    private Material?[] flashMaterials = [];
    private Color[] originalColors = [];

    public HitFlashEffect()
        : base(0.2f, 3)
    {
    }

    protected override void Start()
    {
        TakeRenderers();
        var count = targetRenderers.Length;
        originalMaterials = new Material?[count];
        flashMaterials = new Material?[count];
        originalColors = new Color[count];
        for (var i = 0; i < count; i++)
        {
            var material = targetRenderers[i]?.Material;
            originalMaterials[i] = material;
            if (material is null)
            {
                originalColors[i] = Color.White;
                continue;
            }

            originalColors[i] = material.HasProperty("_Color") ? material.GetColor("_Color")
                : material.HasProperty("_BaseColor") ? material.GetColor("_BaseColor") : Color.White;
            var copy = new Material(material) { Name = material.Name + " (Flash)" };
            if (useColorFlash)
            {
                // _Color wins when the copy has it, _BaseColor is taken only when it is the sole
                // one of the two, and with neither the write still goes to _Color.
                copy.SetColor(copy.HasProperty("_Color") || !copy.HasProperty("_BaseColor") ? "_Color" : "_BaseColor", flashColor);
                if (copy.HasProperty("_EmissionColor"))
                {
                    copy.SetColor("_EmissionColor", flashColor * 0.5f);
                    copy.EnableKeyword("_EMISSION");
                }
            }

            flashMaterials[i] = copy;
        }
    }

    protected override void FlashOn() => Put(flashMaterials);

    protected override void FlashOff() => Put(originalMaterials);

    protected override void OnDestroy()
    {
        flashMaterials = new Material?[flashMaterials.Length];
        Put(originalMaterials);
    }

    private void Put(Material?[] materials)
    {
        // The second bound matters before Start has run: the material arrays are still empty then,
        // so a swap does nothing instead of indexing past their end.
        for (var i = 0; i < targetRenderers.Length && i < materials.Length; i++)
        {
            if (targetRenderers[i] is { IsAlive: true } r && materials[i] is { } m)
            {
                r.Material = m;
            }
        }
    }
}
