namespace Bramlot.Engine.UI;

/// <summary>Told when Enter or the gamepad's A button is pressed while the element is selected.</summary>
public interface ISubmitHandler
{
    /// <summary>Told when Enter or the gamepad's A button is pressed while the element is selected.</summary>
    void OnSubmit();
}
