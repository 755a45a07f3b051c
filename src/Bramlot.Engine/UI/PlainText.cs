namespace Bramlot.Engine.UI;

/// <summary>The plain UI text: a label that shows tags as written unless <see cref="TextGraphic.RichText"/> is turned on.</summary>
public sealed class PlainText : TextGraphic
{
    /// <summary>Creates a plain label.</summary>
    public PlainText()
        : base(richByDefault: false)
    {
    }
}
