using System.Numerics;

namespace Bramlot.Engine.UI;

/// <summary>
/// The root of a screen of UI, drawn over the 3D scene. Canvases with a higher
/// <see cref="SortingOrder"/> draw on top and receive pointers first; the elements of one canvas
/// draw in hierarchy order (later siblings on top). A <see cref="CanvasScaler"/> on the same object
/// sets <see cref="ScaleFactor"/> from the screen size. A canvas below another canvas is part of
/// that canvas.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private int sortingOrder;
    private float scaleFactor = 1f;

    /// <summary>How a canvas is drawn.</summary>
    public enum RenderMode
    {
        /// <summary>Over the whole screen, on top of the 3D scene.</summary>
        ScreenSpaceOverlay,
    }

    /// <summary>How the canvas is drawn; only the screen overlay exists.</summary>
    public RenderMode Mode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher draws on top and is hit first; equal orders keep their creation order.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder != value)
            {
                sortingOrder = value;
                if (IsAwakeForUI)
                {
                    UI.SortCanvases();
                }
            }
        }
    }

    /// <summary>Screen pixels per canvas unit. Set by a <see cref="CanvasScaler"/> when there is one.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = float.IsFinite(value) && value > MinScale ? value : MinScale;
    }

    /// <summary>The canvas size in canvas units: the screen size divided by the scale factor.</summary>
    public Vector2 Size { get; private set; } = new(1280f, 720f);

    /// <summary>Width of the screen in pixels at the last UI pass.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Height of the screen in pixels at the last UI pass.</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>False lets pointers pass through the whole canvas.</summary>
    public bool ReceivesPointers { get; set; } = true;

    /// <summary>True when no canvas lies above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = RectTransform.ParentRect; t is not null; t = t.ParentRect)
            {
                if (t.CanvasComponent is { IsDestroyed: false })
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal int CreationIndex { get; set; }

    internal int DrawStart { get; set; }

    internal int DrawEnd { get; set; }

    private bool IsAwakeForUI { get; set; }

    private const float MinScale = 1e-4f;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        IsAwakeForUI = true;
        UI.AddCanvas(this);
        UpdateScreen();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        UI.RemoveCanvas(this);
        base.OnDestroy();
    }

    /// <summary>Reads the screen size, lets the scaler set the scale factor and places the root.</summary>
    internal void UpdateScreen()
    {
        var (w, h) = UI.ScreenSize;
        ScreenWidth = w;
        ScreenHeight = h;
        if (RectTransform.Scaler is { IsActiveAndEnabled: true } scaler)
        {
            ScaleFactor = scaler.ComputeScaleFactor(w, h);
        }

        // A minimised window reports 0 x 0: the canvas keeps a size of at least one pixel so that
        // nothing below divides by zero.
        Size = new Vector2(Math.Max(1, w) / scaleFactor, Math.Max(1, h) / scaleFactor);
        SyncRoot();
    }

    /// <summary>
    /// Places the root so that canvas units map to screen pixels with the origin at the bottom
    /// left: the centre of the screen, scaled by the scale factor.
    /// </summary>
    internal void SyncRoot()
    {
        var t = Transform;
        var position = new Vector3(Math.Max(1, ScreenWidth) * 0.5f, Math.Max(1, ScreenHeight) * 0.5f, 0f);
        var scale = new Vector3(scaleFactor, scaleFactor, 1f);
        if (t.LocalPosition != position)
        {
            t.LocalPosition = position;
        }

        if (t.LocalScale != scale)
        {
            t.LocalScale = scale;
        }
    }
}
