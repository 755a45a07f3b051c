using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.UI;

/// <summary>
/// The engine's UI: the canvases, the layout pass, the list of graphics to draw, pointer routing
/// and keyboard / gamepad navigation. <see cref="ProcessInput"/> runs at the start of every frame;
/// the backend calls <see cref="Update"/> before it draws <see cref="DrawItems"/>.
/// </summary>
public sealed partial class UISystem
{
    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = [];
    private readonly List<UIDrawItem> drawItems = [];
    private readonly List<BackAction> backActions = [];
    private int canvasCounter;
    private IFontMetrics fontMetrics = FixedFontMetrics.Instance;

    internal UISystem(GameEngine engine) => this.engine = engine;

    /// <summary>Metrics text is measured with; the desktop backend sets those of its fonts.</summary>
    public IFontMetrics FontMetrics
    {
        get => fontMetrics;
        set => fontMetrics = value ?? FixedFontMetrics.Instance;
    }

    /// <summary>The canvases, lowest sorting order first.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The graphics of the last pass, in draw order (back to front).</summary>
    public IReadOnlyList<UIDrawItem> DrawItems => drawItems;

    /// <summary>The window's size in pixels (1280 x 720 when there is no window).</summary>
    public (int Width, int Height) ScreenSize
    {
        get
        {
            var w = engine.Window;
            return w is null ? (1280, 720) : (Math.Max(0, w.Width), Math.Max(0, w.Height));
        }
    }

    /// <summary>False while the window has no area (minimised): nothing is drawn or hit then.</summary>
    public bool ScreenHasArea
    {
        get
        {
            var (w, h) = ScreenSize;
            return w > 0 && h > 0;
        }
    }

    /// <summary>Frames the layout pass has run in (for tests and benchmarks).</summary>
    public long PassCount { get; private set; }

    /// <summary>
    /// Lays out every canvas and rebuilds the draw list: rectangles from anchors, fitters and
    /// layout groups, group alpha and gating, clipping, and text layout where it changed.
    /// </summary>
    public void Update()
    {
        PassCount++;
        drawItems.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.DrawStart = canvas.DrawEnd = drawItems.Count;
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            canvas.UpdateScreen();
            var screen = new Rect(0f, 0f, Math.Max(1, canvas.ScreenWidth), Math.Max(1, canvas.ScreenHeight));
            Visit(canvas.RectTransform, null, 1f, true, true, screen, canvas.ScreenHeight);
            canvas.DrawEnd = drawItems.Count;
        }
    }

    /// <summary>
    /// A fingerprint of what the last pass draws: every graphic's rectangle, clip, alpha and look,
    /// in order, the selection highlight and the screen's size. Two passes with the same stamp
    /// draw the same picture, so a host may show the last one again instead of drawing it.
    /// </summary>
    public int LookStamp()
    {
        var look = default(HashCode);
        look.Add(ScreenSize);
        look.Add(SelectionHighlightRect);
        for (var i = 0; i < drawItems.Count; i++)
        {
            var item = drawItems[i];
            look.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(item.Graphic));
            look.Add(item.ScreenRect);
            look.Add(item.Clip);
            look.Add(item.Alpha);
            look.Add(item.PixelScale);
            item.Graphic.AddLook(ref look);
        }

        return look.ToHashCode();
    }

    /// <summary>Lays the UI out now (after building a screen, before reading rectangles in the same frame).</summary>
    public void ForceUpdateCanvases() => Update();

    /// <summary>
    /// Frame step 1: lays the UI out, then routes the pointers, the wheel and the navigation
    /// keys of the frame that is starting. An engine that is never drawn skips the layout: its
    /// pointers, if any, meet the rectangles of the last pass.
    /// </summary>
    public void ProcessInput()
    {
        if (!engine.NeverDrawn)
        {
            Update();
        }

        RouteInputSource();
        UpdateSelectionAfterInput();
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.CreationIndex = canvasCounter++;
            canvases.Add(canvas);
            SortCanvases();
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void SortCanvases()
    {
        // Insertion sort: stable, no allocation, and the list is nearly sorted already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }

        static int Compare(Canvas a, Canvas b) =>
            a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    internal void AddBackAction(BackAction action)
    {
        if (!backActions.Contains(action))
        {
            backActions.Add(action);
        }
    }

    internal void RemoveBackAction(BackAction action) => backActions.Remove(action);

    // The parent's rectangle of this pass comes down the visit, so that no element works its
    // way up to the root again for its own (null at the canvas root: the element computes it).
    private void Visit(RectTransform rt, Rect? parentRect, float alpha, bool interactable, bool blocks, Rect clip, float screenHeight)
    {
        var under = parentRect.HasValue && rt.CanvasComponent is not { IsDestroyed: false };
        if (under)
        {
            rt.SyncLocalUnder(parentRect!.Value);
        }
        else
        {
            rt.SyncLocal();
        }

        if (rt.SizeFitter is { IsActiveAndEnabled: true } fitter)
        {
            fitter.Apply();
        }

        if (rt.AspectFitter is { IsActiveAndEnabled: true } aspect)
        {
            aspect.Apply();
        }

        if (rt.Group is { IsActiveAndEnabled: true } group)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                interactable = group.Interactable;
                blocks = group.BlocksRaycasts;
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }

        var r = under ? rt.RectUnder(parentRect!.Value) : rt.Rect;
        var m = rt.Transform.LocalToWorldMatrix;
        Span<Vector3> c = stackalloc Vector3[4];
        c[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        c[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        c[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        c[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        var screenRect = RectTransform.ScreenBounds(c, screenHeight);
        rt.ScreenRect = screenRect;
        rt.ClipRect = clip;
        rt.HierarchyAlpha = alpha;
        rt.HierarchyInteractable = interactable;
        rt.HierarchyBlocksRaycasts = blocks;
        rt.VisitedPass = PassCount;

        if (rt.GraphicComponent is { IsActiveAndEnabled: true } graphic)
        {
            if (graphic is TextGraphic text)
            {
                text.EnsureLayout();
            }

            var scale = new Vector2(
                r.Width != 0f ? screenRect.Width / MathF.Abs(r.Width) : Math.Abs(m.M11),
                r.Height != 0f ? screenRect.Height / MathF.Abs(r.Height) : Math.Abs(m.M22));
            drawItems.Add(new UIDrawItem(graphic, screenRect, clip, alpha, scale));
        }

        if (rt.Mask is { IsActiveAndEnabled: true })
        {
            clip = clip.Intersect(screenRect);
        }

        if (rt.LayoutGroupComponent is { IsActiveAndEnabled: true } layout)
        {
            layout.Arrange();
        }

        var children = rt.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            var childRect = child.GetComponent<RectTransform>();
            if (childRect is not null)
            {
                Visit(childRect, r, alpha, interactable, blocks, clip, screenHeight);
            }
        }
    }
}
