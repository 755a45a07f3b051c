namespace Bramlot.Engine.UI;

/// <summary>Told when Escape or the gamepad's B button is pressed while the element (or one below it) is selected.</summary>
public interface ICancelHandler
{
    /// <summary>Told when Escape or the gamepad's B button is pressed while the element (or one below it) is selected.</summary>
    void OnCancel();
}
