using Bramlot.Engine.Core;

namespace Bramlot.Engine.Advertising;

/// <summary>
/// The built-in advertising SDK: no network, no real ads. It reports its initialisation and its
/// loads after short delays of real time, draws a loaded banner as a strip labelled "Test Ad" at
/// the bottom of the screen and an interstitial as a full-screen "Test Ad" with a close button
/// (mouse, Escape or Enter, gamepad B or A), all with the engine's own UI, so it works headless
/// and on the desktop alike. <see cref="Fault"/> makes it misbehave on purpose.
/// </summary>
public sealed class SimulatedAdService : IAdvertisingService
{
    /// <summary>The object kept across scene loads that runs the delays and holds the ads on screen.</summary>
    public const string ObjectName = "Test Ads";

    /// <summary>The text every simulated ad shows.</summary>
    public const string Label = "Test Ad";

    /// <summary>Sorting order of the banners: over the game's screens, under an open drop-down list.</summary>
    public const int BannerSortingOrder = 29000;

    /// <summary>Sorting order of an interstitial: over everything.</summary>
    public const int InterstitialSortingOrder = 31000;

    private const string Source = "TestAds";

    private readonly GameEngine engine;
    private readonly List<SimulatedBannerView> banners = [];
    private SimulatedAdRunner? runner;

    /// <summary>Creates the simulation for <paramref name="engine"/>.</summary>
    public SimulatedAdService(GameEngine engine, SimulatedAdFault fault = SimulatedAdFault.None)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        Fault = fault;
    }

    /// <summary>The misbehaviour in force; read at each initialisation, load and show, so it may change at any time.</summary>
    public SimulatedAdFault Fault { get; set; }

    /// <summary>Real seconds before initialisation reports.</summary>
    public float InitializationDelay { get; set; } = 0.3f;

    /// <summary>Real seconds before a load reports.</summary>
    public float LoadDelay { get; set; } = 0.2f;

    /// <summary>Real seconds before initialisation and loads report under <see cref="SimulatedAdFault.LoadLate"/>.</summary>
    public float LateDelay { get; set; } = 7f;

    /// <inheritdoc />
    public bool IsEnabled => true;

    /// <summary>True once initialisation has reported.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The banner views made so far that are not destroyed.</summary>
    public IReadOnlyList<SimulatedBannerView> Banners
    {
        get
        {
            banners.RemoveAll(b => b.IsDestroyed);
            return banners;
        }
    }

    /// <summary>The interstitial on screen, or null.</summary>
    public SimulatedInterstitialAd? ShownInterstitial { get; internal set; }

    /// <summary>Requests made so far: initialisations, banner loads and interstitial loads.</summary>
    public int RequestCount { get; private set; }

    internal GameEngine Engine => engine;

    /// <inheritdoc />
    public void Initialize(Action onInitialized)
    {
        RequestCount++;
        engine.Log.Info(Source, "Initialising the simulated advertising SDK (no network)");
        if (Fault == SimulatedAdFault.NeverInitialize)
        {
            return;
        }

        After(Fault == SimulatedAdFault.LoadLate ? LateDelay : InitializationDelay, () =>
        {
            IsInitialized = true;
            onInitialized?.Invoke();
        });
    }

    /// <inheritdoc />
    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new SimulatedBannerView(this, adUnitId ?? string.Empty, size, position);
        banners.Add(view);
        return view;
    }

    /// <inheritdoc />
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        RequestCount++;
        var fault = Fault;
        After(LoadDelayFor(fault), () =>
        {
            if (fault == SimulatedAdFault.FailToLoad)
            {
                onLoaded?.Invoke(null, new AdError("No ad to show (simulated load failure)"));
                return;
            }

            onLoaded?.Invoke(new SimulatedInterstitialAd(this, adUnitId ?? string.Empty), null);
        });
    }

    internal float LoadDelayFor(SimulatedAdFault fault) => fault == SimulatedAdFault.LoadLate ? LateDelay : LoadDelay;

    internal void CountRequest() => RequestCount++;

    /// <summary>Runs <paramref name="action"/> on the game thread once <paramref name="seconds"/> of real time have passed.</summary>
    internal void After(float seconds, Action action) => Runner().Schedule(seconds, action);

    /// <summary>The kept object that runs the delays and carries the ads' canvases.</summary>
    internal SimulatedAdRunner Runner()
    {
        if (runner is { IsAlive: true })
        {
            return runner;
        }

        var o = engine.CreateObject(ObjectName);
        engine.KeepAcrossLoads(o);
        runner = o.AddComponent<SimulatedAdRunner>();
        return runner;
    }
}
