using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// The flat round look of the battle's action buttons: a white disc tinted by the button's
/// state, a white ring behind it ("Border") and an optional centred icon ("Icon"). The discs and
/// rings are drawn once per border width and shared.
/// </summary>
internal static class RoundButtonLook
{
    public const int TextureSize = 256;

    private static readonly Dictionary<float, (Sprite Fill, Sprite Ring)> spritesByBorder = [];
    private static readonly Lock spritesLock = new();

    /// <summary>
    /// Hooks an action button's controller to its UI button: the click listener, the image the
    /// controller tints and the round look; a button without the round look loses its own tint,
    /// so the controller's colours are the only ones shown.
    /// </summary>
    public static (Image? Image, CircularButton? Circular) Attach(Button button, Action onClick)
    {
        button.OnClick.AddListener(onClick);
        var circular = button.GetComponent<CircularButton>();
        if (circular is null)
        {
            TurnOffTint(button);
        }

        return (button.GetComponent<Image>(), circular);
    }

    /// <summary>Turns off a UI button's own tint: the round look paints the image itself.</summary>
    public static void TurnOffTint(Button button)
    {
        var white = Color.White;
        button.TransitionMode = Selectable.Transition.None;
        button.Colors = new ColorBlock(white, white, white, white, white, 1f, button.Colors.FadeDuration);
        if (button.TargetGraphic is { } graphic)
        {
            graphic.TintColor = white;
        }
    }

    /// <summary>Dresses <paramref name="button"/>'s object: ring and disc when <paramref name="makeCircular"/>, then the icon.</summary>
    public static void Apply(Button button, Image? image, bool makeCircular, float borderWidth, Color borderColor, Sprite? icon)
    {
        if (image is null)
        {
            return;
        }

        var rect = button.RectTransform;
        if (makeCircular)
        {
            var (fill, ring) = Sprites(borderWidth);
            var border = rect.Transform.Find("Border");
            Image borderImage;
            if (border is null)
            {
                var child = rect.CreateChild("Border");
                child.Stretch();
                child.Transform.SetAsFirstSibling();
                borderImage = child.SceneObject.AddComponent<Image>();
            }
            else
            {
                borderImage = border.SceneObject.GetComponent<Image>() ?? border.SceneObject.AddComponent<Image>();
            }

            borderImage.Sprite = ring;
            borderImage.Color = borderColor;
            borderImage.RaycastTarget = false;
            borderImage.PreserveAspect = true;

            image.Sprite = fill;
            image.Type = Image.ImageType.Simple;
            image.PreserveAspect = true;
            var fitter = button.SceneObject.GetComponent<AspectRatioFitter>() ?? button.SceneObject.AddComponent<AspectRatioFitter>();
            fitter.AspectMode = AspectRatioFitter.Mode.WidthControlsHeight;
            fitter.AspectRatio = 1f;
        }

        if (icon is not null)
        {
            var label = button.SceneObject.GetComponentInChildren<TextGraphic>();
            label?.SceneObject.SetActive(false);
            var iconTransform = rect.Transform.Find("Icon");
            var iconRect = iconTransform is null ? rect.CreateChild("Icon") : RectTransform.Of(iconTransform.SceneObject);
            iconRect.AnchorMin = new Vector2(0.25f, 0.25f);
            iconRect.AnchorMax = new Vector2(0.75f, 0.75f);
            iconRect.OffsetMin = Vector2.Zero;
            iconRect.OffsetMax = Vector2.Zero;
            var iconImage = iconRect.SceneObject.GetComponent<Image>() ?? iconRect.SceneObject.AddComponent<Image>();
            iconImage.Sprite = icon;
            iconImage.Color = Color.White;
            iconImage.RaycastTarget = false;
            iconImage.PreserveAspect = true;
        }
    }

    /// <summary>The disc's radius in pixels for a border width: 121.17 for the default 4.</summary>
    public static float InnerRadius(float borderWidth) => (TextureSize / 2f) - (TextureSize * borderWidth / 150f);

    /// <summary>An opaque white disc (<paramref name="ring"/> false) or the ring around it, with hard edges.</summary>
    public static Texture2D CreateTexture(float borderWidth, bool ring)
    {
        const int size = TextureSize;
        var texture = new Texture2D(size, size, ring ? "ButtonRing" : "ButtonCircle");
        var c = size / 2f;
        var r = InnerRadius(borderWidth);
        var clear = new Color(0f, 0f, 0f, 0f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
                var inside = ring ? d >= r && d <= c : d <= r;
                texture.SetPixel(x, y, inside ? Color.White : clear);
            }
        }

        texture.Apply();
        return texture;
    }

    private static (Sprite Fill, Sprite Ring) Sprites(float borderWidth)
    {
        lock (spritesLock)
        {
            if (!spritesByBorder.TryGetValue(borderWidth, out var sprites))
            {
                sprites = (Sprite(CreateTexture(borderWidth, ring: false), "CircleFill"), Sprite(CreateTexture(borderWidth, ring: true), "CircleBorder"));
                spritesByBorder.Add(borderWidth, sprites);
            }

            return sprites;
        }
    }

    private static Sprite Sprite(Texture2D texture, string name) =>
        Bramlot.Engine.Rendering.Sprite.Create(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name);
}
