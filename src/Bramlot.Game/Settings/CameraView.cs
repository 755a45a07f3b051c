namespace Bramlot.Game.Settings;

/// <summary>What the battle is seen through (the settings screen's "Camera" row).</summary>
public enum CameraView
{
    /// <summary>The framing camera: both Gears on screen below the HUD (<see cref="UI.FramingCamera"/>).</summary>
    Framing = 0,

    /// <summary>The battle's main camera in its own mode, behind the player (<see cref="UI.CameraController"/>).</summary>
    Follow = 1,
}
