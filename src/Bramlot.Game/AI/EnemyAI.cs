using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.AI;

/// <summary>
/// The computer opponent. It sits beside a Gear's <see cref="GearController"/>, finds the other
/// Gear, reads the chosen difficulty from the stored settings and runs a combat loop that wakes
/// every few tenths of a second to decide whether to move and whether to attack. Every decision
/// starts one of the manoeuvre or attack routines, which act on the world only through the Gear's
/// own commands (walk, step, jump, dash, beam, saber), the ones the touch controls give the
/// player's Gear. The class is split by concern: this file holds the data, set-up, the detection
/// and the reaction to damage; the combat loop and the decisions, and the routines, have their
/// own files.
/// </summary>
public sealed partial class EnemyAI : Component
{
    /// <summary>How hard the opponent plays.</summary>
    public enum Difficulty
    {
        Easy = 0,
        Normal = 1,
        Hard = 2,
    }

    /// <summary>What the opponent is doing.</summary>
    public enum AIState
    {
        Idle = 0,
        Combat = 1,
        Attacking = 2,
        Moving = 3,
    }

    // Scene-configured; every field but isAggressive and optimalRange is overwritten by the
    // difficulty before the first frame tick.
    public float attackInterval = 2f;
    public float beamRange = 10f;
    public float saberRange = 6f;
    public float detectionRange = 15f;
    public bool isAggressive = true;
    public float reactionTime = 0.5f;
    public Difficulty currentDifficulty = Difficulty.Normal;
    public float optimalRange = 8f;
    public float movementInterval = 1f;
    public float evasionReactionTime = 0.3f;
    public float aggressionLevel = 0.8f;

    /// <summary>
    /// When set, the difficulty this AI plays at instead of the stored "EnemyDifficulty": the
    /// battle scene sets it from the Gear's pilot (<see cref="GearPilot.Difficulty"/>), so
    /// that each side of a simulated AI-versus-AI battle plays at its own.
    /// </summary>
    public Difficulty? difficultyOverride;

    /// <summary>The AI may decide to attack; off in practice, where the opponent only moves about.</summary>
    public bool attacksEnabled = true;

    // Runtime state.
    private float dodgeChance = 0.5f;
    private float vulnerableAttackChance = 0.5f;
    private float comboChance = 0.5f;
    private GearController? gearController;
    private Transform? player;
    private GearController? playerGearController;
    private float lastAttackTime;
    private float lastMovementTime;
    private bool isInCombat;
    private Routine? combatRoutine;
    private Vector3 lastPlayerPosition;
    private AIState currentState = AIState.Idle;

    private readonly List<GearController> gearSearch = [];

    /// <summary>What the AI is doing now.</summary>
    public AIState CurrentState
    {
        get => currentState;
        internal set => currentState = value;
    }

    /// <summary>True while the combat loop runs.</summary>
    public bool IsInCombat => isInCombat;

    /// <summary>The Gear this AI fights, or null before one is found.</summary>
    public GearController? PlayerGear => playerGearController;

    /// <summary>The Gear this AI drives.</summary>
    public GearController? OwnGear => gearController;

    public float DodgeChance => dodgeChance;

    public float VulnerableAttackChance => vulnerableAttackChance;

    public float ComboChance => comboChance;

    public float LastAttackTime => lastAttackTime;

    public float LastMovementTime => lastMovementTime;

    public Vector3 LastPlayerPosition => lastPlayerPosition;

    /// <summary>
    /// The Gear was hit: combat starts if it had not, and a Gear still on its feet either
    /// sidesteps at once (close), brings its next shot forward (within beam range) or its next
    /// move (farther), and grows more aggressive.
    /// </summary>
    public void OnTakeDamage()
    {
        if (!isInCombat)
        {
            StartCombat();
        }

        if (gearController is null || gearController.CurrentMovementState is GearController.MovementState.HitStun or GearController.MovementState.Knockdown)
        {
            return;
        }

        if (IsPlayerPresent)
        {
            var distance = DistanceToPlayer();
            var now = Time.Now;
            if (distance < optimalRange * 0.8f)
            {
                StartDecided(Manoeuvre.EvasiveMovement);
            }
            else if (distance <= beamRange)
            {
                lastAttackTime = now - attackInterval + 0.5f;
            }
            else
            {
                lastMovementTime = now - movementInterval + 0.2f;
            }
        }

        aggressionLevel = MathF.Min(aggressionLevel + 0.2f, 1f);
    }

    protected override void Start()
    {
        gearController = GetComponent<GearController>();
        WatchOwnShots();
        FindPlayer();
        LoadDifficultySettings();
        if (IsPlayerPresent && (isAggressive || DistanceToPlayer() <= detectionRange))
        {
            StartCombat();
        }
    }

    // The detection check: an idle AI starts fighting once the player comes near.
    protected override void Tick()
    {
        TakeView();
        if (IsBattleHeld() || !IsPlayerPresent || gearController is null || currentState != AIState.Idle)
        {
            return;
        }

        if (DistanceToPlayer() <= detectionRange)
        {
            StartCombat();
        }
    }

    // Deactivating the object stopped every routine of the AI: its manoeuvres and its combat loop go on again.
    protected override void OnEnable()
    {
        if (jobs.Count > 0)
        {
            EnsureJobDriver();
        }

        if (isInCombat && (combatRoutine is null || combatRoutine.IsDone))
        {
            combatRoutine = StartRoutine(CombatBehavior());
        }
    }

    protected override void OnDestroy()
    {
        StopCombat();
        ForgetOwnShots();
    }

    private bool IsPlayerPresent => player is not null && player.SceneObject.IsAlive;

    private Vector3 PlayerPosition => SeesFrameStart ? viewPosition : player!.Position;

    private Vector3 PlayerForward => SeesFrameStart ? viewForward : player!.Forward;

    private GearController.MovementState PlayerState => SeesFrameStart ? viewState : playerGearController!.CurrentMovementState;

    private static bool IsBattleHeld() => GameManager.Instance is { } manager && (manager.gameEnded || manager.isCountdown);

    private static bool IsBattleOver() => GameManager.Instance is { gameEnded: true };

    private float DistanceToPlayer() => Vector3.Distance(Transform.Position, PlayerPosition);

    private void FindPlayer()
    {
        gearSearch.Clear();
        Engine.FindObjectsOfType(gearSearch);
        GearController? found = null;
        foreach (var gear in gearSearch)
        {
            if (gear != gearController && gear.gearName.Contains("Player", StringComparison.Ordinal))
            {
                found = gear;
                break;
            }
        }

        if (found is null)
        {
            foreach (var gear in gearSearch)
            {
                if (gear != gearController)
                {
                    found = gear;
                    break;
                }
            }
        }

        gearSearch.Clear();
        if (found is not null)
        {
            player = found.Transform;
            playerGearController = found;
            lastPlayerPosition = player.Position;
        }
    }

    private void LoadDifficultySettings()
    {
        currentDifficulty = difficultyOverride
            ?? (Difficulty)SettingKeys.ReadEnemyDifficulty(Engine.Settings);
        ApplyDifficultySettings();
    }

    private void ApplyDifficultySettings()
    {
        switch (currentDifficulty)
        {
            case Difficulty.Easy:
                Apply(reaction: 1.5f, attack: 3.5f, movement: 0.8f, evasion: 1f, aggression: 0.5f, dodge: 0.1f, vulnerable: 0.1f);
                break;
            case Difficulty.Normal:
                Apply(reaction: 0.5f, attack: 2f, movement: 1f, evasion: 0.3f, aggression: 0.8f, dodge: 0.5f, vulnerable: 0.5f);
                break;
            case Difficulty.Hard:
                Apply(reaction: 0.1f, attack: 0.8f, movement: 0.3f, evasion: 0.05f, aggression: 1.5f, dodge: 0.9f, vulnerable: 0.95f);
                break;
            default:
                // An unknown stored value leaves the class defaults or the scene's values in force.
                break;
        }
    }

    private void Apply(float reaction, float attack, float movement, float evasion, float aggression, float dodge, float vulnerable)
    {
        reactionTime = reaction;
        attackInterval = attack;
        movementInterval = movement;
        evasionReactionTime = evasion;
        aggressionLevel = aggression;
        dodgeChance = dodge;
        vulnerableAttackChance = vulnerable;
        detectionRange = 15f;
        beamRange = 10f;
        saberRange = 6f;
        comboChance = 1f;
    }

    private void StartCombat()
    {
        if (isInCombat)
        {
            return;
        }

        isInCombat = true;
        currentState = AIState.Combat;
        combatRoutine = StartRoutine(CombatBehavior());
    }

    private void StopCombat()
    {
        if (!isInCombat)
        {
            return;
        }

        isInCombat = false;
        currentState = AIState.Idle;
        if (combatRoutine is not null)
        {
            StopRoutine(combatRoutine);
            combatRoutine = null;
        }
    }
}
