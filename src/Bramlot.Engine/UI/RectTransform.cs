using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed relative to its parent's rectangle. The anchors mark
/// two points of the parent rectangle (normalised, (0, 0) bottom left, (1, 1) top right); the
/// element's pivot sits <see cref="AnchoredPosition"/> away from the anchor point, and its size
/// is the distance between the anchors plus <see cref="SizeDelta"/>. Local space has x to the
/// right and y up, one unit per canvas unit. The object's <see cref="Core.Transform"/> keeps the
/// hierarchy, the sibling order (draw and hit order) and the scale; the UI writes its local
/// position from the anchors, so code moves an element through this component.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f);
    private Transform? parentSeen;
    private RectTransform? parentRect;

    /// <summary>The lower-left anchor, normalised over the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    /// <summary>The upper-right anchor, normalised over the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    /// <summary>The point the element is placed and scaled around, normalised over its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>Position of the pivot relative to the anchor point (the anchors blended by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>Size relative to the distance between the anchors (the size itself when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Compute(out var size, out _);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// The pivot's position in the parent's local space. Setting it moves the element by
    /// changing <see cref="AnchoredPosition"/>.
    /// </summary>
    public Vector2 LocalPosition
    {
        get
        {
            Compute(out _, out var position);
            return position;
        }
        set
        {
            Compute(out _, out var position);
            anchoredPosition += value - position;
        }
    }

    /// <summary>The parent's rectangle component, or null at a canvas root or under a non-UI object.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (parent != parentSeen || parentRect is { IsDestroyed: true })
            {
                parentSeen = parent;
                parentRect = parent?.SceneObject.GetComponent<RectTransform>();
            }

            return parentRect;
        }
    }

    /// <summary>The root canvas this element is drawn on, or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = this; t is not null; t = t.ParentRect)
            {
                if (t.CanvasComponent is { IsDestroyed: false } c)
                {
                    found = c;
                }
            }

            return found;
        }
    }

    internal Graphic? GraphicComponent { get; set; }

    internal Canvas? CanvasComponent { get; set; }

    internal CanvasScaler? Scaler { get; set; }

    internal CanvasGroup? Group { get; set; }

    internal RectMask2D? Mask { get; set; }

    internal LayoutGroup? LayoutGroupComponent { get; set; }

    internal LayoutElement? LayoutElementComponent { get; set; }

    internal ContentSizeFitter? SizeFitter { get; set; }

    internal AspectRatioFitter? AspectFitter { get; set; }

    internal Selectable? SelectableComponent { get; set; }

    // Results of the last UI pass, read by hit tests and the backend.
    internal Rect ScreenRect { get; set; }

    internal Rect ClipRect { get; set; }

    internal float HierarchyAlpha { get; set; } = 1f;

    internal bool HierarchyInteractable { get; set; } = true;

    internal bool HierarchyBlocksRaycasts { get; set; } = true;

    internal long VisitedPass { get; set; } = -1;

    /// <summary>Creates an active UI object with a rectangle under <paramref name="parent"/> (or at the root).</summary>
    public static RectTransform Create(GameEngine engine, string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var o = engine.CreateObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>The rectangle component of an object, added when it has none.</summary>
    public static RectTransform Of(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
    }

    /// <summary>Creates a child UI object of this element.</summary>
    public RectTransform CreateChild(string name) => Create(Engine, name, Transform);

    /// <summary>Stretches the element over its parent: anchors (0, 0) to (1, 1), no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        if (axis == 0)
        {
            sizeDelta = new Vector2(size - (parentSize.X * (anchorMax.X - anchorMin.X)), sizeDelta.Y);
        }
        else
        {
            sizeDelta = new Vector2(sizeDelta.X, size - (parentSize.Y * (anchorMax.Y - anchorMin.Y)));
        }
    }

    /// <summary>
    /// Writes the four corners in world space, in the order bottom left, top left, top right,
    /// bottom right. For a screen-overlay canvas world space is the screen in pixels, with the
    /// origin at the bottom left and y up.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        SyncUpwards();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>
    /// The element's bounds on the screen in pixels, origin at the top left and y down (the same
    /// space as pointer positions).
    /// </summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var height = RootCanvas?.ScreenHeight ?? 0;
        return ScreenBounds(c, height);
    }

    /// <inheritdoc />
    public override string ToString() => $"RectTransform({Name})";

    internal static Rect ScreenBounds(ReadOnlySpan<Vector3> c, float screenHeight)
    {
        var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(minX, screenHeight - maxY, maxX - minX, maxY - minY);
    }

    /// <summary>Sets anchors, position and size in one go without reading the parent (used by layout groups).</summary>
    internal void SetDriven(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newAnchoredPosition, Vector2 newSizeDelta)
    {
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        anchoredPosition = newAnchoredPosition;
        sizeDelta = newSizeDelta;
    }

    /// <summary>Size and pivot position from the anchors and the parent's rectangle.</summary>
    internal void Compute(out Vector2 size, out Vector2 localPosition)
    {
        if (CanvasComponent is { IsDestroyed: false } canvas && canvas.IsRootCanvas)
        {
            size = canvas.Size;
            var p = Transform.LocalPosition;
            localPosition = new Vector2(p.X, p.Y);
            return;
        }

        var parent = ParentRect;
        ComputeUnder(parent is null ? default : parent.Rect, out size, out localPosition);
    }

    private void ComputeUnder(in Rect pr, out Vector2 size, out Vector2 localPosition)
    {
        var aMin = pr.Min + (anchorMin * pr.Size);
        var aMax = pr.Min + (anchorMax * pr.Size);
        size = aMax - aMin + sizeDelta;
        localPosition = aMin + ((aMax - aMin) * pivot) + anchoredPosition;
    }

    /// <summary>
    /// <see cref="Rect"/> of an element that is not a canvas, from its parent's rectangle
    /// <paramref name="parent"/> as already computed: what <see cref="Compute"/> finds by
    /// climbing to the root.
    /// </summary>
    internal Rect RectUnder(in Rect parent)
    {
        ComputeUnder(parent, out var size, out _);
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary><see cref="SyncLocal"/> of an element that is not a canvas, from its parent's rectangle.</summary>
    internal void SyncLocalUnder(in Rect parent)
    {
        ComputeUnder(parent, out _, out var position);
        WriteLocal(position);
    }

    /// <summary>Writes the local position computed from the anchors into the transform when it changed.</summary>
    internal void SyncLocal()
    {
        if (CanvasComponent is { IsDestroyed: false } canvas && canvas.IsRootCanvas)
        {
            canvas.SyncRoot();
            return;
        }

        Compute(out _, out var position);
        WriteLocal(position);
    }

    private void WriteLocal(Vector2 position)
    {
        var current = Transform.LocalPosition;
        if (current.X != position.X || current.Y != position.Y)
        {
            Transform.LocalPosition = new Vector3(position, current.Z);
        }
    }

    internal void SyncUpwards()
    {
        ParentRect?.SyncUpwards();
        SyncLocal();
    }

    internal void Register(Component c)
    {
        switch (c)
        {
            case Graphic g: GraphicComponent = g; break;
            case Canvas cv: CanvasComponent = cv; break;
            case CanvasScaler s: Scaler = s; break;
            case CanvasGroup cg: Group = cg; break;
            case RectMask2D m: Mask = m; break;
            case LayoutGroup lg: LayoutGroupComponent = lg; break;
            case LayoutElement le: LayoutElementComponent = le; break;
            case ContentSizeFitter f: SizeFitter = f; break;
            case AspectRatioFitter a: AspectFitter = a; break;
        }

        if (c is Selectable sel)
        {
            SelectableComponent = sel;
        }
    }

    internal void Unregister(Component c)
    {
        if (GraphicComponent == c) GraphicComponent = null;
        if (CanvasComponent == c) CanvasComponent = null;
        if (Scaler == c) Scaler = null;
        if (Group == c) Group = null;
        if (Mask == c) Mask = null;
        if (LayoutGroupComponent == c) LayoutGroupComponent = null;
        if (LayoutElementComponent == c) LayoutElementComponent = null;
        if (SizeFitter == c) SizeFitter = null;
        if (AspectFitter == c) AspectFitter = null;
        if (SelectableComponent == c) SelectableComponent = null;
    }
}
