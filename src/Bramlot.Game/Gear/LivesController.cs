using System.Collections;
using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.UI;
using Bramlot.Game.Audio;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.Gear;

/// <summary>
/// A Gear's lives. Each time the Gear's hit points run out it takes a life and, while lives
/// remain, respawns the Gear after <see cref="respawnDelay"/>: away from its opponent, inside
/// the arena, with full hit points, boost and ammunition and a short blinking invulnerability.
/// When the last life is lost it says so (<see cref="OnAllLivesLost"/>) and ends the battle
/// itself: the battle time and result are stored, time slows down for three real seconds and
/// the result scene loads.
/// </summary>
public sealed partial class LivesController : Component
{
    /// <summary>The square (metres from the centre, on x and z) that respawns are kept inside.</summary>
    public const float ArenaHalfSize = 40f;

    private const float HideAfter = 0.5f;
    private const float FlashInterval = 0.1f;
    private const float EndSlowMotionScale = 0.3f;
    private const float EndSlowMotionSeconds = 3f;

    public int maxLives = 3;

    /// <summary>Seconds from the destruction to the respawn (scaled time).</summary>
    public float respawnDelay = 2f;

    /// <summary>Seconds of protection after a respawn (scaled time).</summary>
    public float invulnerabilityTime = 2f;

    public Vector3 respawnPosition;
    public bool useOriginalPosition = true;

    /// <summary>The respawn's distance from the opponent, metres: a random value between the two.</summary>
    public float minRespawnDistance = 50f;
    public float maxRespawnDistance = 70f;

    /// <summary>Lost lives are not counted: the Gear always respawns (practice).</summary>
    public bool unlimitedLives;

    /// <summary>The lives left; <see cref="maxLives"/> from set-up on.</summary>
    public int currentLives = 3;

    private static readonly WaitForSeconds flashWait = new(FlashInterval);
    private static readonly WaitForSeconds hideWait = new(HideAfter);

    private readonly List<GearController> gearSearch = [];
    private readonly List<LivesText> textSearch = [];
    private GearController? gearController;
    private Vector3 originalPosition;
    private bool isRespawning;
    private bool subscribed;
    private LivesText? connectedText;

    /// <summary>Raised whenever the count changes: (current, max).</summary>
    public event Action<int, int>? OnLivesChanged;

    /// <summary>Raised once, when the last life is lost, before the battle ends.</summary>
    public event Action? OnAllLivesLost;

    /// <summary>Raised when the Gear is back in play after a respawn.</summary>
    public event Action? OnRespawned;

    public int GetCurrentLives() => currentLives;

    public int GetMaxLives() => maxLives;

    /// <summary>True from the loss of a life until the Gear is back (its ticks are off meanwhile).</summary>
    public bool IsRespawning() => isRespawning;

    public void SetRespawnPosition(Vector3 position) => respawnPosition = position;

    /// <summary>Back to <see cref="maxLives"/>.</summary>
    public void ResetLives()
    {
        currentLives = maxLives;
        OnLivesChanged?.Invoke(currentLives, maxLives);
    }

    /// <summary>One more life, up to <see cref="maxLives"/>.</summary>
    public void AddLife()
    {
        if (currentLives >= maxLives)
        {
            return;
        }

        currentLives++;
        OnLivesChanged?.Invoke(currentLives, maxLives);
        Log.Info(nameof(LivesController), "Life added: " + currentLives.ToString(CultureInfo.InvariantCulture) + "/" + maxLives.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Test entry point: a blow of the Gear's full hit points, with no reaction and no source.</summary>
    public void LoseLifeForTest() => gearController?.TakeDamage(gearController.maxHP, false, false, Vector3.Zero);

    /// <summary>Test entry point: as <see cref="ResetLives"/>.</summary>
    public void ResetLivesForTest() => ResetLives();

    protected override void Start()
    {
        lifeSteps ??= NewLifeSteps();
        currentLives = maxLives;
        gearController = GetComponent<GearController>();
        originalPosition = Transform.Position;
        if (useOriginalPosition)
        {
            respawnPosition = originalPosition;
        }

        if (gearController is not null && !subscribed)
        {
            gearController.OnHPChanged += HandleHPChanged;
            subscribed = true;
        }

        OnLivesChanged?.Invoke(currentLives, maxLives);
        RunRoutine(ConnectLivesText());
    }

    protected override void OnDestroy()
    {
        if (subscribed && gearController is not null)
        {
            gearController.OnHPChanged -= HandleHPChanged;
        }

        subscribed = false;
        if (connectedText is not null)
        {
            OnLivesChanged -= connectedText.UpdateLives;
            connectedText = null;
        }
    }

    private bool IsPlayerSide => Name.Contains("Player", StringComparison.Ordinal);

    private string GearName => gearController?.gearName ?? Name;

    // Shown the count by a lives text of the Gear's side, once the scene's HUD is there.
    private IEnumerator ConnectLivesText()
    {
        yield return new WaitForSeconds(0.1f);
        Engine.FindObjectsOfType(textSearch);
        foreach (var text in textSearch)
        {
            if (text.isPlayerLives == IsPlayerSide)
            {
                OnLivesChanged -= text.UpdateLives;
                OnLivesChanged += text.UpdateLives;
                connectedText = text;
                text.UpdateLives(currentLives, maxLives);
                break;
            }
        }
    }

    private void HandleHPChanged(float currentHP, float maxHP)
    {
        if (currentHP <= 0f && !isRespawning)
        {
            HandleGearDestroyed();
        }
    }

    private void HandleGearDestroyed()
    {
        // Lives already spent stay spent: a Gear that is hit again at 0 loses nothing more.
        if (isRespawning || (currentLives <= 0 && !unlimitedLives))
        {
            return;
        }

        SoundManager.Instance.PlaySound("Defeat", Transform.Position, GearName.Contains("Enemy", StringComparison.Ordinal) ? 0.3f : 1f);
        if (!unlimitedLives)
        {
            currentLives--;
        }

        if (OnLivesChanged is null)
        {
            UpdateLivesTextDirectly();
        }
        else
        {
            OnLivesChanged.Invoke(currentLives, maxLives);
        }

        if (currentLives > 0 || unlimitedLives)
        {
            RunRoutine(LifeRoutine(LifeStep.Kind.Respawn));
            return;
        }

        // The last wreck stays in the scene through the slow-motion ending: it neither flies on
        // nor keeps its boost roaring either.
        StopManoeuvres();
        OnAllLivesLost?.Invoke();
        Log.Info(nameof(LivesController), GearName + " all lives lost");
        HandleGameEndDirectly();
    }

    // Nobody listens to the count: write it into the side's lives text by its object name.
    private void UpdateLivesTextDirectly()
    {
        var o = Engine.Find(IsPlayerSide ? "PlayerLivesText" : "EnemyLivesText");
        var label = o?.GetComponent<RichTextLabel>();
        if (o is null || label is null)
        {
            return;
        }

        if (o.GetComponent<LivesCounter>() is { } counter)
        {
            var prefix = string.IsNullOrEmpty(counter.displayPrefix) ? "Lives: " : counter.displayPrefix;
            label.Text = prefix + currentLives.ToString(CultureInfo.InvariantCulture);
            label.Color = currentLives > 1 ? counter.normalColor : counter.lowColor;
            return;
        }

        var text = o.GetComponent<LivesText>();
        var textPrefix = text is not null && !string.IsNullOrEmpty(text.displayPrefix) ? text.displayPrefix : "Lives: ";
        label.Text = textPrefix + currentLives.ToString(CultureInfo.InvariantCulture);
        label.Color = currentLives >= 2 ? Color.White : new Color(1f, 0f, 0f, 1f);
    }

    private void StopManoeuvres()
    {
        gearController?.HandleDash(false);
        gearController?.StopJump();
    }

    private void Respawn()
    {
        var position = GetRespawnPosition();
        GetComponent<IGearExplosion>()?.OnRespawn();

        // A teleport: the mover is off for the move, so nothing in between stops it.
        var mover = gearController?.mover ?? GetComponent<CharacterMover>();
        var moverWasOn = mover is not null && mover.Enabled;
        if (mover is not null)
        {
            mover.Enabled = false;
        }

        Transform.Position = position;
        if (mover is not null)
        {
            mover.Enabled = moverWasOn;
        }

        if (gearController is null)
        {
            return;
        }

        gearController.SetHPToMax();
        gearController.ResetForRespawn();

        // Nothing of the last life carries over: no fall speed, no inertia, no hit-stun tint.
        gearController.ClearVelocities();
        gearController.ForceRestoreVisuals();
        gearController.Enabled = true;
    }

    /// <summary>
    /// Where the Gear comes back: on its base point's side of the nearest other Gear, a random
    /// distance between <see cref="minRespawnDistance"/> and <see cref="maxRespawnDistance"/> from it,
    /// inside the arena's ±40 m square, at the base point's height.
    /// </summary>
    public Vector3 GetRespawnPosition()
    {
        var basePoint = useOriginalPosition || Vec.IsZero(respawnPosition) ? originalPosition : respawnPosition;
        var opponent = NearestOtherGear();
        if (opponent is null)
        {
            return basePoint;
        }

        var o = opponent.Transform.Position;
        var d = Vec.Normalize(basePoint - o);
        var r = Engine.Random.Range(minRespawnDistance, maxRespawnDistance);
        return new Vector3(
            Math.Clamp(o.X + (d.X * r), -ArenaHalfSize, ArenaHalfSize),
            basePoint.Y,
            Math.Clamp(o.Z + (d.Z * r), -ArenaHalfSize, ArenaHalfSize));
    }

    private GearController? NearestOtherGear()
    {
        gearSearch.Clear();
        Engine.FindObjectsOfType(gearSearch);
        GearController? nearest = null;
        var best = float.MaxValue;
        var here = Transform.Position;
        foreach (var gear in gearSearch)
        {
            if (gear.SceneObject == SceneObject)
            {
                continue;
            }

            var d = Vector3.Distance(here, gear.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = gear;
            }
        }

        return nearest;
    }

    // The last life is gone: store the outcome and hand over to the result screen.
    private void HandleGameEndDirectly()
    {
        var playerDefeated = IsPlayerSide || gearController is { isPlayer: true };
        var result = playerDefeated ? 0 : SettingKeys.PlayerWon;
        Log.Info(nameof(LivesController), "Game ended - Player gear defeated: " + playerDefeated.ToString(CultureInfo.InvariantCulture) + ", Battle result: " + result.ToString(CultureInfo.InvariantCulture));

        var settings = Engine.Settings;
        settings.SetInt(SettingKeys.BattleTime, BattleSeconds());
        settings.SetInt(SettingKeys.BattleResult, result);
        settings.Save();
        RunRoutine(TransitionToResult());
    }

    private int BattleSeconds()
    {
        if (Engine.FindObjectOfType<SimpleBattleTimer>() is { } simple)
        {
            var seconds = simple.GetElapsedSeconds();
            Log.Info(nameof(LivesController), "Saving battle time: " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds");
            return seconds;
        }

        if (Engine.FindObjectOfType<BattleTimer>() is { } timer)
        {
            var seconds = timer.GetElapsedSeconds();
            Log.Info(nameof(LivesController), "Saving battle time from BattleTimer: " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds");
            return seconds;
        }

        Log.Warning(nameof(LivesController), "No timer found - battle time not saved");
        return 0;
    }

    private IEnumerator TransitionToResult()
    {
        (GameManager.Instance ?? Engine.FindObjectOfType<GameManager>())?.DisableGameplay();
        return SlowMotion.ToScene(Engine, EndSlowMotionScale, EndSlowMotionSeconds, SceneNames.ResultScene);
    }
}
