using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.UI;

/// <summary>
/// The pulsing ring on the screen canvas that marks the player's current target, drawn 2 m
/// above it: red while the target is within <see cref="closeRange"/>, green beyond. The
/// player's Gear puts one on the Gear it targets. In the desktop HUD layout the ring stays on
/// screen and clear of the fixed HUD: a target off screen, behind the camera or under the HUD
/// puts it on the nearest free place, with an arrow inside pointing the way to the target.
/// </summary>
public sealed class TargetMarker : Component
{
    /// <summary>Name of the canvas made when the scene has none.</summary>
    public const string CanvasName = "HUDCanvas";

    /// <summary>Name of the ring's object under the canvas.</summary>
    public const string MarkerName = "HUDTargetMarker";

    /// <summary>Edge of the ring's texture in pixels.</summary>
    public const int RingTextureSize = 128;

    /// <summary>Directions the arrow is drawn in, evenly around the circle.</summary>
    public const int ArrowDirections = 16;

    /// <summary>Edge of the arrow's textures in pixels.</summary>
    public const int ArrowTextureSize = 64;

    private static readonly Lazy<Sprite> ringSprite = new(() => Sprite.Create(CreateRingTexture(), "TargetRing"));
    private static readonly Lazy<Sprite[]> arrowSprites = new(() =>
    {
        var sprites = new Sprite[ArrowDirections];
        for (var i = 0; i < ArrowDirections; i++)
        {
            sprites[i] = Sprite.Create(CreateArrowTexture(i * 2f * MathF.PI / ArrowDirections), "TargetArrow" + i);
        }

        return sprites;
    });

    /// <summary>Width and height of the ring, canvas units.</summary>
    public float markerSize = 100f;

    /// <summary>Up to this distance from the player (metres) the target counts as close.</summary>
    public float closeRange = 90f;

    /// <summary>The ring's colour for a close target.</summary>
    public Color closeColor = new(1f, 0f, 0f, 1f);

    /// <summary>The ring's colour for a far target.</summary>
    public Color farColor = new(0f, 1f, 0f, 1f);

    /// <summary>Speed of the pulse, radians per second.</summary>
    public float pulseSpeed = 2f;

    /// <summary>How far the pulse grows and shrinks the ring, as a fraction of its size.</summary>
    public float pulseAmount = 0.1f;

    /// <summary>The ring's object under the screen canvas, once set up.</summary>
    public SceneObject? markerObject;

    /// <summary>The ring's image.</summary>
    public Image? markerImage;

    /// <summary>The Gear the ring marks.</summary>
    public Transform? target;

    /// <summary>The player's Gear, whose distance picks the colour.</summary>
    public Transform? player;

    /// <summary>The camera the target is projected through: the one whose picture is shown.</summary>
    public Camera? mainCamera;

    /// <summary>The screen canvas the ring is drawn on.</summary>
    public Canvas? canvas;

    /// <summary>The ring's rectangle.</summary>
    public RectTransform? markerRect;

    /// <summary>The ring's scale before the pulse.</summary>
    public Vector3 baseScale = Vector3.One;

    /// <summary>Width and height of the arrow inside the ring, canvas units.</summary>
    public float arrowSize = 40f;

    /// <summary>The HUD's layout, which keeps the ring clear of the fixed HUD in the desktop's; the scene's when unset.</summary>
    public HudLayoutSwitch? hudLayout;

    /// <summary>The arrow inside the ring that points to a target the ring cannot sit on.</summary>
    public Image? arrowImage;

    /// <summary>True while the tag beside the ring belongs on its left (the right has no room).</summary>
    public bool TagOnLeft { get; private set; }

    /// <summary>True while the ring stands in for a target elsewhere and its arrow shows the way.</summary>
    public bool IsPointing { get; private set; }

    /// <summary>The way to the target on the screen (x right, y down) while <see cref="IsPointing"/>.</summary>
    public Vector2 PointingDirection { get; private set; }

    /// <summary>
    /// The ring picture: white, 128 pixels square, a band between 0.4 and 0.45 of the width from
    /// the centre whose alpha falls off linearly from its middle line; transparent elsewhere.
    /// </summary>
    public static Texture2D CreateRingTexture()
    {
        const int n = RingTextureSize;
        const float inner = n * 0.4f, outer = n * 0.45f, middle = (inner + outer) / 2f, half = (outer - inner) / 2f;
        var texture = new Texture2D(n, n, "TargetRing") { WrapMode = WrapMode.Clamp };
        var centre = new Vector2(n / 2f, n / 2f);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var r = Vector2.Distance(new Vector2(x, y), centre);
                var alpha = r >= inner && r <= outer ? MathUtil.Clamp01(1f - (MathF.Abs(r - middle) / half)) : 0f;
                texture.SetPixel(x, y, alpha > 0f ? new Color(1f, 1f, 1f, alpha) : new Color(0f, 0f, 0f, 0f));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>
    /// An arrow picture: a white triangle in a transparent square of
    /// <see cref="ArrowTextureSize"/> pixels, its tip toward <paramref name="angle"/> (radians,
    /// counter-clockwise from the right, y up as the texture's rows go).
    /// </summary>
    public static Texture2D CreateArrowTexture(float angle)
    {
        const int n = ArrowTextureSize;
        var texture = new Texture2D(n, n, "TargetArrow") { WrapMode = WrapMode.Clamp };
        var forward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var side = new Vector2(-forward.Y, forward.X);
        var centre = new Vector2((n - 1) / 2f, (n - 1) / 2f);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // In the arrow's own frame: along runs from the base (-0.35) to the tip (+0.45).
                var p = (new Vector2(x, y) - centre) / n;
                var along = Vector2.Dot(p, forward);
                var across = MathF.Abs(Vector2.Dot(p, side));
                var halfWidth = (0.45f - along) * 0.5f;
                var inside = along is >= -0.35f and <= 0.45f && across <= halfWidth;
                texture.SetPixel(x, y, inside ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 0f, 0f, 0f));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Marks <paramref name="newTarget"/> for <paramref name="playerNode"/>; the ring shows while a target is set.</summary>
    public void SetTarget(Transform? newTarget, Transform? playerNode)
    {
        target = newTarget;
        player = playerNode;
        if (markerObject is { IsAlive: true })
        {
            markerObject.SetActive(IsPresent(newTarget));
        }
    }

    /// <summary>Shows the ring.</summary>
    public void Show() => markerObject?.SetActive(true);

    /// <summary>Hides the ring.</summary>
    public void Hide() => markerObject?.SetActive(false);

    /// <inheritdoc />
    protected override void Start()
    {
        canvas = FindScreenCanvas() ?? CreateCanvas();
        var rect = RectTransform.Create(Engine, MarkerName, canvas.Transform);
        markerObject = rect.SceneObject;
        markerRect = rect;
        markerImage = markerObject.AddComponent<Image>();
        markerImage.Sprite = ringSprite.Value;
        markerImage.Color = closeColor;
        markerImage.RaycastTarget = false;
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(markerSize, markerSize);
        baseScale = Vector3.One;

        var arrowRect = rect.CreateChild("Arrow");
        arrowRect.SizeDelta = new Vector2(arrowSize, arrowSize);
        arrowImage = arrowRect.SceneObject.AddComponent<Image>();
        arrowImage.RaycastTarget = false;
        arrowImage.Sprite = arrowSprites.Value[0];
        arrowRect.SceneObject.SetActive(false);

        markerObject.SetActive(false);
        mainCamera = Engine.RenderWorld.ViewCamera;
        hudLayout ??= Engine.FindObjectOfType<HudLayoutSwitch>();
    }

    /// <inheritdoc />
    protected override void Tick()
    {
        // The ring sits over the picture the player sees: the battle camera may come after the
        // marker, and the settings may switch the camera that is drawn during the battle.
        if (mainCamera is not { IsAlive: true, IsDrawn: true })
        {
            mainCamera = Engine.RenderWorld.ViewCamera;
        }

        if (!IsPresent(target) || !IsPresent(player) || markerObject is not { IsAlive: true } || markerRect is null || canvas is not { IsAlive: true } || mainCamera is null)
        {
            Hide();
            return;
        }

        var aim = target!.Position + new Vector3(0f, 2f, 0f);
        var screen = mainCamera.WorldToScreenPoint(aim);
        var keepClear = hudLayout is { IsDestroyed: false, KeepsMarkerClear: true };
        if (screen.Z <= 0f && !keepClear)
        {
            Hide();
            return;
        }

        Show();
        if (Engine.NeverDrawn)
        {
            // Where the ring sits on screen, its colour and its pulse are only ever seen.
            return;
        }

        var centre = new Vector2(screen.X, screen.Y);
        if (keepClear)
        {
            // Behind the camera the way to turn is where the target lies across the view (x right, y down on the screen).
            var seen = Vector3.Transform(aim, mainCamera.WorldToCameraMatrix);
            var placed = hudLayout!.PlaceMarker(canvas, centre, screen.Z <= 0f, new Vector2(seen.X, -seen.Y), markerSize * 0.5f * (1f + MathF.Abs(pulseAmount)));
            centre = placed.Centre;
            TagOnLeft = placed.TagOnLeft;
            IsPointing = placed.Pointing;
            PointingDirection = placed.Direction;
        }
        else
        {
            TagOnLeft = false;
            IsPointing = false;
        }

        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform, centre, out var local))
        {
            markerRect.LocalPosition = local;
        }

        markerImage!.Color = Vector3.Distance(player!.Position, target.Position) <= closeRange ? closeColor : farColor;
        markerRect.Transform.LocalScale = baseScale * (1f + (pulseAmount * MathF.Sin(Time.Now * pulseSpeed)));
        ShowArrow();
    }

    // The arrow sits inside the ring toward the target, drawn in the nearest of its directions.
    private void ShowArrow()
    {
        if (arrowImage is not { IsDestroyed: false })
        {
            return;
        }

        var arrow = arrowImage.SceneObject;
        if (arrow.ActiveSelf != IsPointing)
        {
            arrow.SetActive(IsPointing);
        }

        if (!IsPointing)
        {
            return;
        }

        var up = new Vector2(PointingDirection.X, -PointingDirection.Y);
        var step = 2f * MathF.PI / ArrowDirections;
        var index = (int)MathF.Round(MathF.Atan2(up.Y, up.X) / step);
        arrowImage.Sprite = arrowSprites.Value[((index % ArrowDirections) + ArrowDirections) % ArrowDirections];
        arrowImage.Color = markerImage!.Color;
        RectTransform.Of(arrow).AnchoredPosition = up * (markerSize * 0.2f);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Engine.Destroy(markerObject);
        markerObject = null;
    }

    private static bool IsPresent(Transform? node) => node is not null && node.SceneObject.IsAlive;

    private Canvas? FindScreenCanvas()
    {
        foreach (var o in Engine.Objects)
        {
            if (o.IsAlive && o.ActiveInHierarchy && o.GetComponent<Canvas>() is { Mode: Canvas.RenderMode.ScreenSpaceOverlay } found)
            {
                return found;
            }
        }

        return null;
    }

    private Canvas CreateCanvas()
    {
        var root = RectTransform.Create(Engine, CanvasName);
        var created = root.SceneObject.AddComponent<Canvas>();
        created.Mode = Canvas.RenderMode.ScreenSpaceOverlay;
        created.SortingOrder = 100;
        created.ReceivesPointers = true;
        var scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        return created;
    }
}
