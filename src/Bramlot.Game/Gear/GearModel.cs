using Bramlot.Engine.Core;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Assets;

namespace Bramlot.Game.Gear;

/// <summary>
/// The one owner of a Gear's model renderers. The damage tint, the knockdown blink, the explosion
/// and the hit flashes take the renderers they tint or hide from here, so that anything else
/// attached to the Gear (a shadow, a marker, a label) keeps its own look through all of them.
/// </summary>
public sealed class GearModel : Component
{
    /// <summary>The model's root; when unset, the Gear's child named <see cref="MechModel.ModelName"/>, or the Gear's own object without one.</summary>
    public Transform? model;

    /// <summary>The owner on <paramref name="gear"/>, added there when the Gear has none yet.</summary>
    public static GearModel Of(SceneObject gear)
    {
        ArgumentNullException.ThrowIfNull(gear);
        return gear.GetComponent<GearModel>() ?? gear.AddComponent<GearModel>();
    }

    /// <summary>Appends every renderer of the model to <paramref name="results"/>, inactive ones included, in scene order.</summary>
    public void GetRenderers(List<Renderer> results)
    {
        ArgumentNullException.ThrowIfNull(results);

        // A model built after the owner was added is found when first asked for; a Gear with
        // no model node is all model (a bare Gear of a small scene).
        model ??= Transform.Find(MechModel.ModelName);
        (model ?? Transform).SceneObject.GetComponentsInChildren(results, includeInactive: true);
    }
}
