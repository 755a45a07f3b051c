/*
 * Drives the game's scenes through a LoopHost and checks what a battle start does when an
 * interstitial is ready, missing, failing, mute, throwing or turned off. The usual path is to load
 * a scene, step simulated time so that the manager can load its ads, click a button, and then read
 * the current scene and the log. A test either keeps the host's simulated service, setting its
 * Fault before the first load, or passes another one through adService; MuteAds and ThrowingAds
 * below serve that purpose. AdMobManager.Instance is shared static state and is read only after a
 * scene has been loaded.
 */
using Bramlot.Engine.Advertising;
using Bramlot.Game.Ads;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Tests.Scenes;

/// <summary>When the interstitial runs before a battle, how the banners follow the scenes, and that no SDK fault can hold the player.</summary>
public sealed class AdFlowTests
{
    [Theory]
    [InlineData(SceneNames.StartScene, false)]
    [InlineData(SceneNames.ResultScene, true)]
    [InlineData(SceneNames.BattleScene, true)]
    [InlineData("Demo", false)]
    public void The_menu_shows_a_ready_interstitial_only_when_the_player_comes_back_from_a_battle_or_its_result(string previous, bool adShown)
    {
        // An ad is made ready in the false cases too. Otherwise they would pass merely because
        // there was nothing to show.
        using var loop = new LoopHost(lightBattle: true);
        loop.Load(SceneNames.ResultScene); // starts the ad manager, so that an ad is ready by the menu
        // The scene visited just before the menu decides the outcome and is named in the expected
        // log line, so no other load may come between these two calls.
        loop.Go(previous);
        loop.Go(SceneNames.MenuScene);
        Assert.True(loop.WaitForInterstitial());
        loop.Click("BattleStartButton");
        // One second is enough for the direct path to reach the battle, while on the ad path the
        // ad is still open over the menu.
        loop.Host.StepSeconds(1f);

        if (adShown)
        {
            // The battle waits for the ad to close.
            Assert.NotNull(loop.Ads!.ShownInterstitial);
            Assert.Equal(SceneNames.MenuScene, loop.Scene);
            Assert.True(loop.Host.LogSink.Contains("[BattleMenuManager] Coming from " + previous + " - showing interstitial ad"));
            loop.RunUntilScene(SceneNames.BattleScene, 2f);
            Assert.True(loop.Host.LogSink.Contains("[BattleMenuManager] Ad closed, starting battle"));
        }
        else
        {
            Assert.Null(loop.Ads!.ShownInterstitial);
            Assert.Equal(SceneNames.BattleScene, loop.Scene);
        }
    }

    [Fact]
    public void Retry_waits_for_a_ready_ad_to_close_and_without_one_loads_the_battle_at_once()
    {
        using var loop = new LoopHost(lightBattle: true);
        loop.Load(SceneNames.ResultScene);
        Assert.True(loop.WaitForInterstitial());
        loop.Click("RetryButton");
        // After two seconds the scene must still be the result with the ad showing, so the retry
        // waits for the close and not just for the opening.
        loop.Host.StepSeconds(2f);
        Assert.Equal(SceneNames.ResultScene, loop.Scene);
        Assert.NotNull(loop.Ads!.ShownInterstitial);
        loop.RunUntilScene(SceneNames.BattleScene, 1f);

        // The shown ad is replaced by a new one; before it arrives, a retry goes straight on.
        loop.Go(SceneNames.ResultScene);
        loop.Click("RetryButton");
        // The retry gets a single frame, so a wait for an ad or for a time-out would leave the
        // result scene loaded and fail the next check.
        loop.Host.Step();
        Assert.Equal(SceneNames.BattleScene, loop.Scene);
        Assert.True(loop.Host.LogSink.Contains("[ResultSceneManager] No ad ready, loading battle scene directly"));
    }

    public static TheoryData<SimulatedAdFault, string> Faults()
    {
        var data = new TheoryData<SimulatedAdFault, string>();
        // Enum.GetValues yields each declared fault, so a value added to the enum is tested on
        // both ways without a change here; it then falls into the default branch of the test's
        // switch.
        foreach (var fault in Enum.GetValues<SimulatedAdFault>())
        {
            data.Add(fault, "menu");
            data.Add(fault, "retry");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Whatever_the_SDK_does_a_battle_start_from_the_menu_or_a_retry_leads_to_the_battle(SimulatedAdFault fault, string way)
    {
        using var loop = new LoopHost(lightBattle: true);
        // Set before the first load, because that load starts the manager, and initialisation is
        // already one of the steps a fault can disturb.
        loop.Ads!.Fault = fault;
        loop.Load(SceneNames.ResultScene);

        // Past the manager's time-out, the late reports and the loads that follow them.
        loop.Host.StepSeconds(AdMobManager.InitializationTimeout + 0.5f);
        if (way == "menu")
        {
            loop.Go(SceneNames.MenuScene);
            loop.Click("BattleStartButton");
        }
        else
        {
            loop.Click("RetryButton");
        }

        loop.RunUntilScene(SceneNames.BattleScene, 10f);
        var log = loop.Host.LogSink;
        // The log tells by which path the battle was reached. NeverInitialize shares the branch of
        // the faultless run because the manager requests its ads on its own once
        // InitializationTimeout has passed, and the extra half second above lets the interstitial
        // arrive.
        switch (fault)
        {
            case SimulatedAdFault.None:
            case SimulatedAdFault.NeverInitialize:
                Assert.True(log.Contains("Interstitial ad closed"));
                break;
            case SimulatedAdFault.FailToShow:
                Assert.True(log.Contains("[AdMobManager] Interstitial ad failed to show: "));
                Assert.True(log.Contains("Ad failed, "));
                break;
            // The text is matched only up to the comma, since the menu goes on with "starting
            // battle directly" and the retry with "loading battle scene directly".
            default:
                // No ad could be had in time: straight on.
                Assert.True(log.Contains("No ad ready, "));
                break;
        }
    }

    [Fact]
    public void An_SDK_that_never_answers_a_show_releases_the_caller_after_the_open_time_out()
    {
        using var loop = new LoopHost(lightBattle: true, adService: _ => new MuteAds());
        loop.Load(SceneNames.ResultScene);
        // MuteAds answers both initialisation and loading inside the call itself, so one frame is
        // enough for an ad to be ready.
        loop.Host.Step();
        Assert.True(AdMobManager.Instance.IsInterstitialAdReady());
        loop.Click("RetryButton");

        var waited = loop.RunUntilScene(SceneNames.BattleScene, AdMobManager.OpenTimeout + 1f);
        // Both bounds matter: a shorter wait would mean the ad was not given its time to open, a
        // longer one that the caller hung beyond the time-out. The run's limit of OpenTimeout + 1
        // s leaves room for a late release to be caught here.
        Assert.InRange(waited, AdMobManager.OpenTimeout - 0.1f, AdMobManager.OpenTimeout + 0.2f);
        Assert.True(loop.Host.LogSink.Contains("[AdMobManager] Interstitial ad did not open - going on without it"));
    }

    [Fact]
    public void An_SDK_that_throws_is_logged_and_the_game_goes_on_without_ads()
    {
        using var loop = new LoopHost(lightBattle: true, adService: _ => new ThrowingAds());
        loop.Load(SceneNames.MenuScene);
        loop.Host.StepSeconds(AdMobManager.InitializationTimeout + 0.5f);
        // "no SDK" is the message of the exception thrown by ThrowingAds.Initialize, so this line
        // shows that it was caught and its text logged.
        Assert.True(loop.Host.LogSink.Contains("[AdMobManager] AdMob initialization failed: no SDK"));
        loop.Go(SceneNames.ResultScene);
        loop.Click("RetryButton");
        loop.RunUntilScene(SceneNames.BattleScene, 1f);
    }

    [Fact]
    public void Banners_follow_the_scenes_menu_banner_on_title_and_menu_result_banner_on_the_result_none_in_battle()
    {
        using var loop = new LoopHost(lightBattle: true);
        // A second battle scene under a longer name, to show that hiding the banners is not tied
        // to the one exact name in SceneNames.
        loop.Engine.Scenes.Register("BattleScene_Night", e => e.CreateObject("Another arena"));
        loop.Load(SceneNames.StartScene);
        loop.Go(SceneNames.MenuScene);
        loop.Host.StepSeconds(1f);
        var manager = AdMobManager.Instance;
        Assert.True(manager.menuBannerView!.IsVisible);
        Assert.False(manager.resultBannerView!.IsVisible);

        (string Scene, bool Menu, bool Result)[] steps =
        [
            (SceneNames.BattleScene, false, false),
            (SceneNames.ResultScene, false, true),
            (SceneNames.MenuScene, true, false),
            ("BattleScene_Night", false, false),
            (SceneNames.StartScene, true, false),
        ];
        foreach (var (scene, menu, result) in steps)
        {
            loop.Go(scene);
            Assert.Equal(menu, manager.menuBannerView.IsVisible);
            Assert.Equal(result, manager.resultBannerView.IsVisible);
        }

        Assert.True(loop.Host.LogSink.Contains("[AdMobManager] Hiding all banner ads for battle scene: BattleScene_Night"));
        // Seven scenes have been loaded by now and there are still two banners, so a scene change
        // shows or hides the existing views and leaves no extra ones behind.
        Assert.Equal(2, loop.Ads!.Banners.Count);
    }

    [Fact]
    public void When_the_SDK_never_reports_the_ads_are_requested_5_s_after_the_manager_started_and_a_late_report_reloads_them()
    {
        using var loop = new LoopHost(lightBattle: true);
        loop.Ads!.Fault = SimulatedAdFault.NeverInitialize;
        loop.Load(SceneNames.MenuScene);
        // Stops 0.1 s short of the time-out. The next 0.5 s carries the clock 0.4 s past it, and
        // the count goes from 1 to 1 + 3 = 4.
        loop.Host.StepSeconds(AdMobManager.InitializationTimeout - 0.1f);
        Assert.Equal(1, loop.Ads.RequestCount); // the initialisation alone
        loop.Host.StepSeconds(0.5f);
        Assert.Equal(4, loop.Ads.RequestCount); // two banners and the interstitial
        Assert.True(loop.WaitForInterstitial());

        using var late = new LoopHost(lightBattle: true);
        late.Ads!.Fault = SimulatedAdFault.LoadLate;
        late.Load(SceneNames.MenuScene);
        // Two delays have to pass, one for the late report and one for the loads it sets off. The
        // count is then 1 initialisation + 3 requests at the time-out + 3 after the report = 7.
        late.Host.StepSeconds(late.Ads.LateDelay + late.Ads.LateDelay + 0.5f);
        Assert.Equal(7, late.Ads.RequestCount); // both paths asked for the three ads
        Assert.Equal(2, late.Ads.Banners.Count); // the first ones were replaced, not doubled
        Assert.True(AdMobManager.Instance.IsInterstitialAdReady());
        Assert.Single(late.Ads.Banners, b => b.IsVisible);
    }

    [Fact]
    public void With_ads_off_nothing_is_requested_and_the_menu_starts_the_battle_directly()
    {
        using var loop = new LoopHost(lightBattle: true, adService: _ => new DisabledAdService());
        loop.Load(SceneNames.ResultScene);
        loop.Go(SceneNames.MenuScene);
        // Six seconds outlast the 5 s time-out, so a request made by the time-out path would have
        // produced a banner view by now.
        loop.Host.StepSeconds(6f);
        Assert.True(loop.Host.LogSink.Contains("[AdMobManager] Ads are turned off"));
        Assert.Null(AdMobManager.Instance.menuBannerView);
        loop.Click("BattleStartButton");
        loop.RunUntilScene(SceneNames.BattleScene, 1f);
        Assert.True(loop.Host.LogSink.Contains("No ad ready, starting battle directly"));
    }

    // Loads at once, then shows nothing and says nothing.
    private sealed class MuteAds : IAdvertisingService
    {
        public bool IsEnabled => true;

        public void Initialize(Action onInitialized) => onInitialized();

        public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new DisabledAdService().CreateBannerView(adUnitId, size, position);

        public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) => onLoaded(new MuteAd(), null);

        private sealed class MuteAd : IInterstitialAd
        {
            public event Action? OnAdFullScreenContentOpened;

            public event Action? OnAdFullScreenContentClosed;

            public event Action<AdError>? OnAdFullScreenContentFailed;

            public bool CanShowAd() => true;

            public void Show()
            {
                // Reading the events counts as a use and keeps the unused-event warning away. None
                // is raised, and this silence is what the open time-out has to end.
                _ = OnAdFullScreenContentOpened;
                _ = OnAdFullScreenContentClosed;
                _ = OnAdFullScreenContentFailed;
            }

            public void Destroy()
            {
            }
        }
    }

    /// <summary>
    /// Claims to be enabled, yet its calls throw directly instead of reporting an AdError through
    /// onLoaded, so handling the callback's error alone would not be enough.
    /// </summary>
    private sealed class ThrowingAds : IAdvertisingService
    {
        public bool IsEnabled => true;

        public void Initialize(Action onInitialized) => throw new InvalidOperationException("no SDK");

        public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => throw new InvalidOperationException("no SDK");

        public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) => throw new InvalidOperationException("no SDK");
    }
}
