namespace Bramlot.Engine.UI;

/// <summary>Told when an arrow key or the d-pad is pressed while the element is selected.</summary>
public interface IMoveHandler
{
    /// <summary>Told when an arrow key or the d-pad is pressed while the element is selected.</summary>
    void OnMove(MoveDirection direction);
}
