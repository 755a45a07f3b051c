using System.Collections;
using Bramlot.Engine.Advertising;
using Bramlot.Engine.Core;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Ads;

/// <summary>
/// The game's one point of contact with the advertising SDK, kept across scene loads: it starts
/// the SDK, keeps a banner for the title and menu, one for the result screen and one
/// interstitial, switches the banners on every scene load, and shows the interstitial before a
/// battle starts again. Whatever the SDK does, a caller of <see cref="ShowInterstitialAd"/> is
/// always called back.
/// </summary>
public sealed class AdMobManager : Component
{
    /// <summary>The object the manager lives on when it creates itself.</summary>
    public const string ObjectName = "AdMobManager";

    /// <summary>The simulated SDK's test banner unit.</summary>
    public const string TestBannerAdUnitId = "test-banner";

    /// <summary>The simulated SDK's test interstitial unit for Android builds.</summary>
    public const string TestAndroidInterstitialAdUnitId = "test-interstitial-android";

    /// <summary>The simulated SDK's test interstitial unit for iOS builds.</summary>
    public const string TestIosInterstitialAdUnitId = "test-interstitial-ios";

    /// <summary>Seconds of scaled time after start-up when the ads are requested even if the SDK never reported.</summary>
    public const float InitializationTimeout = 5f;

    /// <summary>Real seconds a shown interstitial has to open before the caller goes on without it.</summary>
    public const float OpenTimeout = 3f;

    private const string Source = nameof(AdMobManager);

    // A release build puts its own units here; these are the simulation's test units.
    public string androidMenuBannerAdUnitId = TestBannerAdUnitId;
    public string androidResultBannerAdUnitId = TestBannerAdUnitId;
    public string androidInterstitialAdUnitId = TestAndroidInterstitialAdUnitId;
    public string iosMenuBannerAdUnitId = TestBannerAdUnitId;
    public string iosResultBannerAdUnitId = TestBannerAdUnitId;
    public string iosInterstitialAdUnitId = TestIosInterstitialAdUnitId;

    public string menuBannerAdUnitId = string.Empty;
    public string resultBannerAdUnitId = string.Empty;
    public string interstitialAdUnitId = string.Empty;

    public IBannerView? menuBannerView;
    public IBannerView? resultBannerView;
    public IInterstitialAd? interstitialAd;

    /// <summary>Scenes without banners (a name containing an entry counts).</summary>
    public string[] hideBannerScenes = [SceneNames.BattleScene];

    public Action? currentOnAdClosed;
    public bool isInitialized;

    private Action? currentOnAdFailed;
    private bool registered;
    private bool subscribed;
    private bool adOpened;
    private int loadGeneration;
    private int showGeneration;

    /// <summary>The manager; when none lives, one found in the scene, else a new one on a kept object "AdMobManager". Never null.</summary>
    public static AdMobManager Instance
    {
        get
        {
            var engine = GameEngine.Current;
            var registered = engine.Singletons.Get<AdMobManager>();
            if (registered is not null)
            {
                return registered;
            }

            var found = engine.FindObjectOfType<AdMobManager>();
            if (found is not null)
            {
                return found;
            }

            var manager = engine.CreateObject(ObjectName).AddComponent<AdMobManager>();
            engine.KeepAcrossLoads(manager.SceneObject);
            return manager;
        }
    }

    /// <summary>True when the manager that <see cref="Instance"/> would give already lives.</summary>
    public static bool Exists => GameEngine.CurrentOrNull?.Singletons.Get<AdMobManager>() is not null;

    private IAdvertisingService Sdk => Engine.Ads;

    /// <summary>True when an interstitial is loaded and the SDK says it can be shown.</summary>
    public bool IsInterstitialAdReady() => interstitialAd is not null && interstitialAd.CanShowAd();

    /// <summary>
    /// Shows the interstitial: <paramref name="onAdClosed"/> runs once when the player closes it.
    /// When none can be shown, or the SDK fails to show or open it, <paramref name="onAdFailed"/>
    /// runs instead, so the caller always goes on.
    /// </summary>
    public void ShowInterstitialAd(Action? onAdClosed, Action? onAdFailed)
    {
        if (interstitialAd is null || !interstitialAd.CanShowAd())
        {
            Log.Warning(Source, "Interstitial ad is not ready");
            onAdFailed?.Invoke();
            return;
        }

        currentOnAdClosed = onAdClosed;
        currentOnAdFailed = onAdFailed;
        adOpened = false;
        Log.Info(Source, "Showing interstitial ad");
        try
        {
            interstitialAd.Show();
        }
        catch (Exception e)
        {
            Log.Error(Source, "Interstitial ad failed to show: " + e.Message);
            FailPendingShow();
            LoadInterstitialAd();
            return;
        }

        StartRoutine(WatchOpening(++showGeneration));
    }

    public void LoadBannerAd() => LoadMenuBannerAd();

    public void ShowBanner() => ShowMenuBanner();

    public void HideBanner() => HideMenuBanner();

    public void DestroyBanner() => DestroyAllBanners();

    public void LoadMenuBannerAd() => menuBannerView = LoadBanner(menuBannerView, menuBannerAdUnitId, "Menu");

    public void LoadResultBannerAd() => resultBannerView = LoadBanner(resultBannerView, resultBannerAdUnitId, "Result");

    public void ShowMenuBanner() => SetBanner(menuBannerView, "Menu", visible: true);

    public void HideMenuBanner() => SetBanner(menuBannerView, "Menu", visible: false);

    public void ShowResultBanner() => SetBanner(resultBannerView, "Result", visible: true);

    public void HideResultBanner() => SetBanner(resultBannerView, "Result", visible: false);

    public void HideAllBanners()
    {
        HideMenuBanner();
        HideResultBanner();
        Log.Info(Source, "All banners hidden");
    }

    public void DestroyAllBanners()
    {
        if (menuBannerView is not null)
        {
            menuBannerView.Destroy();
            menuBannerView = null;
            Log.Info(Source, "Menu banner destroyed");
        }

        if (resultBannerView is not null)
        {
            resultBannerView.Destroy();
            resultBannerView = null;
            Log.Info(Source, "Result banner destroyed");
        }
    }

    /// <summary>(Re)loads the interstitial; the one held before is destroyed.</summary>
    public void LoadInterstitialAd()
    {
        if (!Sdk.IsEnabled)
        {
            return;
        }

        if (interstitialAd is not null)
        {
            Unsubscribe(interstitialAd);
            interstitialAd.Destroy();
            interstitialAd = null;
        }

        Log.Info(Source, "Loading interstitial ad");
        var generation = ++loadGeneration;
        try
        {
            Sdk.LoadInterstitial(interstitialAdUnitId, AdRequest.Empty, (ad, error) => OnInterstitialLoaded(generation, ad, error));
        }
        catch (Exception e)
        {
            Log.Error(Source, "Interstitial ad failed to load: " + e.Message);
        }
    }

    protected override void Awake()
    {
        var current = Engine.Singletons.Get<AdMobManager>();
        if (current is not null && current != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }

        registered = Engine.Singletons.TryRegister(this);
        Engine.KeepAcrossLoads(SceneObject);
    }

    protected override void Start()
    {
        if (!registered)
        {
            return;
        }

        menuBannerAdUnitId = androidMenuBannerAdUnitId;
        resultBannerAdUnitId = androidResultBannerAdUnitId;
        interstitialAdUnitId = androidInterstitialAdUnitId;
        Log.Info(Source, "Using Android Ad Unit IDs");
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        subscribed = true;
        if (!Sdk.IsEnabled)
        {
            Log.Info(Source, "Ads are turned off");
            return;
        }

        try
        {
            Sdk.Initialize(OnInitializationComplete);
        }
        catch (Exception e)
        {
            Log.Error(Source, "AdMob initialization failed: " + e.Message);
        }

        StartRoutine(InitializationTimeoutRoutine());
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Engine.Scenes.SceneLoaded -= OnSceneLoaded;
            subscribed = false;
        }

        if (!registered)
        {
            return;
        }

        DestroyAllBanners();
        if (interstitialAd is not null)
        {
            Unsubscribe(interstitialAd);
            interstitialAd.Destroy();
            interstitialAd = null;
        }

        Engine.Singletons.Unregister(this);
    }

    private void OnInitializationComplete()
    {
        if (IsDestroyed)
        {
            return;
        }

        Log.Info(Source, "AdMob initialized");
        isInitialized = true;
        LoadAllAds();
    }

    private IEnumerator InitializationTimeoutRoutine()
    {
        yield return new WaitForSeconds(InitializationTimeout);
        if (!isInitialized)
        {
            Log.Warning(Source, "AdMob did not report its initialization - loading ads anyway");
            LoadAllAds();
        }
    }

    private void LoadAllAds()
    {
        LoadMenuBannerAd();
        LoadResultBannerAd();
        LoadInterstitialAd();
    }

    private IBannerView? LoadBanner(IBannerView? old, string adUnitId, string kind)
    {
        if (!Sdk.IsEnabled)
        {
            return old;
        }

        old?.Destroy();
        try
        {
            var view = Sdk.CreateBannerView(adUnitId, AdSize.Banner, AdPosition.Bottom);
            view.OnBannerAdLoadFailed += error => Log.Warning(Source, kind + " banner ad failed to load: " + error.Message);

            // A banner shows itself once loaded; keep it to the scenes it belongs to from the start.
            if (!BannerBelongsTo(kind, Engine.Scenes.ActiveSceneName))
            {
                view.Hide();
            }

            view.LoadAd(AdRequest.Empty);
            Log.Info(Source, kind + " banner ad loaded");
            return view;
        }
        catch (Exception e)
        {
            Log.Error(Source, kind + " banner ad failed to load: " + e.Message);
            return null;
        }
    }

    private bool BannerBelongsTo(string kind, string sceneName)
    {
        if (HidesBanners(sceneName))
        {
            return false;
        }

        var result = sceneName.Contains(SceneNames.ResultScene, StringComparison.Ordinal);
        return kind == "Result" ? result : !result;
    }

    private bool HidesBanners(string sceneName)
    {
        foreach (var entry in hideBannerScenes)
        {
            if (!string.IsNullOrEmpty(entry) && sceneName.Contains(entry, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private void SetBanner(IBannerView? view, string kind, bool visible)
    {
        if (view is null)
        {
            return;
        }

        if (visible)
        {
            view.Show();
        }
        else
        {
            view.Hide();
        }

        Log.Info(Source, kind + (visible ? " banner shown" : " banner hidden"));
    }

    private void OnSceneLoaded(string sceneName)
    {
        Log.Info(Source, "Scene loaded: " + sceneName);
        if (HidesBanners(sceneName))
        {
            Log.Info(Source, "Hiding all banner ads for battle scene: " + sceneName);
            HideAllBanners();
        }
        else if (sceneName.Contains(SceneNames.ResultScene, StringComparison.Ordinal))
        {
            Log.Info(Source, "Showing result banner ad for: " + sceneName);
            HideMenuBanner();
            ShowResultBanner();
        }
        else
        {
            Log.Info(Source, "Showing menu banner ad for: " + sceneName);
            HideResultBanner();
            ShowMenuBanner();
        }
    }

    private void OnInterstitialLoaded(int generation, IInterstitialAd? ad, AdError? error)
    {
        // An answer to an older request, or to a manager that has gone, is thrown away.
        if (IsDestroyed || generation != loadGeneration)
        {
            ad?.Destroy();
            return;
        }

        if (ad is null || error is not null)
        {
            Log.Error(Source, "Interstitial ad failed to load: " + (error?.Message ?? "no ad"));
            ad?.Destroy();
            return;
        }

        Log.Info(Source, "Interstitial ad loaded successfully");
        interstitialAd = ad;
        ad.OnAdFullScreenContentClosed += OnInterstitialClosed;
        ad.OnAdFullScreenContentFailed += OnInterstitialFailedToShow;
        ad.OnAdFullScreenContentOpened += OnInterstitialOpened;
    }

    private void Unsubscribe(IInterstitialAd ad)
    {
        ad.OnAdFullScreenContentClosed -= OnInterstitialClosed;
        ad.OnAdFullScreenContentFailed -= OnInterstitialFailedToShow;
        ad.OnAdFullScreenContentOpened -= OnInterstitialOpened;
    }

    private void OnInterstitialClosed()
    {
        Log.Info(Source, "Interstitial ad closed");
        var closed = currentOnAdClosed;
        currentOnAdClosed = null;
        currentOnAdFailed = null;
        closed?.Invoke();
        LoadInterstitialAd();
    }

    private void OnInterstitialFailedToShow(AdError error)
    {
        Log.Error(Source, "Interstitial ad failed to show: " + error.Message);

        // The caller waits for one of its callbacks: release it through its failure path.
        FailPendingShow();
        LoadInterstitialAd();
    }

    private void OnInterstitialOpened()
    {
        adOpened = true;
        Log.Info(Source, "Interstitial ad opened");
    }

    private void FailPendingShow()
    {
        var failed = currentOnAdFailed;
        currentOnAdClosed = null;
        currentOnAdFailed = null;
        failed?.Invoke();
    }

    private IEnumerator WatchOpening(int generation)
    {
        // An ad that neither opens nor fails would hold the caller for ever.
        yield return new WaitForSecondsRealtime(OpenTimeout);
        if (generation == showGeneration && !adOpened && (currentOnAdClosed is not null || currentOnAdFailed is not null))
        {
            Log.Warning(Source, "Interstitial ad did not open - going on without it");
            FailPendingShow();
            LoadInterstitialAd();
        }
    }
}
