namespace Bramlot.Engine.UI;

/// <summary>The root of an open drop-down list: Escape / B on one of its rows closes it.</summary>
public sealed class DropdownList : UIBehaviour, ICancelHandler
{
    /// <summary>The drop-down that opened the list.</summary>
    public Dropdown? Owner { get; internal set; }

    /// <inheritdoc />
    public void OnCancel() => Owner?.Hide();
}
