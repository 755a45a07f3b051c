using Bramlot.Engine.Core;

namespace Bramlot.Game.UI;

/// <summary>The saber button.</summary>
public sealed class SaberButtonController : Component
{
    /// <summary>Clicks the button as a finger would (keyboard or gamepad).</summary>
    public void ExternalPress()
    {
    }
}
