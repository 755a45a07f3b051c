using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// The pulsing ring on the screen canvas that marks the player's current target, drawn 2 m
/// above it: red while the target is within <see cref="closeRange"/>, green beyond. The
/// player's Gear puts one on the Gear it targets.
/// </summary>
public sealed class TargetMarker : Component
{
    /// <summary>Name of the canvas made when the scene has none.</summary>
    public const string CanvasName = "HUDCanvas";

    /// <summary>Name of the ring's object under the canvas.</summary>
    public const string MarkerName = "HUDTargetMarker";

    /// <summary>Edge of the ring's texture in pixels.</summary>
    public const int RingTextureSize = 128;

    private static readonly Lazy<Sprite> ringSprite = new(() => Sprite.Create(CreateRingTexture(), "TargetRing"));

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
        markerObject.SetActive(false);
        mainCamera = Engine.RenderWorld.ViewCamera;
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

        var screen = mainCamera.WorldToScreenPoint(target!.Position + new Vector3(0f, 2f, 0f));
        if (screen.Z <= 0f)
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

        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform, new Vector2(screen.X, screen.Y), out var local))
        {
            markerRect.LocalPosition = local;
        }

        markerImage!.Color = Vector3.Distance(player!.Position, target.Position) <= closeRange ? closeColor : farColor;
        markerRect.Transform.LocalScale = baseScale * (1f + (pulseAmount * MathF.Sin(Time.Now * pulseSpeed)));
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
