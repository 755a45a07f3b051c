using System.Collections;
using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.AI;
using Bramlot.Game.Audio;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.UI;

// The battle's course: finding the Gears, the countdown, the controls, and the end.
public sealed partial class GameManager
{
    private static readonly string[] countdownMessages = ["3", "2", "1", "START"];
    private static readonly Color startColor = new(0.4f, 0.8f, 1f, 1f);
    private static readonly Color bandColor = new(0f, 0f, 0f, 0.6f);

    private readonly List<GearController> gearSearch = [];
    private readonly List<Button> buttonSearch = [];
    private readonly List<EnemyAI> aiSearch = [];
    private readonly List<Component> switchedOff = [];
    private GearController? wiredPlayer;
    private GearController? wiredEnemy;
    private LivesController? wiredPlayerLives;
    private LivesController? wiredEnemyLives;
    private AudioSource? countdownSource;

    /// <summary>The player's Gear was destroyed and has no lives: the player lost.</summary>
    public void OnPlayerDestroyed()
    {
        if (gameEnded)
        {
            return;
        }

        currentState = GameState.PlayerLose;
        EndGame();
    }

    /// <summary>The enemy's Gear was destroyed and has no lives: the player won.</summary>
    public void OnEnemyDestroyed()
    {
        if (gameEnded)
        {
            return;
        }

        currentState = GameState.PlayerWin;
        EndGame();
    }

    /// <summary>
    /// The player's last life is gone; the Gear's lives end the battle, this only records it, or,
    /// when the scene has a continue dialog, leaves the outcome to the dialog and shows it.
    /// </summary>
    public void OnPlayerAllLivesLost()
    {
        if (gameEnded)
        {
            return;
        }

        if (ContinueDialog.Instance is { } dialog)
        {
            dialog.ShowContinueDialog();
            return;
        }

        gameEnded = true;
        currentState = GameState.PlayerLose;
    }

    /// <summary>The enemy's last life is gone; the Gear's lives end the battle, this only records it.</summary>
    public void OnEnemyAllLivesLost()
    {
        if (gameEnded)
        {
            return;
        }

        gameEnded = true;
        currentState = GameState.PlayerWin;
    }

    /// <summary>Finds the two Gears when they are not set and listens for their end; safe to call again.</summary>
    public void WireGears()
    {
        if (playerGear is null || !playerGear.IsAlive)
        {
            playerGear = FindPlayerGear();
        }

        if (enemyGear is null || !enemyGear.IsAlive)
        {
            enemyGear = FindOtherGear(playerGear);
        }

        if (playerGear is not null)
        {
            // Removed first so that a second wiring never listens twice. A Gear with lives ends
            // the battle through them; one without ends it when it is destroyed.
            var lives = playerGear.GetComponent<LivesController>();
            if (lives is not null)
            {
                lives.OnAllLivesLost -= OnPlayerAllLivesLost;
                lives.OnAllLivesLost += OnPlayerAllLivesLost;
                wiredPlayerLives = lives;
            }
            else
            {
                playerGear.OnDestroyed -= OnPlayerDestroyed;
                playerGear.OnDestroyed += OnPlayerDestroyed;
                wiredPlayer = playerGear;
            }
        }

        if (enemyGear is null)
        {
            Log.Error(nameof(GameManager), "Enemy gear is null! Cannot connect events.");
            return;
        }

        if (enemyGear.GetComponent<LivesController>() is { } enemyLives)
        {
            enemyLives.OnAllLivesLost -= OnEnemyAllLivesLost;
            enemyLives.OnAllLivesLost += OnEnemyAllLivesLost;
            wiredEnemyLives = enemyLives;
        }

        enemyGear.OnDestroyed -= OnEnemyDestroyed;
        enemyGear.OnDestroyed += OnEnemyDestroyed;
        wiredEnemy = enemyGear;
    }

    private void Unwire()
    {
        if (wiredPlayer is not null)
        {
            wiredPlayer.OnDestroyed -= OnPlayerDestroyed;
            wiredPlayer = null;
        }

        if (wiredEnemy is not null)
        {
            wiredEnemy.OnDestroyed -= OnEnemyDestroyed;
            wiredEnemy = null;
        }

        if (wiredPlayerLives is not null)
        {
            wiredPlayerLives.OnAllLivesLost -= OnPlayerAllLivesLost;
            wiredPlayerLives = null;
        }

        if (wiredEnemyLives is not null)
        {
            wiredEnemyLives.OnAllLivesLost -= OnEnemyAllLivesLost;
            wiredEnemyLives = null;
        }
    }

    private GearController? FindPlayerGear()
    {
        gearSearch.Clear();
        Engine.FindObjectsOfType(gearSearch);
        foreach (var gear in gearSearch)
        {
            if (gear.gearName.Contains("Player", StringComparison.Ordinal) || gear.Name.Contains("Player", StringComparison.Ordinal) || gear.isPlayer)
            {
                return gear;
            }
        }

        return null;
    }

    private GearController? FindOtherGear(GearController? player)
    {
        gearSearch.Clear();
        Engine.FindObjectsOfType(gearSearch);
        foreach (var gear in gearSearch)
        {
            if (gear != player)
            {
                return gear;
            }
        }

        return null;
    }

    private IEnumerator WireGearsTwice()
    {
        // The Gears of a scene may be placed after the manager; look once they are all there, and
        // again a second later for one that came late.
        yield return new WaitForSeconds(0.2f);
        WireGears();
        yield return new WaitForSeconds(1f);
        WireGears();
    }

    private IEnumerator RunCountdown()
    {
        SoundManager.Instance.PlaySelectedBGM();
        if (countdownPanel is not null)
        {
            countdownPanel.SetActive(true);
            var band = RectTransform.Of(countdownPanel);
            band.AnchorMin = new Vector2(0f, 0.5f);
            band.AnchorMax = new Vector2(1f, 0.5f);
            band.AnchoredPosition = Vector2.Zero;
            band.SizeDelta = new Vector2(0f, 180f);
            if (countdownPanel.GetComponent<Image>() is { } image)
            {
                image.Color = bandColor;
            }
        }

        DisableGameplay();
        for (var i = 0; i < countdownMessages.Length; i++)
        {
            var isStart = i == countdownMessages.Length - 1;
            if (countdownText is not null)
            {
                countdownText.Text = countdownMessages[i];
                countdownText.FontSize = isStart ? 100f : 120f;
                countdownText.Color = isStart ? startColor : Color.White;
            }

            PlayCountdownSound(isStart ? startSE : countdownSE);
            yield return new WaitForSeconds(countdownDuration);
        }

        isCountdown = false;
        countdownPanel?.SetActive(false);

        // A battle that ended during the countdown keeps its controls off.
        if (!gameEnded)
        {
            EnableGameplay();
        }
    }

    private void PlayCountdownSound(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        countdownSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        countdownSource.PlayOneShot(clip);
    }

    /// <summary>Turns the pad, the beam and saber buttons and the computer opponents off (the jump/dash button stays as it is).</summary>
    public void DisableGameplay() => SetGameplayEnabled(false);

    /// <summary>Turns the beam and saber buttons on again, and the pad and the computer opponents that <see cref="DisableGameplay"/> switched off.</summary>
    public void EnableGameplay() => SetGameplayEnabled(true);

    private void SetGameplayEnabled(bool enabled)
    {
        // The pad and the opponents have owners of their own (practice, a test, a watched fight):
        // the referee switches off what is on, and on again only what it switched off itself.
        if (enabled)
        {
            foreach (var component in switchedOff)
            {
                if (component.IsAlive)
                {
                    component.Enabled = true;
                }
            }

            switchedOff.Clear();
        }
        else
        {
            SwitchOff(Engine.FindObjectOfType<VirtualPad>());
            Engine.FindObjectsOfType(aiSearch);
            foreach (var ai in aiSearch)
            {
                SwitchOff(ai);
            }

            aiSearch.Clear();
        }

        Engine.FindObjectsOfType(buttonSearch);
        foreach (var button in buttonSearch)
        {
            var name = button.Name;
            if (name.Contains("Beam", StringComparison.Ordinal) || name.Contains("Saber", StringComparison.Ordinal))
            {
                button.Interactable = enabled;
            }
        }
    }

    private void SwitchOff(Component? component)
    {
        if (component is not null && component.Enabled)
        {
            component.Enabled = false;
            switchedOff.Add(component);
        }
    }

    private void EndGame()
    {
        // Practice has no end and stores no result.
        if (gameEnded || isPractice)
        {
            return;
        }

        gameEnded = true;
        var settings = Engine.Settings;
        if (battleTimer is not null && battleTimer.IsAlive)
        {
            battleTimer.StopTimer();
            settings.SetInt(SettingKeys.BattleTime, battleTimer.GetElapsedSeconds());
        }
        else if (Engine.FindObjectOfType<SimpleBattleTimer>() is { } simple)
        {
            simple.StopTimer();
            var seconds = simple.GetElapsedSeconds();
            settings.SetInt(SettingKeys.BattleTime, seconds);
            settings.Save();
            Log.Info(nameof(GameManager), "Saving battle time: " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds");
        }
        else
        {
            Log.Warning(nameof(GameManager), "No timer found - battle time not saved");
        }

        DisableGameplay();
        settings.SetInt(SettingKeys.BattleResult, currentState == GameState.PlayerWin ? SettingKeys.PlayerWon : 0);
        settings.Save();
        StartRoutine(SlowMotionToResult());
    }

    private IEnumerator SlowMotionToResult() => SlowMotion.ToScene(Engine, slowMotionScale, slowMotionDuration, resultSceneName);
}
