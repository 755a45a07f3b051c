/*
 * Shows how the last battle ended and leads the player out of the screen. Start reads the stored
 * result and time from the engine's settings, then fills the labels, hooks up the buttons and
 * starts the music, with sparkles and a fade where they are set up. Retry, menu and quit all pass
 * through Leave, which puts the time scale back and deletes the stored keys, so the outcome has to
 * be read before any of them runs. The leaving flag links the exits: once one is under way,
 * further retry and menu clicks do nothing.
 */
using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Ads;
using Bramlot.Game.Assets;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.UI;

/// <summary>
/// The result screen: "WIN" or "LOSE" over a matching background with its line of text and the
/// battle time, victory or defeat music, sparkles, a fade-in, and three buttons: retry (after an
/// interstitial ad when one is ready), menu and quit. Each of them clears the stored outcome.
/// </summary>
public sealed partial class ResultSceneManager : Component
{
    /// <summary>The name of the sparkles' object under the canvas.</summary>
    public const string SparkleObjectName = "SparkleEffect";

    /// <summary>The name of the time label made when the scene has none.</summary>
    public const string BattleTimeObjectName = "BattleTimeText";

    private const string Source = nameof(ResultSceneManager);

    public RichTextLabel? resultText;
    public RichTextLabel? subText;
    public RichTextLabel? battleTimeText;
    public Button? retryButton;
    public Button? menuButton;
    public Button? quitButton;

    public Image? resultImage;
    public Sprite? victorySprite;
    public Sprite? defeatSprite;
    /// <summary>
    /// Used as the picture's anchored position only when the matching sprite is set; without a
    /// sprite the picture is hidden instead.
    /// </summary>
    public Vector2 victoryImagePosition = new(0f, -50f);
    public Vector2 defeatImagePosition = new(0f, -50f);

    public Image? backgroundPanel;
    public Color victoryBackgroundColor = new(0.1f, 0.3f, 0.1f, 1f);
    public Color defeatBackgroundColor = new(0.3f, 0.1f, 0.1f, 1f);

    public AudioClip? victoryBGM;
    public AudioClip? defeatBGM;
    public float bgmVolume = 0.6f;

    public float fadeInDuration = 1f;
    public CanvasGroup? canvasGroup;

    /// <summary>
    /// When set, a copy of this object is shown and AttachSparkleEffect is not called; when null, a
    /// new object under the canvas gets the default effect.
    /// </summary>
    public SceneObject? sparkleEffectTemplate;

    /// <summary>Kept for the scene's authors; the sparkles go under the canvas.</summary>
    public SceneObject? sparkleContainer;
    public bool enableSparkleEffect = true;

    public string battleSceneName = SceneNames.BattleScene;
    public string menuSceneName = SceneNames.MenuScene;

    /// <summary>
    /// Start overwrites this from the stored result, so a value set beforehand is lost. ShowOutcome
    /// and the choice of music read it afterwards.
    /// </summary>
    public bool isPlayerWin;

    private static readonly Color winColor = new(0.4f, 0.8f, 1f, 1f);
    private static readonly Color loseColor = new(1f, 0.3f, 0.3f, 1f);

    /// <summary>
    /// Set by each exit and not cleared in this class. Retry and menu test it, so a double click
    /// cannot show two ads or load two scenes.
    /// </summary>
    private bool leaving;
    private AudioSource? ownSource;

    /// <summary>The time as the screen shows it: "Time: 59s", or "Time: 1:00" from a minute on.</summary>
    public static string FormatBattleTime(int seconds) => seconds >= 60
        ? string.Format(CultureInfo.InvariantCulture, "Time: {0}:{1:D2}", seconds / 60, seconds % 60)
        : string.Format(CultureInfo.InvariantCulture, "Time: {0}s", seconds);

    /// <summary>Plays the battle again, after the interstitial ad when one is ready.</summary>
    public void RetryBattle()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        Log.Info(Source, "Retry button clicked");
        // Done before the ad is considered, so the audio preparation precedes the scene load on
        // every path below.
        GameAudio.For(Engine).PrepareScene(Engine, battleSceneName);
        var ads = AdMobManager.Instance;
        if (ads.IsInterstitialAdReady())
        {
            // Both callbacks end in LoadBattle, so an ad that fails still leads to the battle. The
            // stored outcome stays in place until one of them runs, because Leave is called from
            // there.
            ads.ShowInterstitialAd(
                () =>
                {
                    Log.Info(Source, "Ad closed, loading battle scene");
                    LoadBattle();
                },
                () =>
                {
                    Log.Info(Source, "Ad failed, loading battle scene anyway");
                    LoadBattle();
                });
        }
        else
        {
            Log.Info(Source, "No ad ready, loading battle scene directly");
            LoadBattle();
        }
    }

    /// <summary>Back to the battle menu.</summary>
    public void GoToMenu()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        Leave();
        Log.Info(Source, "Going to menu...");
        Engine.Scenes.LoadScene(menuSceneName);
    }

    /// <summary>Quits the game.</summary>
    public void QuitGame()
    {
        // Quit does not test the flag, so it still acts while a retry waits for its ad. Setting it
        // makes later retry and menu clicks return at once.
        leaving = true;
        Leave();
        Log.Info(Source, "Quitting game...");
        Engine.Application.Quit();
    }

    protected override void Start()
    {
        if (AdMobManager.Exists)
        {
            Log.Info(Source, "AdMobManager already exists");
        }

        // The value is dropped; the property is read here so that the ad manager has been asked
        // for well before RetryBattle needs it.
        _ = AdMobManager.Instance;

        var settings = Engine.Settings;
        // Any stored value other than PlayerWon counts as a loss, and a missing key gives the
        // default result.
        isPlayerWin = settings.GetInt(SettingKeys.BattleResult, SettingKeys.DefaultBattleResult) == SettingKeys.PlayerWon;
        var seconds = settings.GetInt(SettingKeys.BattleTime, SettingKeys.DefaultBattleTime);
        Log.Info(Source, $"Retrieved battle time: {seconds} seconds");
        if (battleTimeText is null)
        {
            Log.Warning(Source, "battleTimeText is null - creating new one");
            battleTimeText = CreateBattleTimeText();
        }

        // A negative stored time is shown as zero: -5 gives "Time: 0s", while 75 gives "Time:
        // 1:15".
        battleTimeText.Text = FormatBattleTime(Math.Max(0, seconds));
        Log.Info(Source, "Battle time display updated: " + battleTimeText.Text);

        ShowOutcome();
        Bind(true);
        ScreenAudio.PlayMusic(this, ref ownSource, isPlayerWin ? victoryBGM : defeatBGM, bgmVolume);
        if (enableSparkleEffect)
        {
            CreateSparkles();
        }

        // Without a canvas group there is no fade and the screen simply shows as it is.
        if (canvasGroup is not null)
        {
            StartRoutine(ScreenKit.Fade(canvasGroup, 0f, 1f, fadeInDuration, Time));
        }
    }

    protected override void OnDestroy() => Bind(false);

    // Filled by the sparkle effect's file: adds the effect to the object made for it and says so.
    partial void AttachSparkleEffect(SceneObject sparkleObject, ref bool attached);

    private RichTextLabel CreateBattleTimeText()
    {
        var rect = RectTransform.Create(Engine, BattleTimeObjectName, Transform);
        // With anchors and pivot all at the middle, the position below is the offset from the
        // parent's centre to the label's own centre.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, -100f);
        rect.SizeDelta = new Vector2(400f, 50f);
        var label = rect.SceneObject.AddComponent<RichTextLabel>();
        label.FontSize = 32f;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    private void ShowOutcome()
    {
        if (resultText is not null)
        {
            resultText.Text = isPlayerWin ? "WIN" : "LOSE";
            resultText.Color = isPlayerWin ? winColor : loseColor;
            resultText.FontSize = 120f;
        }

        if (backgroundPanel is not null)
        {
            backgroundPanel.Color = isPlayerWin ? victoryBackgroundColor : defeatBackgroundColor;
        }

        if (resultImage is not null)
        {
            var sprite = isPlayerWin ? victorySprite : defeatSprite;
            // With no sprite for this outcome the whole object is switched off, so a picture left
            // from the scene or meant for the other outcome does not show.
            if (sprite is null)
            {
                resultImage.SceneObject.SetActive(false);
            }
            else
            {
                resultImage.SceneObject.SetActive(true);
                resultImage.Sprite = sprite;
                resultImage.RectTransform.AnchoredPosition = isPlayerWin ? victoryImagePosition : defeatImagePosition;
            }
        }

        if (subText is not null)
        {
            subText.Text = isPlayerWin ? "Congratulations!" : "Try Again!";
            subText.Color = Color.White;
            subText.FontSize = 48f;
        }
    }

    /// <summary>
    /// Removing before adding keeps each handler hooked once, even if this is called with true
    /// twice; with false only the removal happens.
    /// </summary>
    private void Bind(bool on)
    {
        retryButton?.OnClick.RemoveListener(RetryBattle);
        menuButton?.OnClick.RemoveListener(GoToMenu);
        quitButton?.OnClick.RemoveListener(QuitGame);
        if (on)
        {
            retryButton?.OnClick.AddListener(RetryBattle);
            menuButton?.OnClick.AddListener(GoToMenu);
            quitButton?.OnClick.AddListener(QuitGame);
        }
    }


    private void CreateSparkles()
    {
        // The canvas above this component is preferred, then one found in the scene. With neither,
        // an error is logged and the screen goes on without sparkles.
        var canvas = GetComponentInParent<Canvas>() ?? Engine.FindObjectOfType<Canvas>();
        if (canvas is null)
        {
            Log.Error(Source, "No Canvas found for sparkle effect!");
            return;
        }

        SceneObject sparkles;
        if (sparkleEffectTemplate is not null)
        {
            sparkles = Engine.Instantiate(sparkleEffectTemplate, canvas.Transform);
        }
        else
        {
            var rect = RectTransform.Create(Engine, SparkleObjectName, canvas.Transform);
            rect.Stretch();
            // A partial void method cannot return a value, so it reports through this flag. If it
            // has no body the call vanishes, the flag stays false and the empty object is
            // destroyed.
            var attached = false;
            AttachSparkleEffect(rect.SceneObject, ref attached);
            if (!attached)
            {
                // No sparkle effect in this build: nothing to show.
                Engine.Destroy(rect.SceneObject);
                return;
            }

            sparkles = rect.SceneObject;
            Log.Info(Source, "SparkleEffect created under Canvas: " + canvas.Name);
        }

        // Places the sparkles right after the background among the canvas's children: a panel at
        // index 2 puts them at 3. If the panel is missing or has another parent its index means
        // nothing here, so they go first.
        sparkles.Transform.SiblingIndex = backgroundPanel is { } panel && panel.Transform.Parent == canvas.Transform
            ? panel.Transform.SiblingIndex + 1
            : 0;
    }

    private void LoadBattle()
    {
        Leave();
        Log.Info(Source, "Loading battle scene...");
        Engine.Scenes.LoadScene(battleSceneName);
    }

    // Every way out plays at normal speed and forgets the last battle's outcome.
    private void Leave()
    {
        Time.TimeScale = 1f;
        var settings = Engine.Settings;
        settings.DeleteKey(SettingKeys.BattleResult);
        settings.DeleteKey(SettingKeys.BattleTime);
        // Saved after both deletions, so the stored settings lose the two keys together; until a
        // new result is written, Start would read the defaults.
        settings.Save();
    }
}
