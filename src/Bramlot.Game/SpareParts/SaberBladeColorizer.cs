using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.SpareParts;

/// <summary>
/// Gives the saber blade's mesh a material of its own in the configured colour and finish,
/// so that painting the blade never repaints the model's shared material. Sits on the blade
/// node and acts once, before the first frame. The blade's light comes from its additive
/// halo, not from emission: the solid core is painted without any.
/// A spare part, placed in no scene: on the battle's Gears the blade already draws with a
/// material of its own, the copy <see cref="Gear.GearController"/> makes of every model material
/// for its Gear, in the blade paint of the Gear's <see cref="Assets.MechScheme"/>.
/// </summary>
public sealed class SaberBladeColorizer : Component
{
    private const string ClassName = "SaberBladeColorizer";

    /// <summary>The blade's colour.</summary>
    public Color bladeColor = new(0.4f, 0.4f, 0.4f, 1f);

    /// <summary>Metallic factor of the blade's surface.</summary>
    public float metallic = 0.5f;

    /// <summary>Smoothness (gloss) factor of the blade's surface.</summary>
    public float smoothness = 0.6f;

    protected override void Start() => ApplySaberColor();

    /// <summary>Replaces the blade renderer's material by a copy painted in <see cref="bladeColor"/>.</summary>
    internal void ApplySaberColor()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer?.Material is not { } shared)
        {
            Log.Warning(ClassName, "No Renderer found on " + Name);
            return;
        }

        var material = new Material(shared) { Color = bladeColor };
        if (material.HasProperty("_Color"))
        {
            material.SetColor("_Color", bladeColor);
        }

        if (material.HasProperty("_Metallic"))
        {
            material.SetFloat("_Metallic", metallic);
        }

        if (material.HasProperty("_Glossiness"))
        {
            material.SetFloat("_Glossiness", smoothness);
        }

        if (material.HasProperty("_EmissionColor"))
        {
            material.SetColor("_EmissionColor", Color.Black);
        }

        renderer.Material = material;
        Log.Info(ClassName, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Color applied to {0}: {1}", Name, bladeColor));
    }
}
