namespace Bramlot.Engine.UI;

/// <summary>The rich text label: tags such as &lt;b&gt; and &lt;color=#FF0000&gt; style its text.</summary>
public sealed class RichTextLabel : TextGraphic
{
    /// <summary>Creates a rich text label.</summary>
    public RichTextLabel()
        : base(richByDefault: true)
    {
    }
}
