namespace Bramlot.Engine.UI;

/// <summary>Told when the element becomes the selected one (keyboard and gamepad navigation).</summary>
public interface ISelectHandler
{
    /// <summary>Told when the element becomes the selected one (keyboard and gamepad navigation).</summary>
    void OnSelect();
}
