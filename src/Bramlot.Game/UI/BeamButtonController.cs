using Bramlot.Engine.Core;

namespace Bramlot.Game.UI;

/// <summary>The beam button.</summary>
public sealed class BeamButtonController : Component
{
    /// <summary>Clicks the button as a finger would (keyboard or gamepad).</summary>
    public void ExternalPress()
    {
    }
}
