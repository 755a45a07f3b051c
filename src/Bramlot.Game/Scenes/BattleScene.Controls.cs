/*
 * Builds the battle's touch controls in code under the given canvas, with a stick at the bottom
 * left and three round buttons at the bottom right. AddControls creates each rect, adds its images
 * and behaviours and then joins them to the player's Gear. The player is handed the pad and the
 * jump button, while the beam and saber controllers are handed the player as their target.
 * RoundButton makes the body the three buttons share, and the caller adds what sets each one
 * apart.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.UI;

namespace Bramlot.Game.Scenes;

/// <summary>The touch controls of the battle: the pad for the left thumb, the three buttons for the right.</summary>
public static partial class BattleScene
{
    /// <summary>The pad's side on the 1920 × 1080 canvas (its disc fills 120/256 of it, so about 140 units of radius).</summary>
    public const float PadSize = 300f;

    /// <summary>How far the handle travels from the pad's centre.</summary>
    public const float PadRadius = 90f;

    /// <summary>The pad's centre, from the canvas's bottom-left corner.</summary>
    public static readonly Vector2 PadCentre = new(270f, 270f);

    public const float JumpButtonSize = 210f;
    public const float ActionButtonSize = 170f;

    /// <summary>The buttons' centres, from the canvas's bottom-right corner: jump under the thumb, beam to its left, saber above.</summary>
    public static readonly Vector2 JumpButtonCentre = new(-190f, 190f);
    /// <summary>
    /// Beam's right edge is at -430 + 85 = -345 and jump's left edge at -190 - 105 = -295, which
    /// leaves 50 units between them; a change of size or centre shifts that gap.
    /// </summary>
    public static readonly Vector2 BeamButtonCentre = new(-430f, 150f);
    public static readonly Vector2 SaberButtonCentre = new(-190f, 430f);

    public const float ButtonLabelSize = 38f;

    /// <summary>
    /// Drawn on the first use and then shared by every later call, so the textures are not made
    /// again for each battle.
    /// </summary>
    private static readonly Lazy<(Sprite Background, Sprite Handle)> padSprites = new(() =>
    {
        // This instance only supplies its default resolution, radii and colours; it is not
        // attached to a scene object.
        var creator = new CircularVirtualPadCreator();
        return (
            CircularVirtualPadCreator.CreateSpriteFromTexture(CircularVirtualPadCreator.CreateCircleTexture(creator.resolution, creator.outerRadius, creator.backgroundColor), "VirtualPad_Background"),
            CircularVirtualPadCreator.CreateSpriteFromTexture(CircularVirtualPadCreator.CreateCircleTexture(creator.resolution, creator.innerRadius, creator.handleColor), "VirtualPad_Handle"));
    });

    /// <summary>
    /// An object carrying KeyboardGamepadControls has to be created before this call, because its
    /// tick must hand over the keys before the pad's tick sends the movement.
    /// </summary>
    internal static void AddControls(RectTransform canvas, GearController player)
    {
        var padRect = canvas.CreateChild("VirtualPad");
        padRect.AnchorMin = padRect.AnchorMax = Vector2.Zero;
        padRect.AnchoredPosition = PadCentre;
        padRect.SizeDelta = new Vector2(PadSize);
        var background = padRect.SceneObject.AddComponent<Image>();
        background.Sprite = padSprites.Value.Background;

        var handleRect = padRect.CreateChild("Handle");
        // As large as the background on purpose: both textures share one resolution, so equal
        // rects keep the handle's smaller disc in proportion.
        handleRect.SizeDelta = new Vector2(PadSize);
        var handle = handleRect.SceneObject.AddComponent<Image>();
        handle.Sprite = padSprites.Value.Handle;
        // Lets a press over the handle land on the background image, whose object holds the pad.
        handle.RaycastTarget = false;

        var creator = padRect.SceneObject.AddComponent<CircularVirtualPadCreator>();
        creator.backgroundImage = background;
        creator.handleImage = handle;

        var pad = padRect.SceneObject.AddComponent<VirtualPad>();
        pad.padBackground = padRect;
        pad.padHandle = handleRect;
        // Replaces the pad's default of 60 and also scales the push: a drag 45 units from the
        // centre gives 0.5, and 90 or more gives 1.
        pad.padRadius = PadRadius;

        var jump = RoundButton(canvas, "JumpDashButton", "JUMP", JumpButtonCentre, JumpButtonSize);
        var jumpDash = jump.SceneObject.AddComponent<JumpDashButton>();
        jumpDash.jumpButton = jump;

        var beam = RoundButton(canvas, "BeamButton", "BEAM", BeamButtonCentre, ActionButtonSize);
        var beamLook = beam.SceneObject.AddComponent<CircularButton>();
        beamLook.normalColor = new Color(0.2f, 0.8f, 0.2f, 1f);
        var beamController = beam.SceneObject.AddComponent<BeamButtonController>();
        beamController.beamButton = beam;
        beamController.targetGear = player;

        var saber = RoundButton(canvas, "SaberButton", "SABER", SaberButtonCentre, ActionButtonSize);
        var saberLook = saber.SceneObject.AddComponent<CircularButton>();
        saberLook.normalColor = new Color(0.9f, 0.3f, 0.3f, 1f);
        var saberController = saber.SceneObject.AddComponent<SaberButtonController>();
        saberController.saberButton = saber;
        saberController.targetGear = player;

        player.virtualPad = pad;
        player.jumpDashButton = jumpDash;

        var visibility = canvas.SceneObject.AddComponent<TouchControlsVisibility>();
        // A new control must be added to this array too, or the visibility component will not have
        // it in its list.
        foreach (var control in new[] { padRect, jump.RectTransform, beam.RectTransform, saber.RectTransform })
        {
            visibility.controls.Add(control.SceneObject.AddComponent<CanvasGroup>());
        }
    }

    private static Button RoundButton(RectTransform canvas, string name, string label, Vector2 centre, float size)
    {
        var rect = canvas.CreateChild(name);
        // Anchored to the bottom-right corner, so a negative x in the centre moves the button
        // inward.
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0f);
        rect.AnchoredPosition = centre;
        rect.SizeDelta = new Vector2(size);
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();

        // Buttons are pressed by thumbs and by their own keys, never reached by menu navigation.
        button.Navigation = Selectable.NavigationMode.None;

        var text = rect.CreateChild("Label");
        text.Stretch();
        var labelText = text.SceneObject.AddComponent<RichTextLabel>();
        labelText.Text = label;
        labelText.FontSize = ButtonLabelSize;
        labelText.FontStyle = FontStyle.Bold;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.OutlineWidth = 2f;
        // The label covers the whole button and would otherwise catch the press in front of its
        // image.
        labelText.RaycastTarget = false;
        return button;
    }
}
