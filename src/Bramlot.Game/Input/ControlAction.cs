namespace Bramlot.Game.Input;

/// <summary>What a key, a mouse button or a gamepad control does in battle.</summary>
public enum ControlAction
{
    /// <summary>Walk forward, away from the camera (a quick second press steps).</summary>
    MoveUp,

    /// <summary>Walk back, toward the camera.</summary>
    MoveDown,

    /// <summary>Walk left of the camera's view.</summary>
    MoveLeft,

    /// <summary>Walk right of the camera's view.</summary>
    MoveRight,

    /// <summary>Jump while held; a quick second press holds a boost dash.</summary>
    JumpDash,

    /// <summary>Fire a beam.</summary>
    Beam,

    /// <summary>Start a saber strike.</summary>
    Saber,

    /// <summary>Pause the battle.</summary>
    Pause,

    /// <summary>In practice, put both Gears back where they started.</summary>
    Reset,
}
