using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Game.Input;

/// <summary>
/// The on-screen stick that walks the player's Gear. For now it only names the kinds of
/// movement a stick input asks for; the Gear's <c>HandleMovementInput</c> takes them from the
/// pad and from the computer opponent alike.
/// </summary>
public sealed class VirtualPad : Component
{
    /// <summary>What a movement input asks the Gear to do.</summary>
    public enum MovementType
    {
        /// <summary>Walk along the stick.</summary>
        Walk = 0,

        /// <summary>Pad dash along the stick.</summary>
        Dash = 1,

        /// <summary>Quick step along the camera's nearest axis.</summary>
        Step = 2,
    }

    /// <summary>
    /// Drives the pad from a stick or from keys, once per frame: x to the right and y up, each
    /// within -1..1, (0, 0) when released. A release followed by a quick new push is a double
    /// tap, as with a finger.
    /// </summary>
    public void SetExternalStick(Vector2 stick)
    {
    }
}
