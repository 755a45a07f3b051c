/*
 * Checks the UI's look stamp against one kind of change per test case. The constructor fills a
 * test screen with an image, a label inside a canvas group and a button. Each case then steps a
 * frame, reads the stamp twice, applies a single change and reads it again. xUnit builds a new
 * instance of the class for each case, so no change carries over into the next one.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Tests.UI;

/// <summary>
/// The UI's look stamp lets a host show the last frame again when nothing on the screen changed:
/// whatever changes what is drawn must change the stamp, and nothing else may.
/// </summary>
public sealed class LookStampTests : IDisposable
{
    private readonly UITestScreen screen = new();
    private readonly Image image;
    private readonly PlainText label;
    private readonly CanvasGroup group;

    public LookStampTests()
    {
        image = screen.AddImage("Gauge", Vector2.Zero, new Vector2(200, 40));
        var texture = new Texture2D(4, 4, "Pixels");
        // The "sprite pixels" case applies this texture again without replacing the sprite, so the
        // image needs one from the start.
        image.Sprite = Sprite.Create(texture, "Pixels");
        var text = screen.Add("Label", new Vector2(0, 100), new Vector2(300, 60));
        group = text.SceneObject.AddComponent<CanvasGroup>();
        label = text.SceneObject.AddComponent<PlainText>();
        label.Text = "PAUSED";
        // The "selection" case needs a widget that an arrow can select, and this is the one given
        // a Button.
        screen.AddImage("Button", new Vector2(0, -200), new Vector2(200, 60)).SceneObject.AddComponent<Button>();
    }

    public void Dispose() => screen.Dispose();

    public static TheoryData<string> Changes =>
    [
        "image colour", "widget tint", "fill amount", "fill kind", "sprite", "sprite pixels", "moved", "resized",
        "group alpha", "hidden", "text", "font size", "outline", "text colour", "selection", "window size",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Whatever_changes_the_picture_changes_the_stamp_and_a_frame_without_changes_keeps_it(string change)
    {
        var before = Stamp();
        // Stamp steps a frame on each call, so equal values show that a passing frame alone leaves
        // the stamp as it was.
        Assert.Equal(before, Stamp());

        // The switch only picks the change; nothing is altered until act() runs, after both first
        // stamps. A name in Changes without an arm here throws.
        Action act = change switch
        {
            "image colour" => () => image.Color = new Color(1f, 0f, 0f, 1f),
            "widget tint" => () => image.TintColor = new Color(0.5f, 0.5f, 0.5f, 1f),
            "fill amount" => () => (image.Type, image.FillAmount) = (Image.ImageType.Filled, 0.5f),
            "fill kind" => () => image.Type = Image.ImageType.Filled,
            "sprite" => () => image.Sprite = Sprite.Create(new Texture2D(4, 4, "Other"), "Other"),
            "sprite pixels" => () => image.Sprite!.Texture.Apply(),
            "moved" => () => image.RectTransform.AnchoredPosition = new Vector2(10, 0),
            "resized" => () => image.RectTransform.SizeDelta = new Vector2(210, 40),
            "group alpha" => () => group.Alpha = 0.5f,
            "hidden" => () => image.SceneObject.SetActive(false),
            "text" => () => label.Text = "GO ON",
            "font size" => () => label.FontSize = 40,
            "outline" => () => label.OutlineWidth = 2f,
            "text colour" => () => label.Color = new Color(0f, 0f, 1f, 1f),
            "selection" => () => screen.Engine.UI.Navigate(MoveDirection.Down),
            "window size" => () => screen.Host.Window.Width = 1600,
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        act();

        Assert.NotEqual(before, Stamp());
    }

    /// <summary>
    /// Steps a frame before reading, so a change made since the last call has been through a frame
    /// when the stamp is taken.
    /// </summary>
    private int Stamp()
    {
        screen.Host.Step();
        return screen.Engine.UI.LookStamp();
    }
}
