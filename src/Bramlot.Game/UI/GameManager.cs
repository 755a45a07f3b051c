using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.UI;

/// <summary>
/// The battle's referee: it sets the lighting, finds the two Gears and listens for their end,
/// runs the opening countdown with the controls off, pauses and resumes, and, for Gears that have
/// no lives, ends the battle itself with the stored time and result, a slow-motion beat and the
/// result scene. One lives in each battle scene; a second copy destroys its object.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>How the battle came out.</summary>
    public enum GameState
    {
        Playing = 0,
        PlayerWin = 1,
        PlayerLose = 2,
        Draw = 3,
    }

    public GearController? playerGear;
    public GearController? enemyGear;

    public Button? restartButton;
    public Button? quitButton;
    public SceneObject? resultPanel;

    public string resultSceneName = "ResultScene";
    public float slowMotionScale = 0.3f;

    /// <summary>Real-time seconds of the slow-motion beat before the result scene.</summary>
    public float slowMotionDuration = 3f;

    public SceneObject? countdownPanel;
    public RichTextLabel? countdownText;

    /// <summary>The HUD's layout, which may move the countdown's panel off the middle of the screen.</summary>
    public HudLayoutSwitch? hudLayout;

    /// <summary>Seconds each of "3", "2", "1" and "START" stays on screen.</summary>
    public float countdownDuration = 1f;

    public AudioClip? countdownSE;
    public AudioClip? startSE;

    public BattleTimer? battleTimer;

    public bool gameEnded;
    public bool isCountdown = true;
    public bool isPaused;

    /// <summary>A practice round: the battle never ends by itself and no result or time is stored.</summary>
    public bool isPractice;
    public GameState currentState = GameState.Playing;

    private bool registered;

    /// <summary>The battle's living manager, or null outside a battle.</summary>
    public static GameManager? Instance => GameEngine.CurrentOrNull?.Singletons.Get<GameManager>();

    public GameState GetGameState() => currentState;

    public bool IsGameEnded() => gameEnded;

    public bool IsCountdownActive() => isCountdown;

    public bool IsPaused() => isPaused;

    /// <summary>Freezes the battle (time scale 0) and holds the music; refused during the countdown and after the end.</summary>
    public void PauseGame()
    {
        if (gameEnded || isCountdown)
        {
            return;
        }

        isPaused = true;
        Time.TimeScale = 0f;
        var music = MusicSource();
        if (music is not null && music.IsPlaying)
        {
            music.Pause();
        }
    }

    /// <summary>Lets a paused battle run again and the music go on; nothing when not paused.</summary>
    public void ResumeGame()
    {
        if (!isPaused)
        {
            return;
        }

        isPaused = false;
        Time.TimeScale = 1f;
        var music = MusicSource();
        if (music is not null && music.Clip is not null)
        {
            music.Resume();
        }
    }

    /// <summary>Plays the battle again from the start: normal speed, then the active scene reloads.</summary>
    public void RestartGame()
    {
        Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneName);
    }

    public void QuitGame() => Engine.Application.Quit();

    protected override void Awake()
    {
        var current = Engine.Singletons.Get<GameManager>();
        if (current is not null && current != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }

        registered = Engine.Singletons.TryRegister(this);
    }

    protected override void Start()
    {
        if (!registered)
        {
            return;
        }

        resultPanel?.SetActive(false);
        restartButton?.OnClick.RemoveListener(RestartGame);
        restartButton?.OnClick.AddListener(RestartGame);
        quitButton?.OnClick.RemoveListener(QuitGame);
        quitButton?.OnClick.AddListener(QuitGame);
        if (battleTimer is null)
        {
            battleTimer = Engine.FindObjectOfType<BattleTimer>();
        }

        SetUpLighting();
        StartRoutine(WireGearsTwice());
        StartRoutine(RunCountdown());
    }

    protected override void OnDestroy()
    {
        restartButton?.OnClick.RemoveListener(RestartGame);
        quitButton?.OnClick.RemoveListener(QuitGame);
        Unwire();
        if (registered)
        {
            Engine.Singletons.Unregister(this);
        }
    }

    private void SetUpLighting()
    {
        var settings = Engine.RenderSettings;
        settings.AmbientMode = AmbientMode.Trilight;
        settings.AmbientSkyColor = new Color(0.212f, 0.227f, 0.259f, 1f);
        settings.AmbientEquatorColor = new Color(0.114f, 0.125f, 0.133f, 1f);
        settings.AmbientGroundColor = new Color(0.047f, 0.043f, 0.035f, 1f);
        settings.AmbientIntensity = 1f;
        settings.Fog = true;
        settings.FogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        settings.FogStartDistance = 50f;
        settings.FogEndDistance = 300f;

        var sun = Engine.FindObjectOfType<Light>();
        if (sun is not null)
        {
            sun.Intensity = 1f;
            sun.Color = Color.White;
        }

        settings.RefreshEnvironment();
    }

    private static AudioSource? MusicSource() => SlowMotion.MusicSource();
}
