/*
 * Sets up the screen that the UI tests share: a headless host stepping at 1/60 s, a window of the
 * wanted size and a scaled canvas. Tests add elements under that canvas, turn canvas points into
 * pixels for input, and dispose the screen to end the host.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Tests.UI;

/// <summary>A headless host with one canvas scaled against 1920 x 1080, and helpers to add elements.</summary>
internal sealed class UITestScreen : IDisposable
{
    public UITestScreen(int width = 1920, int height = 1080, float match = 0f)
    {
        Host = new HeadlessHost(1f / 60f);
        Host.Window.Width = width;
        Host.Window.Height = height;
        // Engine reads through Host, so Host has to be assigned before this line.
        var root = Engine.CreateObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Scaler.MatchWidthOrHeight = match;
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public HeadlessInput Input => Host.Input;

    public RectTransform Add(string name, Vector2 center, Vector2 size, RectTransform? parent = null)
    {
        var rt = RectTransform.Create(Engine, name, (parent ?? Canvas.RectTransform).Transform);
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        return rt;
    }

    public Image AddImage(string name, Vector2 center, Vector2 size, RectTransform? parent = null) =>
        Add(name, center, size, parent).SceneObject.AddComponent<Image>();

    /// <summary>The screen point (pixels, top left, y down) of a canvas point given from the centre, y up.</summary>
    public Vector2 Screen(Vector2 canvasFromCentre)
    {
        // The scale factor may be stale before the first step or after a resize, so it is brought
        // up to date first. At 1280 x 720, (-600, -250) becomes (640 - 400, 360 + 166.7).
        Engine.UI.ForceUpdateCanvases();
        var s = Canvas.ScaleFactor;
        return new Vector2((Host.Window.Width * 0.5f) + (canvasFromCentre.X * s), (Host.Window.Height * 0.5f) - (canvasFromCentre.Y * s));
    }

    public void Dispose() => Host.Dispose();
}
