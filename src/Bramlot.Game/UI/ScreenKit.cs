using System.Collections;
using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Audio;

namespace Bramlot.Game.UI;

/// <summary>
/// The pieces the title, menu and result screens are made of, in one look: a 1920 × 1080 canvas
/// that scales with the window, gradient backdrops, labels, and flat buttons with a click sound.
/// </summary>
public static class ScreenKit
{
    /// <summary>The layout resolution of every screen.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>Canvas units kept clear at the bottom of a screen for the banner ad.</summary>
    public const float BannerClearance = 140f;

    /// <summary>The accent of primary buttons.</summary>
    public static readonly Color Accent = new(0.95f, 0.55f, 0.15f, 1f);

    /// <summary>The face of secondary buttons.</summary>
    public static readonly Color ButtonFace = new(0.2f, 0.32f, 0.5f, 1f);

    /// <summary>A root canvas that scales a 1920 × 1080 layout to the window.</summary>
    public static RectTransform CreateCanvas(GameEngine engine, string name, int sortingOrder = 0)
    {
        var root = RectTransform.Create(engine, name);
        root.SceneObject.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        return root;
    }

    /// <summary>A full-size image behind everything else of <paramref name="parent"/>, a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Image AddBackdrop(RectTransform parent, string name, Color top, Color bottom)
    {
        var rect = parent.CreateChild(name);
        rect.Stretch();
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = Gradient(top, bottom, name);
        return image;
    }

    /// <summary>A sprite of 2 × 64 pixels running from <paramref name="top"/> down to <paramref name="bottom"/>.</summary>
    public static Sprite Gradient(Color top, Color bottom, string name)
    {
        const int height = 64;
        var texture = new Texture2D(2, height, name) { WrapMode = WrapMode.Clamp };
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, y / (height - 1f));
            texture.SetPixel(0, y, c);
            texture.SetPixel(1, y, c);
        }

        texture.Apply();
        // Inset by a row at each end, so that filtering never reaches round to the other end.
        return Sprite.Create(texture, new System.Drawing.RectangleF(0f, 1f, 2f, height - 2f), new Vector2(0.5f, 0.5f), 100f, name);
    }

    /// <summary>A centred element at <paramref name="position"/> (from the parent's centre) of <paramref name="size"/>.</summary>
    public static RectTransform Place(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = parent.CreateChild(name);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A label filling <paramref name="rect"/>, centred, that lets pointers through.</summary>
    public static RichTextLabel AddLabel(RectTransform rect, string text, float fontSize, Color color, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rect.SceneObject.AddComponent<RichTextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.FontStyle = style;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label as a child of <paramref name="parent"/>.</summary>
    public static RichTextLabel Label(RectTransform parent, string name, string text, float fontSize, Vector2 position, Vector2 size, Color color, FontStyle style = FontStyle.Normal)
        => AddLabel(Place(parent, name, position, size), text, fontSize, color, style);

    /// <summary>
    /// A flat button with a centred caption; a click plays <paramref name="clickSound"/> through the
    /// sound manager (when it lives).
    /// </summary>
    public static Button Button(RectTransform parent, string name, string caption, Vector2 position, Vector2 size, Color face, AudioClip? clickSound, float fontSize = 48f)
    {
        var rect = Place(parent, name, position, size);
        return MakeButton(rect, caption, face, clickSound, fontSize);
    }

    /// <summary>Makes <paramref name="rect"/> a flat button with a centred caption and a click sound.</summary>
    public static Button MakeButton(RectTransform rect, string caption, Color face, AudioClip? clickSound, float fontSize = 48f)
    {
        rect.SceneObject.AddComponent<Image>().Color = face;
        var button = rect.SceneObject.AddComponent<Button>();
        button.Colors = ButtonColors;
        var label = rect.CreateChild("Text");
        label.Stretch();
        var text = AddLabel(label, caption, fontSize, Color.White, FontStyle.Bold);
        text.OutlineWidth = 1.5f;
        if (clickSound is not null)
        {
            button.OnClick.AddListener(() => PlayClick(clickSound));
        }

        return button;
    }

    /// <summary>The caption label of a button made here.</summary>
    public static RichTextLabel? CaptionOf(Button button) => button.Transform.Find("Text")?.SceneObject.GetComponent<RichTextLabel>();

    /// <summary>Plays a short interface sound through the living sound manager; nothing when there is none.</summary>
    public static void PlayClick(AudioClip? clip)
    {
        if (clip is not null && GameEngine.CurrentOrNull?.Singletons.Get<SoundManager>() is { } sound)
        {
            sound.PlaySound(clip, 1f);
        }
    }

    /// <summary>Takes a group's alpha from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds of real time.</summary>
    public static IEnumerator Fade(CanvasGroup group, float from, float to, float duration, Time time)
    {
        group.Alpha = from;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            group.Alpha = float.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f));
            elapsed += time.RealDeltaTime;
            yield return null;
        }

        group.Alpha = to;
    }

    /// <summary>Lighter when pointed at or selected, darker when pressed, faded when disabled.</summary>
    public static ColorBlock ButtonColors { get; } = new(
        Color.White,
        new Color(1.25f, 1.25f, 1.25f, 1f),
        new Color(0.7f, 0.7f, 0.7f, 1f),
        new Color(1.3f, 1.3f, 1.3f, 1f),
        new Color(0.6f, 0.6f, 0.6f, 0.6f),
        1f,
        0.08f);
}
