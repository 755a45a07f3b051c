/*
 * Takes the place of a working ad SDK while leaving callers' code unchanged. Initialize drops its
 * callback, so code that waits for it does not run, whereas LoadInterstitial answers inside the
 * call itself, with null and an error. Banner views accept every call but stay unloaded and
 * invisible.
 */
namespace Bramlot.Engine.Advertising;

/// <summary>Ads turned off: never initialises, never loads, never shows anything.</summary>
public sealed class DisabledAdService : IAdvertisingService
{
    /// <inheritdoc />
    public bool IsEnabled => false;

    /// <inheritdoc />
    public void Initialize(Action onInitialized)
    {
    }

    /// <inheritdoc />
    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new NoBanner(adUnitId);

    /// <inheritdoc />
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        onLoaded?.Invoke(null, new AdError("Ads are turned off"));

    private sealed class NoBanner(string adUnitId) : IBannerView
    {
        /// <summary>
        /// Handlers are discarded, so after LoadAd a caller hears neither success nor failure.
        /// </summary>
        public event Action? OnBannerAdLoaded
        {
            add { }
            remove { }
        }

        public event Action<AdError>? OnBannerAdLoadFailed
        {
            add { }
            remove { }
        }

        public string AdUnitId => adUnitId;

        public bool IsLoaded => false;

        public bool IsVisible => false;

        /// <summary>
        /// The one piece of state a view keeps.
        /// </summary>
        public bool IsDestroyed { get; private set; }

        public void LoadAd(AdRequest request)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void Destroy() => IsDestroyed = true;
    }
}
