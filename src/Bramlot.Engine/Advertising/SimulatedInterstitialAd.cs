using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Advertising;

/// <summary>
/// A simulated interstitial: a full-screen "Test Ad" over everything with a close button. The
/// button, Escape or Enter and the gamepad's B or A close it and raise the closed event.
/// </summary>
public sealed class SimulatedInterstitialAd : IInterstitialAd
{
    private readonly SimulatedAdService service;
    private SceneObject? overlay;
    private bool shown;
    private bool destroyed;

    internal SimulatedInterstitialAd(SimulatedAdService service, string adUnitId)
    {
        this.service = service;
        AdUnitId = adUnitId;
    }

    /// <inheritdoc />
    public event Action? OnAdFullScreenContentOpened;

    /// <inheritdoc />
    public event Action? OnAdFullScreenContentClosed;

    /// <inheritdoc />
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>The ad unit it was loaded for.</summary>
    public string AdUnitId { get; }

    /// <summary>True while the ad is on screen.</summary>
    public bool IsOnScreen => overlay is { IsDestroyed: false };

    /// <summary>The close button while the ad is on screen (for tests).</summary>
    public Button? CloseButton { get; private set; }

    /// <inheritdoc />
    public bool CanShowAd() => !shown && !destroyed;

    /// <inheritdoc />
    public void Show()
    {
        if (!CanShowAd())
        {
            service.After(0f, () => OnAdFullScreenContentFailed?.Invoke(new AdError("The ad was already shown or destroyed")));
            return;
        }

        shown = true;
        if (service.Fault == SimulatedAdFault.FailToShow)
        {
            service.After(0.1f, () => OnAdFullScreenContentFailed?.Invoke(new AdError("The ad could not be shown (simulated show failure)")));
            return;
        }

        overlay = Build();
        service.ShownInterstitial = this;
        service.After(0f, () =>
        {
            if (IsOnScreen)
            {
                OnAdFullScreenContentOpened?.Invoke();
            }
        });
    }

    /// <summary>Closes the ad as the player does: off screen, then the closed event.</summary>
    public void Close()
    {
        if (!IsOnScreen)
        {
            return;
        }

        RemoveOverlay();
        OnAdFullScreenContentClosed?.Invoke();
    }

    /// <inheritdoc />
    public void Destroy()
    {
        destroyed = true;
        RemoveOverlay();
    }

    private void RemoveOverlay()
    {
        if (overlay is { IsDestroyed: false })
        {
            service.Engine.Destroy(overlay);
        }

        overlay = null;
        CloseButton = null;
        if (service.ShownInterstitial == this)
        {
            service.ShownInterstitial = null;
        }
    }

    private SceneObject Build()
    {
        var engine = service.Engine;
        var root = RectTransform.Create(engine, "Test Ad Interstitial", service.Runner().Transform);
        root.SceneObject.AddComponent<Canvas>().SortingOrder = SimulatedAdService.InterstitialSortingOrder;
        root.SceneObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        root.SceneObject.AddComponent<BackAction>().OnBack.AddListener(Close);

        // The backdrop catches every pointer, so nothing behind the ad can be pressed.
        var backdrop = root.CreateChild("Backdrop");
        backdrop.Stretch();
        backdrop.SceneObject.AddComponent<Image>().Color = new Color(0.06f, 0.07f, 0.1f, 0.97f);

        var card = root.CreateChild("Card");
        card.SizeDelta = new Vector2(1200f, 640f);
        card.SceneObject.AddComponent<Image>().Color = new Color(0.98f, 0.95f, 0.82f, 1f);
        SimulatedAdText.Add(card, "Label", SimulatedAdService.Label, 160f, new Vector2(0f, 110f), FontStyle.Bold);
        SimulatedAdText.Add(card, "Kind", "Interstitial · " + AdUnitId, 40f, new Vector2(0f, -40f), FontStyle.Normal);
        SimulatedAdText.Add(card, "Note", "A stand-in for a full-screen advert. Nothing is downloaded.", 34f, new Vector2(0f, -130f), FontStyle.Normal);
        SimulatedAdText.Add(card, "Hint", "Close: click Close, Escape or Enter, gamepad B or A", 30f, new Vector2(0f, -230f), FontStyle.Italic);

        var close = root.CreateChild("CloseButton");
        close.AnchorMin = close.AnchorMax = Vector2.One;
        close.Pivot = Vector2.One;
        close.AnchoredPosition = new Vector2(-40f, -40f);
        close.SizeDelta = new Vector2(280f, 110f);
        close.SceneObject.AddComponent<Image>().Color = new Color(0.92f, 0.92f, 0.94f, 1f);
        var button = close.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(Close);
        var label = SimulatedAdText.Add(close, "Label", "Close  X", 48f, Vector2.Zero, FontStyle.Bold);
        label.RectTransform.Stretch();
        CloseButton = button;

        // Enter and the gamepad's A press the selected widget: make that the close button, so
        // nothing behind the ad can be pressed either.
        engine.UI.SetSelected(button);
        return root.SceneObject;
    }
}
