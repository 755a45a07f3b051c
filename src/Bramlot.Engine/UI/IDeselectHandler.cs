namespace Bramlot.Engine.UI;

/// <summary>Told when the element stops being the selected one.</summary>
public interface IDeselectHandler
{
    /// <summary>Told when the element stops being the selected one.</summary>
    void OnDeselect();
}
