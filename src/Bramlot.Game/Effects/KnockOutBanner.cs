using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Game.Effects;

/// <summary>
/// The "K.O." across the middle of the screen over the slow motion that ends the battle: hidden
/// until <see cref="Show"/>, then fading in over a few tenths of a real second and staying until
/// the result scene takes over.
/// </summary>
public sealed class KnockOutBanner : Component
{
    /// <summary>The banner's words.</summary>
    public const string Words = "K.O.";

    /// <summary>Real seconds the banner takes to fade in.</summary>
    public const float FadeInSeconds = 0.25f;

    /// <summary>The label that shows the words (set by <see cref="Build"/>).</summary>
    public RichTextLabel? label;

    /// <summary>The banner's colour once faded in.</summary>
    public Color color = new(1f, 0.92f, 0.35f, 1f);

    private float shownFor = -1f;

    /// <summary>True once shown.</summary>
    public bool IsShown => shownFor >= 0f;

    /// <summary>A hidden banner across the middle of <paramref name="canvas"/>.</summary>
    public static KnockOutBanner Build(RectTransform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rect = canvas.CreateChild("KnockOutBanner");
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, 60f);
        rect.SizeDelta = new Vector2(1200f, 260f);
        var banner = rect.SceneObject.AddComponent<KnockOutBanner>();
        var label = rect.SceneObject.AddComponent<RichTextLabel>();
        label.Text = Words;
        label.FontSize = 200f;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.OutlineWidth = 6f;
        label.RaycastTarget = false;
        label.Enabled = false;
        banner.label = label;
        return banner;
    }

    /// <summary>Shows the banner; showing it again changes nothing.</summary>
    public void Show()
    {
        if (IsShown || label is null)
        {
            return;
        }

        shownFor = 0f;
        label.Color = new Color(color.R, color.G, color.B, 0f);
        label.Enabled = true;
    }

    // Real time: the banner comes in at the same pace whatever the slow motion's scale.
    protected override void Tick()
    {
        if (!IsShown || label is null || shownFor >= FadeInSeconds)
        {
            return;
        }

        shownFor += Engine.Time.RealDeltaTime;
        label.Color = new Color(color.R, color.G, color.B, MathF.Min(1f, shownFor / FadeInSeconds));
    }
}
