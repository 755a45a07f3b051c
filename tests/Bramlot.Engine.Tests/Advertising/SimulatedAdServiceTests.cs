/*
 * Exercises the simulated ad service through a headless engine, with no window and no real
 * waiting. A test asks the service for a banner or an interstitial, steps the host past the
 * simulated delay so that the answer arrives, then reads the callbacks' counters and the texts the
 * UI would draw. The service's Fault setting selects how a request goes wrong and is set before
 * the call it should affect. One test builds a second host with the disabled service instead, to
 * check that callers still get an answer there.
 */
using System.Numerics;
using Bramlot.Engine.Advertising;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Tests.Advertising;

public sealed class SimulatedAdServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so engine, clock,
    /// scene and Fault are not shared between them.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The cast holds because a HeadlessHost made without an adService runs the simulated one. It
    /// fails with an InvalidCastException if that default changes.
    /// </summary>
    private SimulatedAdService Ads => (SimulatedAdService)host.Engine.Ads;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_loaded_banner_is_a_labelled_strip_at_the_bottom_that_hides_shows_and_goes_with_destroy()
    {
        var banner = Ads.CreateBannerView("unit-1", AdSize.Banner, AdPosition.Bottom);
        var loaded = 0;
        banner.OnBannerAdLoaded += () => loaded++;
        banner.LoadAd(AdRequest.Empty);
        // One frame is shorter than LoadDelay, so the request is still pending: nothing may be
        // visible yet.
        host.Step();
        Assert.False(banner.IsVisible);
        Assert.Empty(DrawnTexts());

        // The extra 0.1 s puts the clock clearly past the delay, whatever the frame steps add up
        // to.
        host.StepSeconds(Ads.LoadDelay + 0.1f);
        Assert.Equal(1, loaded);
        Assert.True(banner.IsVisible);
        // Single also fails when the label is drawn twice, which Contains would let through.
        var label = Assert.Single(host.Engine.UI.DrawItems, i => i.Graphic is TextGraphic { Text: SimulatedAdService.Label });
        Assert.InRange(label.ScreenRect.Center.Y, 620f, 720f); // the bottom of the 1280 × 720 screen
        Assert.InRange(label.ScreenRect.Center.X, 630f, 650f);

        banner.Hide();
        host.Step();
        Assert.DoesNotContain(SimulatedAdService.Label, DrawnTexts());
        banner.Show();
        host.Step();
        Assert.Contains(SimulatedAdService.Label, DrawnTexts());

        // The strip survives a scene load, as the SDK's views do, until it is destroyed.
        host.Engine.Scenes.Register("Other", e => e.CreateObject("Other"));
        // The other scene draws no text of its own, so a label found after the load can only come
        // from the banner.
        host.LoadScene("Other");
        host.Step();
        Assert.Contains(SimulatedAdService.Label, DrawnTexts());
        banner.Destroy();
        host.Step();
        Assert.True(banner.IsDestroyed);
        Assert.Empty(DrawnTexts());
    }

    [Fact]
    public void A_banner_hidden_before_its_ad_arrives_stays_hidden_and_a_failed_load_shows_nothing()
    {
        var hidden = Ads.CreateBannerView("unit-1", AdSize.Banner, AdPosition.Bottom);
        hidden.Hide();
        hidden.LoadAd(AdRequest.Empty);
        host.StepSeconds(1f);
        // Loading and showing are separate states: Hide before LoadAd does not cancel the load, it
        // keeps the result off the screen.
        Assert.True(hidden.IsLoaded);
        Assert.False(hidden.IsVisible);

        Ads.Fault = SimulatedAdFault.FailToLoad;
        var failing = Ads.CreateBannerView("unit-2", AdSize.Banner, AdPosition.Bottom);
        AdError? error = null;
        failing.OnBannerAdLoadFailed += e => error = e;
        failing.LoadAd(AdRequest.Empty);
        host.StepSeconds(1f);
        Assert.NotNull(error);
        Assert.False(failing.IsLoaded);
        Assert.Empty(DrawnTexts());
    }

    /// <summary>
    /// The names must match the cases of the switch below. "gamepad A" has no case and takes the
    /// default branch, so a misspelt name would test gamepad A without failing.
    /// </summary>
    public static TheoryData<string> CloseWays => ["mouse", "Escape", "Enter", "gamepad B", "gamepad A"];

    [Theory]
    [MemberData(nameof(CloseWays))]
    public void The_interstitial_covers_everything_and_closes_by_mouse_keyboard_or_gamepad_without_pressing_what_lies_behind(string way)
    {
        // A button behind the ad, selected for the keyboard, that must not be pressed.
        var canvas = RectTransform.Create(host.Engine, "Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var behind = canvas.CreateChild("Behind");
        // The button fills the canvas, so it also lies under the ad's close button and would
        // receive a click that went through.
        behind.Stretch();
        behind.SceneObject.AddComponent<Image>();
        var button = behind.SceneObject.AddComponent<Button>();
        var pressedBehind = 0;
        button.OnClick.AddListener(() => pressedBehind++);
        host.Step();
        // With the button selected, an Enter or gamepad A that got past the ad would press it and
        // raise pressedBehind.
        host.Engine.UI.SetSelected(button);

        var ad = LoadInterstitial();
        int opened = 0, closed = 0;
        ad.OnAdFullScreenContentOpened += () => opened++;
        ad.OnAdFullScreenContentClosed += () => closed++;
        Assert.True(ad.CanShowAd());
        ad.Show();
        host.Step(2);
        Assert.Equal(1, opened);
        Assert.Contains(SimulatedAdService.Label, DrawnTexts());
        Assert.False(ad.CanShowAd());

        host.Input.ConnectGamepad(0);
        switch (way)
        {
            case "mouse":
                // The close button's place is read from the layout, so the ad has to be shown and
                // stepped before this. With the two steps after the switch, the mouse gets three
                // frames.
                host.Input.Click(((SimulatedInterstitialAd)ad).CloseButton!.RectTransform.GetScreenRect().Center);
                host.Step();
                break;
            case "Escape":
                host.Input.TapKey(Key.Escape);
                break;
            case "Enter":
                host.Input.TapKey(Key.Enter);
                break;
            case "gamepad B":
                host.Input.TapGamepadButton(0, GamepadButton.East);
                break;
            default:
                host.Input.TapGamepadButton(0, GamepadButton.South);
                break;
        }

        host.Step(2);
        Assert.Equal(1, closed);
        // Two frames have passed since the key or button went down, so this also catches the ad
        // closing and the same press then reaching the selected button.
        Assert.Equal(0, pressedBehind);
        Assert.Null(Ads.ShownInterstitial);
        Assert.DoesNotContain(SimulatedAdService.Label, DrawnTexts());

        // Clicking where the ad was now reaches the button again.
        host.Input.Click(new Vector2(640f, 360f));
        host.Step(2);
        Assert.Equal(1, pressedBehind);
    }

    [Fact]
    public void A_click_beside_the_close_button_does_not_close_the_ad()
    {
        var ad = (SimulatedInterstitialAd)LoadInterstitial();
        var closed = 0;
        ad.OnAdFullScreenContentClosed += () => closed++;
        ad.Show();
        host.Step(2);
        // The middle of the 1280 × 720 screen is covered by the ad but lies outside its close
        // button.
        host.Input.Click(new Vector2(640f, 360f));
        // Three frames, as many as the mouse gets to close the ad in the theory above, so a close
        // would have shown by now.
        host.Step(3);
        Assert.Equal(0, closed);
        Assert.True(ad.IsOnScreen);
    }

    [Fact]
    public void Faults_never_initialise_fail_to_load_fail_to_show_and_load_late_as_named()
    {
        var initialised = 0;
        Ads.Fault = SimulatedAdFault.NeverInitialize;
        Ads.Initialize(() => initialised++);
        host.StepSeconds(30f);
        Assert.Equal(0, initialised);

        // The request made under NeverInitialize stays unanswered after the fault changes: the
        // count below reaches 1 from this second call, not 2.
        Ads.Fault = SimulatedAdFault.LoadLate;
        Ads.Initialize(() => initialised++);
        IInterstitialAd? late = null;
        Ads.LoadInterstitial("unit", AdRequest.Empty, (ad, _) => late = ad);
        // The two steps bracket the delay: they end 1 s before LateDelay and 0.5 s after it.
        host.StepSeconds(Ads.LateDelay - 1f);
        Assert.Equal(0, initialised);
        Assert.Null(late);
        host.StepSeconds(1.5f);
        Assert.Equal(1, initialised);
        Assert.NotNull(late);

        Ads.Fault = SimulatedAdFault.FailToLoad;
        AdError? loadError = null;
        // The error is kept only when no ad came with it, so the NotNull below checks both
        // arguments of the callback.
        Ads.LoadInterstitial("unit", AdRequest.Empty, (ad, error) => loadError = ad is null ? error : null);
        host.StepSeconds(1f);
        Assert.NotNull(loadError);

        Ads.Fault = SimulatedAdFault.None;
        // The ad has to load without a fault first, since LoadInterstitial throws if none arrives.
        // FailToShow is set afterwards and still applies, because it concerns Show.
        var showing = LoadInterstitial();
        Ads.Fault = SimulatedAdFault.FailToShow;
        AdError? showError = null;
        showing.OnAdFullScreenContentFailed += e => showError = e;
        showing.Show();
        host.StepSeconds(0.5f);
        Assert.NotNull(showError);
        Assert.Null(Ads.ShownInterstitial);
        Assert.Empty(DrawnTexts());
    }

    [Fact]
    public void The_simulation_reports_by_real_time_so_a_paused_game_still_gets_its_answers()
    {
        // At time scale 0 the game's own time stands still, so an answer that arrives must have
        // been timed by real time.
        host.Engine.Time.TimeScale = 0f;
        var initialised = false;
        Ads.Initialize(() => initialised = true);
        host.StepSeconds(Ads.InitializationDelay + 0.1f);
        Assert.True(initialised);
    }

    [Fact]
    public void With_ads_turned_off_nothing_loads_or_shows()
    {
        using var off = new HeadlessHost(adService: _ => new DisabledAdService());
        var ads = off.Engine.Ads;
        Assert.False(ads.IsEnabled);
        AdError? error = null;
        // The disabled service still calls back, with an error, so a caller waiting for the answer
        // is not left hanging.
        ads.LoadInterstitial("unit", AdRequest.Empty, (_, e) => error = e);
        var banner = ads.CreateBannerView("unit", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Empty);
        banner.Show();
        off.StepSeconds(1f);
        Assert.NotNull(error);
        Assert.False(banner.IsVisible);
        // Stricter than DrawnTexts: no graphic of any kind may be drawn, and this host has no
        // other UI.
        Assert.Empty(off.Engine.UI.DrawItems);
    }

    /// <summary>
    /// Requests an interstitial and steps past LoadDelay until the callback has delivered it. Call
    /// it with no loading fault set; it moves the host's clock on as a side effect.
    /// </summary>
    private IInterstitialAd LoadInterstitial()
    {
        IInterstitialAd? loaded = null;
        Ads.LoadInterstitial("unit", AdRequest.Empty, (ad, _) => loaded = ad);
        host.StepSeconds(Ads.LoadDelay + 0.1f);
        return loaded ?? throw new InvalidOperationException("no interstitial loaded");
    }

    /// <summary>
    /// Collects text graphics and leaves out images, so an empty list means that no text is drawn,
    /// not that the screen is empty.
    /// </summary>
    private List<string> DrawnTexts() => host.Engine.UI.DrawItems.Select(i => i.Graphic).OfType<TextGraphic>().Select(t => t.Text).ToList();
}
