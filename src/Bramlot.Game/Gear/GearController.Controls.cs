using Bramlot.Game.Input;
using Bramlot.Game.UI;

namespace Bramlot.Game.Gear;

/// <summary>The player's touch controls: the pad walks and steps the Gear, the jump/dash button jumps and dashes it.</summary>
public sealed partial class GearController
{
    /// <summary>The movement pad; set on the player's Gear only.</summary>
    public VirtualPad? virtualPad;

    /// <summary>The jump/dash button; set on the player's Gear only.</summary>
    public JumpDashButton? jumpDashButton;

    private Action<System.Numerics.Vector2, VirtualPad.MovementType>? movementInputHandler;
    private Action? movementStopHandler;
    private Action? jumpStartHandler;
    private Action? jumpEndHandler;
    private Action<bool>? dashStateHandler;

    protected override void OnDestroy() => UnsubscribeFromControls();

    private void SubscribeToControls()
    {
        // Removed first, so a second set-up never doubles a command.
        UnsubscribeFromControls();
        if (virtualPad is not null)
        {
            movementInputHandler ??= HandleMovementInput;
            movementStopHandler ??= HandleMovementStop;
            virtualPad.OnMovementInput += movementInputHandler;
            virtualPad.OnMovementStop += movementStopHandler;
        }

        if (jumpDashButton is not null)
        {
            jumpStartHandler ??= StartJump;
            jumpEndHandler ??= StopJump;
            dashStateHandler ??= HandleDash;
            jumpDashButton.OnJumpStart += jumpStartHandler;
            jumpDashButton.OnJumpEnd += jumpEndHandler;
            jumpDashButton.OnDashStateChanged += dashStateHandler;
        }
    }

    private void UnsubscribeFromControls()
    {
        if (virtualPad is not null)
        {
            virtualPad.OnMovementInput -= movementInputHandler;
            virtualPad.OnMovementStop -= movementStopHandler;
        }

        if (jumpDashButton is not null)
        {
            jumpDashButton.OnJumpStart -= jumpStartHandler;
            jumpDashButton.OnJumpEnd -= jumpEndHandler;
            jumpDashButton.OnDashStateChanged -= dashStateHandler;
        }
    }
}
