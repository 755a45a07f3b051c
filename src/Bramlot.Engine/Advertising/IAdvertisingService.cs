namespace Bramlot.Engine.Advertising;

/// <summary>
/// The advertising SDK as the game sees it: initialisation with a completion callback, banner
/// views and interstitial (full-screen) ads. Every callback and event is delivered on the game
/// thread, during a frame.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>False when ads are turned off: nothing is initialised, loaded or shown.</summary>
    bool IsEnabled { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs once it reports that it is ready.</summary>
    void Initialize(Action onInitialized);

    /// <summary>Creates a banner view for an ad unit; it shows nothing until it is loaded.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial; <paramref name="onLoaded"/> receives the ad, or null and the load error.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);
}

/// <summary>A banner ad on screen: load it, then show and hide it until it is destroyed.</summary>
public interface IBannerView
{
    /// <summary>Raised when an ad has been loaded into the view.</summary>
    event Action? OnBannerAdLoaded;

    /// <summary>Raised when a load failed, with the reason.</summary>
    event Action<AdError>? OnBannerAdLoadFailed;

    /// <summary>The ad unit the view shows.</summary>
    string AdUnitId { get; }

    /// <summary>True once an ad has been loaded.</summary>
    bool IsLoaded { get; }

    /// <summary>True while the banner is on screen (loaded, not hidden, not destroyed).</summary>
    bool IsVisible { get; }

    /// <summary>True once destroyed.</summary>
    bool IsDestroyed { get; }

    /// <summary>Requests an ad for the view. A loaded banner shows unless it has been hidden.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Puts the banner on screen (once it is loaded).</summary>
    void Show();

    /// <summary>Takes the banner off screen.</summary>
    void Hide();

    /// <summary>Removes the view for good.</summary>
    void Destroy();
}

/// <summary>A loaded full-screen ad, shown at most once.</summary>
public interface IInterstitialAd
{
    /// <summary>Raised when the ad has been put on screen.</summary>
    event Action? OnAdFullScreenContentOpened;

    /// <summary>Raised when the player has closed the ad.</summary>
    event Action? OnAdFullScreenContentClosed;

    /// <summary>Raised when the ad could not be shown, with the reason.</summary>
    event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>True while the ad can still be shown.</summary>
    bool CanShowAd();

    /// <summary>Shows the ad over everything.</summary>
    void Show();

    /// <summary>Releases the ad; a shown one is taken off screen without raising its closed event.</summary>
    void Destroy();
}

/// <summary>An ad request; no targeting is sent.</summary>
public sealed class AdRequest
{
    /// <summary>The empty request.</summary>
    public static AdRequest Empty { get; } = new();
}

/// <summary>Why an ad could not be loaded or shown.</summary>
/// <param name="Message">The SDK's text.</param>
public sealed record AdError(string Message)
{
    /// <inheritdoc />
    public override string ToString() => Message;
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    /// <summary>Centred at the top edge.</summary>
    Top,

    /// <summary>Centred at the bottom edge.</summary>
    Bottom,
}

/// <summary>A banner's size in density-independent pixels.</summary>
/// <param name="Width">Width.</param>
/// <param name="Height">Height.</param>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static AdSize Banner { get; } = new(320, 50);
}
