/*
 * Verifies that effects on a Gear reach the renderers of its model and leave other objects
 * attached to the Gear alone. The theory puts a model and a marker under one Gear, records how the
 * model looks, triggers one effect and watches both for 120 frames. The other test covers the
 * lookup behind this: GearModel must find the model node even when it was added first. Look
 * reduces a renderer to comparable values for both sides of the check.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Assets;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;
using Bramlot.Game.SpareParts;

namespace Bramlot.Game.Tests.Gear;

/// <summary>
/// What tints, blinks or hides a Gear acts on its model alone: a marker attached to the Gear (as
/// a shadow or a target tag would be) keeps its look, while the model visibly changes.
/// </summary>
public sealed class GearModelTests : IDisposable
{
    private static readonly Color markerColor = new(0.1f, 0.9f, 0.3f, 1f);

    private readonly GearScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Each name is matched in two switches, one that adds the component and one that triggers it.
    /// A new flash needs an arm in the first, or flash stays null and the default trigger throws.
    /// Any other kind of effect needs its own case in the second.
    /// </summary>
    public static TheoryData<string> Effects => new()
    {
        "hit-stun tint",
        "knockdown blink",
        "explosion",
        nameof(MobileFlashEffect),
        nameof(TransparencyFlashEffect),
        nameof(HitFlashEffect),
        nameof(SimpleHitFlash),
        nameof(SimpleIOSFlash),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_marker_attached_to_the_gear_keeps_its_look_while_the_effect_changes_the_model(string effect)
    {
        var gear = GearScene.Gear(scene.Engine, "Player Gear", new Vector3(0f, GearScene.StandingHeight, 0f));
        MechModel.Build(scene.Engine, gear.Transform, MechScheme.Player);
        var marker = Primitives.CreateObject(scene.Engine, PrimitiveType.Quad, "Marker", gear.Transform);
        var markerRenderer = marker.GetComponent<MeshRenderer>()!;
        var markerMaterial = new Material(Shader.Standard) { Color = markerColor };
        markerRenderer.Material = markerMaterial;
        // The cast on the first arm gives the whole switch the interface type, which the differing
        // component types could not supply. Effects that are no flash component yield null.
        var flash = effect switch
        {
            nameof(MobileFlashEffect) => (IHitFlashEffect)gear.SceneObject.AddComponent<MobileFlashEffect>(),
            nameof(TransparencyFlashEffect) => gear.SceneObject.AddComponent<TransparencyFlashEffect>(),
            nameof(HitFlashEffect) => gear.SceneObject.AddComponent<HitFlashEffect>(),
            nameof(SimpleHitFlash) => WithColorFlash(gear.SceneObject.AddComponent<SimpleHitFlash>()),
            nameof(SimpleIOSFlash) => gear.SceneObject.AddComponent<SimpleIOSFlash>(),
            _ => null,
        };
        var explosion = effect == "explosion" ? gear.SceneObject.AddComponent<ExplosionEffect>() : null;
        // The static Gear helper runs no frame, so this first one comes only after the model,
        // marker and effect are all in place.
        scene.Host.Step();

        var model = new List<Renderer>();
        GearModel.Of(gear.SceneObject).GetRenderers(model);
        Assert.DoesNotContain(markerRenderer, model);
        // Taken before the trigger, in the same order as model, so that index i compares a
        // renderer with its own earlier look.
        var modelLook = model.ConvertAll(Look);

        switch (effect)
        {
            case "hit-stun tint":
                gear.TakeDamage(50f, true, false, Vector3.Zero);
                break;
            case "knockdown blink":
                gear.TakeDamage(80f, true, true, new Vector3(0f, 1f, -5f));
                break;
            case "explosion":
                explosion!.SetGearInvisible();
                break;
            default:
                flash!.TriggerFlash();
                break;
        }

        var modelChanged = false;
        // Looks are checked before each step, so the first pass sees what the trigger changed at
        // once. Changes are gathered over all frames because a blinking model may look normal on
        // any single one.
        for (var frame = 0; frame < 120; frame++)
        {
            Assert.Equal((true, markerMaterial, markerColor), Look(markerRenderer));
            for (var i = 0; i < model.Count; i++)
            {
                modelChanged |= Look(model[i]) != modelLook[i];
            }

            scene.Host.Step();
        }

        // Without this the marker could keep its look only because the effect did nothing.
        Assert.True(modelChanged, effect + " left the model as it was");
    }

    [Fact]
    public void The_owner_added_before_the_model_is_built_finds_the_model_node_when_asked()
    {
        var gear = GearScene.Gear(scene.Engine, "Player Gear", Vector3.Zero);
        var owner = GearModel.Of(gear.SceneObject);
        // The marker is attached before the model, so an owner that simply took the first thing
        // under the Gear would pick the wrong node.
        var marker = Primitives.CreateObject(scene.Engine, PrimitiveType.Quad, "Marker", gear.Transform);
        var node = MechModel.Build(scene.Engine, gear.Transform, MechScheme.Player);

        var found = new List<Renderer>();
        owner.GetRenderers(found);

        Assert.Same(node, owner.model);
        Assert.NotEmpty(found);
        Assert.DoesNotContain(marker.GetComponent<MeshRenderer>()!, found);
        // Asking again must return the existing owner rather than add a second one.
        Assert.Same(owner, GearModel.Of(gear.SceneObject));
    }

    // Without its colour flash this kind's blink changes nothing at all.
    private static SimpleHitFlash WithColorFlash(SimpleHitFlash flash)
    {
        flash.useColorFlash = true;
        return flash;
    }

    /// <summary>
    /// Enabled catches hiding, Material a swapped material, and Color a tint written into the same
    /// material. A renderer without a material reports the default colour instead of throwing.
    /// </summary>
    private static (bool Enabled, Material? Material, Color Color) Look(Renderer renderer) =>
        (renderer.Enabled, renderer.Material, renderer.Material?.Color ?? default);
}
