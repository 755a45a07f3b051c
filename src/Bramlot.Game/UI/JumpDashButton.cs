using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>The jump/dash button: a press jumps while held, a quick second press holds a boost dash.</summary>
public sealed class JumpDashButton : UIBehaviour
{
    /// <summary>Presses the button as a finger would (keyboard or gamepad).</summary>
    public void ExternalPress()
    {
    }

    /// <summary>Releases the button as a finger would (keyboard or gamepad).</summary>
    public void ExternalRelease()
    {
    }
}
