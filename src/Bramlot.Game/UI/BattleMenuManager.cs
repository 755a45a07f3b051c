/*
 * Runs the battle menu from its first frame to the loading of the battle scene. Start reads the
 * stored difficulty and music into the fields, fills the lists from them and then hooks up the
 * controls; from there a change in a list goes to its field and straight to the settings.
 * StartBattle and StartPractice are the two ways out: each sets isTransitioning, leaves the coming
 * battle's options in NextBattle and ends in BeginTransition, which prepares the sounds and starts
 * the LoadBattle routine. StartBattle may first wait for an ad to close or fail.
 */
using System.Collections;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.Ads;
using Bramlot.Game.Assets;
using Bramlot.Game.Audio;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;

namespace Bramlot.Game.UI;

/// <summary>
/// The battle menu: the opponent's difficulty and the battle music (both stored at once and again
/// at the start), the credits and the manual, and the start of the battle, after an interstitial
/// ad when the player comes back from a battle or its result.
/// </summary>
public sealed class BattleMenuManager : Component
{
    /// <summary>The difficulty list's entries, in <see cref="Difficulty"/> order.</summary>
    public static readonly string[] DifficultyOptions = ["Easy", "Normal", "Hard"];

    /// <summary>The music list's entries, in <see cref="BGMSelection"/> order.</summary>
    public static readonly string[] BGMOptions = ["Random", "Tenacity", "Coolness", "In Pursuit of Utopia", "Battle of Bonds"];

    private const string Source = nameof(BattleMenuManager);

    public RichTextLabel? titleText;

    /// <summary>
    /// Each of these controls may be left unassigned: the code that uses them checks for null, so a
    /// menu without one of them still works.
    /// </summary>
    public Button? battleStartButton;
    public Button? selectedGearButton;
    public Button? creditButton;
    public Button? manualButton;
    /// <summary>
    /// Hooked up in Start and not by Bind(true), though Bind does unhook it.
    /// </summary>
    public Button? debugBannerButton;

    /// <summary>Quits the game (a desktop game needs a way out besides the window's close button).</summary>
    public Button? quitButton;

    public Dropdown? difficultyDropdown;
    public Dropdown? bgmDropdown;

    public SceneObject? gearSelectionPanel;
    public RichTextLabel? selectedGearText;

    public CreditDialog? creditDialog;
    public ManualDialog? manualDialog;

    /// <summary>
    /// Used twice on the way out, to prepare the battle's sounds and to load the scene, so it must
    /// not change between BeginTransition and the end of the fade.
    /// </summary>
    public string battleSceneName = SceneNames.BattleScene;

    /// <summary>The battle the game was started for; the battle start and the practice choices are made from it.</summary>
    public BattleOptions battle = BattleOptions.Default;

    public AudioClip? menuBGM;
    public float bgmVolume = 0.6f;
    /// <summary>
    /// When false, LoadBattle loads the scene without waiting for any fade.
    /// </summary>
    public bool fadeOutBGMOnTransition = true;
    public float fadeOutDuration = 0.5f;
    public AudioClip? startButtonSE;

    public Difficulty selectedDifficulty = Difficulty.Normal;
    /// <summary>
    /// Start does not read this back from the settings, unlike the difficulty and the music;
    /// StartBattle stores it.
    /// </summary>
    public string selectedGearName = SettingKeys.DefaultSelectedGear;
    public BGMSelection selectedBGM = BGMSelection.Random;
    /// <summary>
    /// True from the moment a start is accepted. Nothing in this class sets it back to false, so a
    /// menu that has begun to leave accepts no second start.
    /// </summary>
    public bool isTransitioning;

    /// <summary>
    /// Handed by reference to ScreenAudio for both the music and the start sound. LoadBattle fades
    /// it only when no SoundManager is registered.
    /// </summary>
    private AudioSource? ownSource;

    /// <summary>Chooses the Gear: stores its name, shows it and closes the gear panel.</summary>
    public void SelectGear(string gearName)
    {
        // A null name becomes an empty one, so the label and the stored setting never receive null
        // from here.
        selectedGearName = gearName ?? string.Empty;
        if (selectedGearText is not null)
        {
            selectedGearText.Text = selectedGearName;
        }

        gearSelectionPanel?.SetActive(false);
    }

    /// <summary>Back to Normal, "Dromik Gear" and Random on screen; nothing is stored.</summary>
    public void ResetSettings()
    {
        selectedDifficulty = Difficulty.Normal;
        selectedGearName = SettingKeys.DefaultSelectedGear;
        selectedBGM = BGMSelection.Random;
        // Set without notifying, since the change handlers would write the values to the settings.
        // The stored values therefore stay as they were until StartBattle or a change in a list.
        difficultyDropdown?.SetValueWithoutNotify((int)selectedDifficulty);
        bgmDropdown?.SetValueWithoutNotify((int)selectedBGM);
        if (selectedGearText is not null)
        {
            selectedGearText.Text = selectedGearName;
        }
    }

    /// <summary>The start button: stores the choices and goes to the battle, after an ad when coming back from one.</summary>
    public void StartBattle()
    {
        if (isTransitioning)
        {
            return;
        }

        // Made with no practice options on every normal start, so that options left in NextBattle
        // by a practice round do not carry over.
        GameSettings.Of(Engine).NextBattle = battle.ForPractice(null);

        // Set before the ad is shown, because the transition may begin only in a later callback
        // and a second click in between must find the flag up.
        isTransitioning = true;
        ScreenAudio.PlayStartSound(this, ref ownSource, startButtonSE, Source);
        var settings = Engine.Settings;
        // The difficulty and the music are written again although the lists store them on change:
        // ResetSettings alters the fields without storing them.
        settings.SetString(SettingKeys.SelectedGear, selectedGearName);
        settings.SetInt(SettingKeys.EnemyDifficulty, (int)selectedDifficulty);
        settings.SetInt(SettingKeys.SelectedBGM, (int)selectedBGM);
        settings.Save();
        Log.Info(Source, $"Starting battle with gear: {selectedGearName}, difficulty: {selectedDifficulty}, BGM: {selectedBGM}");

        // The ad depends only on the scene the player came from. Each branch has to reach
        // BeginTransition, as isTransitioning is already set and the start button would otherwise
        // do nothing more.
        var transitions = SceneTransitionManager.Instance;
        if (transitions.CameFromScene(SceneNames.StartScene))
        {
            Log.Info(Source, "✅ Coming from StartScene - skipping interstitial ad");
            BeginTransition();
        }
        else if (transitions.CameFromScene(SceneNames.ResultScene) || transitions.CameFromScene(SceneNames.BattleScene))
        {
            Log.Info(Source, "Coming from " + transitions.GetPreviousSceneName() + " - showing interstitial ad");
            var ads = AdMobManager.Instance;
            if (ads.IsInterstitialAdReady())
            {
                // The battle waits for one of the two callbacks, the first for a closed ad and the
                // second for a failed one; both go on to the battle.
                ads.ShowInterstitialAd(
                    () =>
                    {
                        Log.Info(Source, "Ad closed, starting battle");
                        BeginTransition();
                    },
                    () =>
                    {
                        Log.Info(Source, "Ad failed, starting battle anyway");
                        BeginTransition();
                    });
            }
            else
            {
                Log.Info(Source, "No ad ready, starting battle directly");
                BeginTransition();
            }
        }
        else
        {
            Log.Info(Source, "Coming from unknown scene (" + transitions.GetPreviousSceneName() + ") - skipping interstitial ad as fallback");
            BeginTransition();
        }
    }

    /// <summary>
    /// Starts a practice round against an enemy that never attacks: no interstitial before it and
    /// nothing stored, since it counts as no battle.
    /// </summary>
    public void StartPractice(PracticeOptions options)
    {
        // Checked before the flag is raised, so a null argument throws without locking the menu.
        ArgumentNullException.ThrowIfNull(options);
        if (isTransitioning)
        {
            return;
        }

        isTransitioning = true;
        GameSettings.Of(Engine).NextBattle = battle.ForPractice(options);
        Log.Info(Source, $"Starting practice: the enemy {(options.Enemy == PracticeOptions.EnemyBehaviour.Walk ? "walks" : "stands still")}");
        ScreenAudio.PlayStartSound(this, ref ownSource, startButtonSE, Source);
        BeginTransition();
    }

    /// <summary>The menu's own banner calls; the ad manager runs the banners.</summary>
    public void HideBannerAd() => Log.Info(Source, "HideBannerAd called - Ads not configured");

    /// <summary>Quits the game.</summary>
    public void QuitGame()
    {
        Log.Info(Source, "Quitting game...");
        Engine.Application.Quit();
    }

    protected override void Start()
    {
        var settings = Engine.Settings;
        // The enum's number is the stored form, here and for the music, so renumbering or
        // reordering either enum changes the meaning of settings already saved.
        selectedDifficulty = (Difficulty)SettingKeys.ReadEnemyDifficulty(settings);
        selectedBGM = (BGMSelection)settings.GetInt(SettingKeys.SelectedBGM, SettingKeys.DefaultSelectedBGM);

        if (titleText is not null)
        {
            titleText.Text = "BRAMLOT BATTLE";
        }

        Fill(difficultyDropdown, DifficultyOptions, (int)selectedDifficulty);
        Fill(bgmDropdown, BGMOptions, (int)selectedBGM);
        if (selectedGearButton is not null)
        {
            // The gear button is hooked up like the others but takes no clicks, so the player
            // cannot open the gear panel with it.
            selectedGearButton.Interactable = false;
        }

        if (selectedGearText is not null)
        {
            selectedGearText.Text = SettingKeys.DefaultSelectedGear;
        }

        gearSelectionPanel?.SetActive(false);
        Bind(true);

        if (debugBannerButton is null)
        {
            Log.Warning(Source, "Debug Banner Button is not assigned");
        }
        else
        {
            // Removing first keeps a single registration. This has to come after Bind(true), which
            // unhooks the same listener.
            debugBannerButton.OnClick.RemoveListener(ShowDebugBanner);
            debugBannerButton.OnClick.AddListener(ShowDebugBanner);
            debugBannerButton.SceneObject.SetActive(true);
            Log.Info(Source, "Debug Banner Button enabled");
        }

        ScreenAudio.PlayMusic(this, ref ownSource, menuBGM, bgmVolume);
        _ = AdMobManager.Instance;
    }

    protected override void OnDestroy() => Bind(false);

    /// <summary>
    /// Replaces the entries and then selects one, in that order because the value is a position in
    /// the new list: with DifficultyOptions, 2 selects "Hard". Not notifying keeps the filling from
    /// storing anything.
    /// </summary>
    private static void Fill(Dropdown? dropdown, string[] options, int value)
    {
        if (dropdown is null)
        {
            return;
        }

        dropdown.ClearOptions();
        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(value);
    }

    /// <summary>
    /// Unhooks everything first and hooks up again only when asked, so repeated calls leave one
    /// registration per control. A later Bind(true) would leave the debug banner button unhooked,
    /// as only Start adds its listener.
    /// </summary>
    private void Bind(bool on)
    {
        difficultyDropdown?.OnValueChanged.RemoveListener(OnDifficultyChanged);
        bgmDropdown?.OnValueChanged.RemoveListener(OnBGMChanged);
        battleStartButton?.OnClick.RemoveListener(StartBattle);
        selectedGearButton?.OnClick.RemoveListener(OpenGearSelection);
        creditButton?.OnClick.RemoveListener(ShowCredits);
        manualButton?.OnClick.RemoveListener(ShowManual);
        quitButton?.OnClick.RemoveListener(QuitGame);
        debugBannerButton?.OnClick.RemoveListener(ShowDebugBanner);
        if (!on)
        {
            return;
        }

        difficultyDropdown?.OnValueChanged.AddListener(OnDifficultyChanged);
        bgmDropdown?.OnValueChanged.AddListener(OnBGMChanged);
        battleStartButton?.OnClick.AddListener(StartBattle);
        selectedGearButton?.OnClick.AddListener(OpenGearSelection);
        creditButton?.OnClick.AddListener(ShowCredits);
        manualButton?.OnClick.AddListener(ShowManual);
        quitButton?.OnClick.AddListener(QuitGame);
    }

    /// <summary>
    /// The list passes the position of the chosen entry, which is cast to the enum and stored as it
    /// is: "Hard" arrives and is saved as 2. That holds only while the entries and the enum keep
    /// the same order.
    /// </summary>
    private void OnDifficultyChanged(int value)
    {
        selectedDifficulty = (Difficulty)value;
        Log.Info(Source, $"Difficulty changed to: {selectedDifficulty}");
        Engine.Settings.SetInt(SettingKeys.EnemyDifficulty, value);
        Engine.Settings.Save();
    }

    private void OnBGMChanged(int value)
    {
        selectedBGM = (BGMSelection)value;
        Engine.Settings.SetInt(SettingKeys.SelectedBGM, value);
        Engine.Settings.Save();
    }

    private void OpenGearSelection()
    {
        gearSelectionPanel?.SetActive(true);
        Log.Info(Source, "Gear selection opened (future feature)");
    }

    private void ShowCredits()
    {
        if (creditDialog is null)
        {
            Log.Warning(Source, "CreditDialog component not assigned!");
            return;
        }

        creditDialog.ShowDialog();
    }

    private void ShowManual()
    {
        if (manualDialog is null)
        {
            Log.Warning(Source, "ManualDialog component not assigned!");
            return;
        }

        manualDialog.ShowDialog();
    }

    private void ShowDebugBanner() => AdMobManager.Instance.ShowBanner();

    /// <summary>
    /// The common end of both starts, called either directly or from an ad callback.
    /// </summary>
    private void BeginTransition()
    {
        // The battle's sounds are made while the menu fades out.
        GameAudio.For(Engine).PrepareScene(Engine, battleSceneName);
        StartRoutine(LoadBattle());
    }

    private IEnumerator LoadBattle()
    {
        // The fade runs on scaled time: at a time scale of 0 it would never end.
        Time.TimeScale = 1f;
        // Fades one source at most: the SoundManager's current music if there is a manager,
        // otherwise this menu's own source if it is playing. With neither, the scene loads at
        // once.
        if (fadeOutBGMOnTransition)
        {
            if (Engine.Singletons.Get<SoundManager>() is { } sound)
            {
                // The fade runs as a routine of the SoundManager, not of this menu, and the yield
                // holds the loading back until it is over.
                yield return sound.StartRoutine(sound.FadeOutCurrentBGM(fadeOutDuration));
            }
            else if (ownSource is { IsPlaying: true } source)
            {
                yield return StartRoutine(ScreenAudio.FadeOut(source, fadeOutDuration, Time));
            }
        }

        Engine.Scenes.LoadScene(battleSceneName);
    }
}
