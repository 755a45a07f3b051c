namespace Bramlot.Engine.UI;

/// <summary>
/// The "back" of a screen or dialog: what Escape or the gamepad's B does when no selected widget
/// handles it. The back action of the top-most canvas wins.
/// </summary>
public sealed class BackAction : UIBehaviour
{
    /// <summary>Raised on Escape / B.</summary>
    public UIEvent OnBack { get; } = new();

    /// <inheritdoc />
    protected internal override void OnEnable() => UI.AddBackAction(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => UI.RemoveBackAction(this);
}
