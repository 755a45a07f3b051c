using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.Settings;

namespace Bramlot.Game.UI.Hud;

/// <summary>
/// Puts the battle's HUD where the player's HUD setting says (<see cref="HudLayout"/>), at the
/// battle's start and again whenever the setting changes. Each piece it moves keeps both of its
/// places: the one the scene's builder gave it (the design's) and the desktop's. In the desktop
/// layout it also tells the target ring where it may go: on screen above the line of the controls
/// hint, clear of the fixed HUD along the top and of the touch controls and the countdown while
/// they show (<see cref="PlaceMarker"/>).
/// </summary>
public sealed class HudLayoutSwitch : Component
{
    /// <summary>Canvas units kept between the ring's pieces and the fixed HUD or the window's edge.</summary>
    public const float MarkerGap = 10f;

    /// <summary>Canvas units at the bottom of the window the ring keeps off: the controls hint's line.</summary>
    public const float BottomLine = 60f;

    // The most pieces of the top, or of the bottom, the ring is kept clear of.
    private const int MaxPieces = 24;

    /// <summary>The pieces moved between the layouts, with their two places.</summary>
    public readonly List<(RectTransform Rect, Place Design, Place Desktop)> placements = [];

    /// <summary>Labels whose alignment follows their place.</summary>
    public readonly List<(RichTextLabel Label, TextAnchor Design, TextAnchor Desktop)> alignments = [];

    /// <summary>The fixed HUD along the top: the ring stays below whichever of them shows.</summary>
    public readonly List<RectTransform> topPieces = [];

    /// <summary>The pieces at the bottom (the touch controls, the countdown) the ring keeps clear of while they show.</summary>
    public readonly List<RectTransform> bottomPieces = [];

    /// <summary>The desktop's place of the countdown's panel, which the referee puts the design's way each time the countdown starts.</summary>
    public Place desktopCountdown;

    private RectTransform? countdownPanel;
    private Place designCountdown;

    /// <summary>The battle timer, which sets its own place when it starts.</summary>
    public BattleTimer? timer;

    /// <summary>The lock-on tag that rides beside the ring, whose side the desktop layout picks.</summary>
    public LockOnIndicator? lockTag;

    private GameSettings? settings;
    private bool applied;

    /// <summary>The layout in force.</summary>
    public HudLayout Layout { get; private set; } = HudLayout.Design;

    /// <summary>True when the ring keeps clear of the fixed HUD and on screen.</summary>
    public bool KeepsMarkerClear => Layout == HudLayout.Desktop;

    /// <summary>Adds a piece that the desktop layout moves to <paramref name="desktop"/>; its place now is the design's.</summary>
    public void Add(RectTransform rect, Place desktop)
    {
        ArgumentNullException.ThrowIfNull(rect);
        placements.Add((rect, Place.Of(rect), desktop));
    }

    /// <summary>Puts every piece where <paramref name="layout"/> places it.</summary>
    public void Apply(HudLayout layout)
    {
        if (applied && layout == Layout)
        {
            return;
        }

        applied = true;
        Layout = layout;
        var desktop = layout == HudLayout.Desktop;
        foreach (var (rect, design, desk) in placements)
        {
            if (!rect.IsDestroyed)
            {
                (desktop ? desk : design).ApplyTo(rect);
            }
        }

        foreach (var (label, design, desk) in alignments)
        {
            if (!label.IsDestroyed)
            {
                label.Alignment = desktop ? desk : design;
            }
        }

        if (countdownPanel is { IsDestroyed: false })
        {
            (desktop ? desktopCountdown : designCountdown).ApplyTo(countdownPanel);
        }

        // The timer puts itself at its position when it starts: it is told the one in force.
        if (timer is { IsDestroyed: false } && timer.GetComponent<RectTransform>() is { } timerRect)
        {
            timer.timerPosition = timerRect.AnchoredPosition;
        }
    }

    /// <summary>Moves the countdown's panel, just placed by the referee the design's way, to the desktop's place when that is in force.</summary>
    public void PlaceCountdown(RectTransform panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        countdownPanel = panel;
        designCountdown = Place.Of(panel);
        if (Layout == HudLayout.Desktop)
        {
            desktopCountdown.ApplyTo(panel);
        }
    }

    /// <summary>
    /// Where the ring goes for a target seen at <paramref name="screenPoint"/> (pixels, y down)
    /// or, when <paramref name="behind"/>, behind the camera in <paramref name="behindDirection"/>
    /// on the screen: the point itself while it lies in the free area, else the nearest place on
    /// the way there; its tag on the left when the right has no room. Sizes are canvas units.
    /// </summary>
    public MarkerPlacement.Placed PlaceMarker(Canvas canvas, Vector2 screenPoint, bool behind, Vector2 behindDirection, float ringHalf)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var scale = canvas.ScaleFactor;
        Span<Rect> above = stackalloc Rect[MaxPieces];
        Span<Rect> below = stackalloc Rect[MaxPieces];
        var (near, far, halfHeight) = TagExtent();
        return MarkerPlacement.Place(
            screenPoint,
            behind,
            behindDirection,
            FreeArea(canvas),
            above[..ShownRects(topPieces, above)],
            below[..ShownRects(bottomPieces, below)],
            new MarkerPlacement.Cluster(ringHalf * scale, near * scale, far * scale, halfHeight * scale, MarkerGap * scale));
    }

    /// <summary>The screen's area (pixels, y down) the ring and its tag may take: inside the edges and above the hint's line.</summary>
    public static Rect FreeArea(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var scale = canvas.ScaleFactor;
        var gap = MarkerGap * scale;
        return Rect.FromMinMax(new Vector2(gap, gap), new Vector2(canvas.ScreenWidth - gap, canvas.ScreenHeight - (BottomLine * scale)));
    }

    protected override void Start()
    {
        settings = GameSettings.Of(Engine);
        settings.Changed += OnSettingsChanged;
        Apply(settings.InForce.Hud);
    }

    protected override void OnDestroy()
    {
        if (settings is not null)
        {
            settings.Changed -= OnSettingsChanged;
        }
    }

    private static int ShownRects(List<RectTransform> pieces, Span<Rect> into)
    {
        var count = 0;
        foreach (var piece in pieces)
        {
            if (count < into.Length && Shows(piece))
            {
                into[count++] = piece.GetScreenRect();
            }
        }

        return count;
    }

    // A piece shows while its object is active and no group above it has faded it out.
    private static bool Shows(RectTransform piece)
    {
        if (piece.IsDestroyed || !piece.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        for (var t = piece.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0f })
            {
                return false;
            }
        }

        return true;
    }

    // The tag's reach from the ring's centre along x, and its half height, in canvas units.
    private (float Near, float Far, float HalfHeight) TagExtent()
    {
        if (lockTag is not { IsDestroyed: false } || lockTag.GetComponent<RectTransform>() is not { } tag)
        {
            return (0f, 0f, 0f);
        }

        var half = tag.SizeDelta / 2f;
        var along = MathF.Abs(lockTag.offset.X);
        return (along - half.X, along + half.X, half.Y + MathF.Abs(lockTag.offset.Y));
    }

    private void OnSettingsChanged(DesktopSettings s) => Apply(s.Hud);

    /// <summary>A rectangle's place under its parent.</summary>
    public readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
    {
        /// <summary>A place anchored and pivoted at one point of the parent.</summary>
        public static Place At(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) => new(anchor, anchor, pivot, position, size);

        /// <summary>Where <paramref name="rect"/> is now.</summary>
        public static Place Of(RectTransform rect)
        {
            ArgumentNullException.ThrowIfNull(rect);
            return new(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);
        }

        /// <summary>Puts <paramref name="rect"/> here.</summary>
        public void ApplyTo(RectTransform rect)
        {
            ArgumentNullException.ThrowIfNull(rect);
            rect.AnchorMin = AnchorMin;
            rect.AnchorMax = AnchorMax;
            rect.Pivot = Pivot;
            rect.AnchoredPosition = Position;
            rect.SizeDelta = Size;
        }
    }
}
