/*
 * Simulates a banner whose load answers arrive later through the service's delayed callbacks.
 * Loading, Show and Hide only change flags, and Refresh then makes the strip on screen match them.
 * The canvas is built the first time the banner becomes visible and is reused afterwards, until
 * Destroy ends the view for good.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Advertising;

/// <summary>A simulated banner: once loaded, a cream strip labelled "Test Ad" centred at the bottom (or top) of the screen.</summary>
public sealed class SimulatedBannerView : IBannerView
{
    /// <summary>The strip's size on a 1920 × 1080 screen (the standard banner's shape, a little wider).</summary>
    public static readonly Vector2 StripSize = new(960f, 120f);

    private readonly SimulatedAdService service;
    private readonly AdPosition position;
    private SceneObject? canvas;
    /// <summary>
    /// Kept apart from IsLoaded, so Hide before the answer arrives keeps the strip off screen once
    /// it does.
    /// </summary>
    private bool hidden;
    private int loadGeneration;

    internal SimulatedBannerView(SimulatedAdService service, string adUnitId, AdSize size, AdPosition position)
    {
        this.service = service;
        this.position = position;
        AdUnitId = adUnitId;
        Size = size;
    }

    /// <inheritdoc />
    public event Action? OnBannerAdLoaded;

    /// <inheritdoc />
    public event Action<AdError>? OnBannerAdLoadFailed;

    /// <inheritdoc />
    public string AdUnitId { get; }

    /// <summary>The size asked for.</summary>
    public AdSize Size { get; }

    /// <inheritdoc />
    public bool IsLoaded { get; private set; }

    /// <inheritdoc />
    public bool IsVisible => IsLoaded && !hidden && !IsDestroyed;

    /// <inheritdoc />
    public bool IsDestroyed { get; private set; }

    /// <summary>The strip's root object while it exists (for tests and screenshots).</summary>
    public SceneObject? CanvasObject => canvas is { IsDestroyed: false } ? canvas : null;

    /// <inheritdoc />
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }

        service.CountRequest();
        // Read at request time: changing the service's fault while a load is pending does not
        // alter its answer.
        var fault = service.Fault;
        // Two quick loads take generations 1 and 2; the first answer finds 1 against 2 and
        // returns, so only the second raises an event.
        var generation = ++loadGeneration;
        service.After(service.LoadDelayFor(fault), () =>
        {
            // A view destroyed or loaded again meanwhile ignores the old answer.
            if (IsDestroyed || generation != loadGeneration)
            {
                return;
            }

            if (fault == SimulatedAdFault.FailToLoad)
            {
                // IsLoaded is left alone, so a failed reload keeps an earlier ad on screen.
                OnBannerAdLoadFailed?.Invoke(new AdError("No ad to show (simulated load failure)"));
                return;
            }

            IsLoaded = true;
            // Comes before the event, so handlers find the strip already in place.
            Refresh();
            OnBannerAdLoaded?.Invoke();
        });
    }

    /// <inheritdoc />
    public void Show()
    {
        hidden = false;
        Refresh();
    }

    /// <inheritdoc />
    public void Hide()
    {
        hidden = true;
        Refresh();
    }

    /// <inheritdoc />
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Pending load answers check this flag and do nothing once it is set.
        IsDestroyed = true;
        if (canvas is { IsDestroyed: false })
        {
            service.Engine.Destroy(canvas);
        }

        canvas = null;
    }

    private void Refresh()
    {
        if (IsDestroyed)
        {
            return;
        }

        // A canvas destroyed from elsewhere is built again here.
        if (IsVisible)
        {
            (canvas is { IsDestroyed: false } ? canvas : canvas = Build()).SetActive(true);
        }
        else if (canvas is { IsDestroyed: false })
        {
            canvas.SetActive(false);
        }
    }

    private SceneObject Build()
    {
        var engine = service.Engine;
        // Parented to the runner's object, which is kept across scene loads, so the banner
        // outlives a scene change.
        var root = RectTransform.Create(engine, "Test Ad Banner (" + AdUnitId + ")", service.Runner().Transform);
        root.SceneObject.AddComponent<Canvas>().SortingOrder = SimulatedAdService.BannerSortingOrder;
        root.SceneObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        var bottom = position == AdPosition.Bottom;
        var frame = root.CreateChild("Strip");
        // Anchors and pivot share one edge point, y 0 for the bottom and 1 for the top, so the
        // strip sits flush against that edge.
        frame.AnchorMin = frame.AnchorMax = frame.Pivot = new Vector2(0.5f, bottom ? 0f : 1f);
        frame.SizeDelta = StripSize;
        frame.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.22f, 1f);

        var fill = frame.CreateChild("Fill");
        fill.Stretch();
        // Insetting 4 units per side leaves the frame's colour as a border: 960 × 120 gives a fill
        // of 952 × 112.
        fill.OffsetMin = new Vector2(4f, 4f);
        fill.OffsetMax = new Vector2(-4f, -4f);
        var image = fill.SceneObject.AddComponent<Image>();
        image.Color = new Color(0.98f, 0.95f, 0.82f, 1f);
        image.RaycastTarget = false;

        SimulatedAdText.Add(fill, "Label", SimulatedAdService.Label, 52f, new Vector2(0f, 16f), FontStyle.Bold);
        // The requested size appears only in this text; the strip measures StripSize whatever was
        // asked for.
        SimulatedAdText.Add(fill, "Unit", "Banner " + Size.Width + "×" + Size.Height + " · " + AdUnitId, 24f, new Vector2(0f, -34f), FontStyle.Normal);
        return root.SceneObject;
    }
}
