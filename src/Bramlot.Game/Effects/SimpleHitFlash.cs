/*
 * Saves the colour of each material on the Gear's renderers at start, paints them with one flash
 * colour during a blink and writes the saved colours back afterwards. The base class calls the
 * overrides, and the stored list, filled once in the start step, is what the painting and
 * restoring steps work from.
 */
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Effects;

/// <summary>A short hit flash that recolours the Gear's live materials (with <see cref="useColorFlash"/>) and puts their colours back.</summary>
public sealed class SimpleHitFlash : FlashEffect
{
    /// <summary>Colour of the flash with <see cref="useColorFlash"/>.</summary>
    public Color flashColor = new(1f, 0f, 0f, 1f);

    /// <summary>Recolour the materials; without it the blink changes nothing.</summary>
    public bool useColorFlash;

    private readonly List<(Material Material, string Property, Color Color)> stored = [];

    public SimpleHitFlash()
        : base(0.15f, 2)
    {
    }

    protected override void Start()
    {
        // Must come before the loop, which reads targetRenderers.
        TakeRenderers();
        foreach (var r in targetRenderers)
        {
            if (r is null)
            {
                continue;
            }

            foreach (var m in r.Materials)
            {
                // "_Color" wins over "_BaseColor" when a material has both. One with neither is
                // stored as "_Color" and white, and the HasProperty checks later pass over it.
                var property = m.HasProperty("_Color") ? "_Color" : m.HasProperty("_BaseColor") ? "_BaseColor" : null;
                stored.Add((m, property ?? "_Color", property is null ? Color.White : m.GetColor(property)));
            }
        }
    }

    protected override void FlashOn()
    {
        if (!useColorFlash)
        {
            return;
        }

        foreach (var (m, property, _) in stored)
        {
            if (m.HasProperty(property))
            {
                m.SetColor(property, flashColor);
            }
        }
    }

    protected override void FlashOff()
    {
        // Without the colour flash FlashOn wrote nothing, so there is nothing to put back.
        if (useColorFlash)
        {
            Restore();
        }
    }

    protected override void OnDestroy()
    {
        if (!IsFlashing)
        {
            Restore();
        }
    }

    private void Restore()
    {
        foreach (var (m, property, color) in stored)
        {
            if (m.HasProperty(property))
            {
                m.SetColor(property, color);
            }
        }
    }
}
