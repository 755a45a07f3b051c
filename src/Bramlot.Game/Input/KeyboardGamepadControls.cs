using Bramlot.Engine.Core;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;

namespace Bramlot.Game.Input;

/// <summary>
/// Plays the battle from the keyboard, the mouse and a gamepad by working the on-screen
/// controls: every frame it hands the movement to the virtual pad, and presses and releases
/// the jump/dash, beam and saber buttons as a finger would. The Gear therefore hears one set
/// of commands, with the pad's step, the jump button's dash and the buttons' gates, whichever
/// device is used, and the buttons light up for keys too; only the pad's wait that tells a
/// finger's tap from a hold is left out, so a key or the stick walks from the frame it is read
/// (see <see cref="VirtualPad.SetExternalStick"/>). A jump control pressed and let go within
/// one frame holds the button for that frame and lets go in the next, so the quickest tap
/// still hops (and, as a second press, dashes). Pause is bound but left to the pause screen;
/// while the pause screen or the continue dialog is up the devices work those and reach no
/// control of the battle.
/// <para>
/// Its object must be created before the pad's, so that a key read in a frame's tick reaches
/// the pad before the pad's own tick sends the movement.
/// </para>
/// </summary>
public sealed class KeyboardGamepadControls : Component
{
    /// <summary>The pad to drive; found in the scene at start when left empty.</summary>
    public VirtualPad? virtualPad;

    /// <summary>The jump/dash button; found in the scene at start when left empty.</summary>
    public JumpDashButton? jumpDashButton;

    /// <summary>The beam button; found in the scene at start when left empty.</summary>
    public BeamButtonController? beamButton;

    /// <summary>The saber button; found in the scene at start when left empty.</summary>
    public SaberButtonController? saberButton;

    /// <summary>The bindings in use; the player's own (from the settings) when left empty.</summary>
    public ControlBindings? bindings;

    private ControlReader? reader;
    private bool jumpHeld;
    private bool releaseJumpNextFrame;
    private bool overlayLastTick;

    /// <summary>What the devices did this frame, as last read.</summary>
    public ControlReader? Reader => reader;

    protected override void Start()
    {
        virtualPad ??= Engine.FindObjectOfType<VirtualPad>();
        jumpDashButton ??= Engine.FindObjectOfType<JumpDashButton>();
        beamButton ??= Engine.FindObjectOfType<BeamButtonController>();
        saberButton ??= Engine.FindObjectOfType<SaberButtonController>();
        bindings ??= GameSettings.Of(Engine).Bindings;
        reader = new ControlReader(bindings);
    }

    protected override void Tick()
    {
        if (reader is null)
        {
            return;
        }

        reader.Read(Engine.Input);

        // Also the frame that closed the overlay: the press that resumed does not jump as well.
        var overlay = IsOverlayUp();
        var skip = overlay || overlayLastTick;
        overlayLastTick = overlay;
        if (skip)
        {
            LetGo();
            return;
        }

        // An object destroyed with its scene counts as absent.
        if (virtualPad is { IsDestroyed: false })
        {
            virtualPad.SetExternalStick(reader.Stick);
        }

        DriveJumpButton(reader);

        if (reader.BeamPressed && beamButton is { IsDestroyed: false })
        {
            beamButton.ExternalPress();
        }

        if (reader.SaberPressed && saberButton is { IsDestroyed: false })
        {
            saberButton.ExternalPress();
        }
    }

    protected override void OnDisable() => LetGo();

    // Keys pressed on the pause screen, the continue dialog or the settings screen (also to remap
    // a control) do not play the battle.
    private bool IsOverlayUp() =>
        GameManager.Instance is { isPaused: true }
        || Engine.Singletons.Get<ContinueDialog>() is { IsShowing: true }
        || SettingsPanel.IsOpen(Engine);

    // Let go of what the devices held, as a lifted finger would.
    private void LetGo()
    {
        if (jumpHeld && jumpDashButton is { IsDestroyed: false })
        {
            jumpDashButton.ExternalRelease();
        }

        jumpHeld = false;
        releaseJumpNextFrame = false;
        if (virtualPad is { IsDestroyed: false })
        {
            virtualPad.SetExternalStick(default);
        }
    }

    private void DriveJumpButton(ControlReader input)
    {
        if (jumpDashButton is not { IsDestroyed: false } button)
        {
            jumpHeld = false;
            releaseJumpNextFrame = false;
            return;
        }

        // Last frame's tap lets go now: the Gear has run one tick with the jump (or dash) held.
        if (releaseJumpNextFrame)
        {
            releaseJumpNextFrame = false;
            button.ExternalRelease();
            jumpHeld = false;
        }

        if (input.JumpPressed)
        {
            // A new press while held means the control went up and down again within the frame.
            if (jumpHeld)
            {
                button.ExternalRelease();
            }

            button.ExternalPress();
            jumpHeld = true;

            // Let go again within this frame: a release in the same frame would cancel the
            // jump before the Gear's tick ever lifted it, so it waits for the next frame.
            releaseJumpNextFrame = !input.JumpDown;
            return;
        }

        if (jumpHeld && !input.JumpDown)
        {
            button.ExternalRelease();
            jumpHeld = false;
        }
    }
}
