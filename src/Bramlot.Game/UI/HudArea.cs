using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.UI;

/// <summary>
/// Where the battle's HUD covers the screen: the rectangles of the graphics the last UI pass
/// drew, read from the HUD objects themselves, so wherever the HUD is laid out the battle
/// camera and the camera report see it there. Left out is what rides on the target (the ring
/// and the lock-on tag) and the countdown's band, which shows before the fight begins; graphics
/// that show nothing (empty text, fully faded) are left out too.
/// </summary>
public sealed class HudArea
{
    private readonly GameEngine engine;
    private readonly List<Rect> rects = [];

    // Whether a graphic belongs to the HUD depends on where it sits in the scene, which a battle
    // never changes: each is decided the first time it is drawn.
    private readonly Dictionary<Graphic, bool> belongs = new(ReferenceEqualityComparer.Instance);

    /// <summary>Reads the HUD of <paramref name="engine"/>'s scene.</summary>
    public HudArea(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
    }

    /// <summary>The HUD's rectangles on the screen as of the last <see cref="Refresh"/>: pixels, origin top left, y down.</summary>
    public IReadOnlyList<Rect> Rectangles => rects;

    /// <summary>
    /// The lowest edge, in pixels from the top, of the HUD along the top of the screen (the
    /// rectangles that begin in its upper half); 0 when nothing is drawn there.
    /// </summary>
    public float TopBandBottom { get; private set; }

    /// <summary>Reads the rectangles of the last UI pass again (nothing is drawn by an engine that is never drawn).</summary>
    public void Refresh()
    {
        rects.Clear();
        TopBandBottom = 0f;
        var (_, screenHeight) = engine.UI.ScreenSize;
        var items = engine.UI.DrawItems;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var graphic = item.Graphic;
            if (item.ScreenRect.Width <= 0f || item.ScreenRect.Height <= 0f || item.Alpha * graphic.DrawColor.A < 0.02f)
            {
                continue;
            }

            if (graphic is TextGraphic { IsEmpty: true })
            {
                continue;
            }

            if (!belongs.TryGetValue(graphic, out var isHud))
            {
                isHud = IsHud(graphic);
                belongs[graphic] = isHud;
            }

            if (!isHud)
            {
                continue;
            }

            var r = item.ScreenRect.Intersect(item.Clip);
            if (r.Width <= 0f || r.Height <= 0f)
            {
                continue;
            }

            rects.Add(r);
            if (r.Y < screenHeight * 0.5f)
            {
                TopBandBottom = MathF.Max(TopBandBottom, r.YMax);
            }
        }
    }

    /// <summary>Whether <paramref name="screenPoint"/> (pixels, origin top left) lies on one of the HUD's rectangles.</summary>
    public bool Covers(System.Numerics.Vector2 screenPoint)
    {
        for (var i = 0; i < rects.Count; i++)
        {
            if (rects[i].Contains(screenPoint))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsHud(Graphic graphic)
    {
        var countdown = engine.Singletons.Get<GameManager>()?.countdownPanel;
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o == countdown || o.Name == TargetMarker.MarkerName || o.GetComponent<LockOnIndicator>() is not null)
            {
                return false;
            }
        }

        return true;
    }
}
