using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.AI;
using Bramlot.Game.Assets;
using Bramlot.Game.Combat;
using Bramlot.Game.Effects;
using Bramlot.Game.Environment;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.Scenes;

/// <summary>
/// "BattleScene": the square arena under a turning sky, the player's Gear and the enemy's facing
/// each other across its middle, the battle camera behind the player, the referee with its
/// countdown band and the battle timer on a 1920 × 1080 canvas with the HUD along the top, the
/// pad bottom left and the jump/dash, beam and saber buttons bottom right, the pause button,
/// pause screen and continue dialog on a canvas above it, and the sound manager.
/// </summary>
public static partial class BattleScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = SceneNames.BattleScene;

    /// <summary>The player's Gear's object (and Gear) name.</summary>
    public const string PlayerGearName = "Player Gear";

    /// <summary>The enemy's Gear's object (and Gear) name.</summary>
    public const string EnemyGearName = "Enemy Gear";

    /// <summary>Where the player's Gear starts, on the south side facing north.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0.05f, -10f);

    /// <summary>Where the enemy's Gear starts, on the north side facing south.</summary>
    public static readonly Vector3 EnemyStart = new(0f, 0.05f, 10f);

    /// <summary>The Gears' capsule: radius, height, and its centre above the Gear's feet.</summary>
    public static readonly Vector3 MoverCenter = new(0f, 1f, 0f);

    public const float MoverRadius = 0.5f;
    public const float MoverHeight = 2f;

    /// <summary>Where a Gear's beams leave it: by the right hand, a metre ahead, clear of its own capsule.</summary>
    public static readonly Vector3 BeamSpawnOffset = new(0.3f, 1.2f, 1f);

    /// <summary>The beam's trigger: radius and length before the beam's core scale (0.1, 0.1, 1).</summary>
    public const float BeamTriggerRadius = 2f;
    public const float BeamTriggerLength = 2f;

    /// <summary>The seconds counter's font size on the 1920 × 1080 canvas.</summary>
    public const float TimerFontSize = 56f;

    /// <summary>The controls hint's font size on the 1920 × 1080 canvas.</summary>
    public const float HintFontSize = 30f;

    /// <summary>The blade node of the mech model, from the Gear's root.</summary>
    public const string SaberBladePath = "VarkelAnimated/Varkel_Sword(Dromik)/[Hardpoint]Sword/SaberBlade_Complete";

    /// <summary>
    /// Registers the scene, built as <paramref name="battle"/> asks (by default a person at the
    /// controls against the computer opponent) unless the menu asked for another battle.
    /// </summary>
    public static void Register(GameEngine engine, BattleOptions? battle = null)
    {
        var asked = battle ?? BattleOptions.Default;
        engine.Scenes.Register(SceneName, e => Build(e, asked));
    }

    /// <summary>Builds the default battle (see <see cref="BattleOptions.Default"/>) into the current scene.</summary>
    public static void Build(GameEngine engine) => Build(engine, BattleOptions.Default);

    /// <summary>
    /// Builds the battle <paramref name="battle"/> asks for, or the one the menu asked for since
    /// (<see cref="GameSettings.NextBattle"/>) when a person plays: each Gear flown as its pilot
    /// says. A watched battle leaves the player's touch and keyboard controls out, so that two
    /// opponents fight while someone watches; the demo keeps them on screen.
    /// </summary>
    public static void Build(GameEngine engine, BattleOptions battle)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(battle);
        _ = SceneTransitionManager.Instance;

        GameAudio.For(engine).CreateSoundManager(engine);
        GameAudio.For(engine).PrepareBattle(engine);

        // The menu's practice round or battle start; the demo and the watched fight are never the menu's.
        if (!battle.IsUnattended && GameSettings.Of(engine).NextBattle is { } fromMenu)
        {
            battle = fromMenu;
        }

        var practice = battle.IsUnattended ? null : battle.Practice;

        var sun = engine.CreateObject("Directional Light");
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        Arena.Build(engine);

        var beam = AddBeamTemplate(engine);
        var player = AddGear(engine, PlayerGearName, PlayerStart, 0f, isPlayer: true, MechScheme.Player, beam);
        var enemy = AddGear(engine, EnemyGearName, EnemyStart, 180f, isPlayer: false, MechScheme.Enemy, beam);

        // The enemy's pilot first: the computer opponents draw from the one random source in the
        // order they were added, and the seeded battles are what they are in that order.
        AddPilot(enemy, battle.Enemy, practice, secondOfTwo: true);
        AddPilot(player, battle.Player, practice: null, secondOfTwo: false);
        if (battle.LogPlayerActions)
        {
            player.SceneObject.AddComponent<GearActionLog>();
        }

        // Keyboard and gamepad work the on-screen controls; created before them so that a key
        // reaches the pad before the pad's tick in the same frame.
        var controlled = !battle.IsWatched;
        if (controlled)
        {
            engine.CreateObject("KeyboardGamepadControls").AddComponent<KeyboardGamepadControls>();
        }

        // The canvas comes before the camera: the target ring goes onto the first screen canvas.
        var canvas = RectTransform.Create(engine, "Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 0.5f;

        var timer = canvas.CreateChild("BattleTimer");
        timer.SizeDelta = new Vector2(400f, 90f);
        var timerLabel = timer.SceneObject.AddComponent<RichTextLabel>();
        timerLabel.FontSize = TimerFontSize;
        timerLabel.FontStyle = FontStyle.Bold;
        timerLabel.Alignment = TextAnchor.MiddleCenter;
        timerLabel.OutlineWidth = 2f;
        var battleTimer = timer.SceneObject.AddComponent<BattleTimer>();
        battleTimer.timerText = timerLabel;
        battleTimer.timerPosition = new Vector2(0f, 470f);
        timer.AnchoredPosition = battleTimer.timerPosition;

        if (controlled)
        {
            AddControls(canvas, player);
        }

        var layout = AddHud(canvas, player, enemy, beamButtonShown: controlled);
        layout.timer = battleTimer;
        layout.Add(timer, HudLayoutSwitch.Place.At(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(220f, 70f)));
        layout.topPieces.Add(timer);
        if (canvas.SceneObject.GetComponent<TouchControlsVisibility>() is { } touch)
        {
            foreach (var control in touch.controls)
            {
                layout.bottomPieces.Add(RectTransform.Of(control.SceneObject));
            }
        }

        var band = canvas.CreateChild("CountdownPanel");
        band.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var countdown = band.CreateChild("CountdownText");
        countdown.Stretch();
        var countdownLabel = countdown.SceneObject.AddComponent<RichTextLabel>();
        countdownLabel.Alignment = TextAnchor.MiddleCenter;
        countdownLabel.FontStyle = FontStyle.Bold;
        countdownLabel.RaycastTarget = false;

        // The design's band runs across the middle, over the player's Gear; the desktop's sits below it.
        layout.desktopCountdown = HudLayoutSwitch.Place.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(152f, 60f), new Vector2(270f, 130f));
        layout.bottomPieces.Add(band);

        if (controlled)
        {
            AddControlsHint(canvas);
        }

        var camera = BattleCamera.Build(engine, player.Transform, enemy.Transform);
        camera.cameraMode = battle.Camera;
        camera.SceneObject.AddComponent<CameraShake>();

        // The framing view is drawn in the main camera's place when the settings ask: it shakes too.
        engine.FindObjectOfType<FramingCamera>()?.SceneObject.AddComponent<CameraShake>();

        var overlay = RectTransform.Create(engine, "OverlayCanvas");
        overlay.SceneObject.AddComponent<Canvas>().SortingOrder = OverlaySortingOrder;
        var overlayScaler = overlay.SceneObject.AddComponent<CanvasScaler>();
        overlayScaler.ReferenceResolution = scaler.ReferenceResolution;
        overlayScaler.MatchWidthOrHeight = scaler.MatchWidthOrHeight;
        var pause = AddPause(engine, overlay, battle, layout);

        // A lost focus pauses a person's battle; a demo or a watched fight has nobody to miss it.
        pause.pauseOnFocusLoss = !battle.IsUnattended;
        AddContinueDialog(overlay);
        if (battle.HitEffects)
        {
            engine.CreateObject(nameof(HitEffects)).AddComponent<HitEffects>().banner = KnockOutBanner.Build(overlay);
        }

        var manager = engine.CreateObject("GameManager").AddComponent<GameManager>();
        manager.playerGear = player;
        manager.enemyGear = enemy;
        manager.countdownPanel = band.SceneObject;
        manager.countdownText = countdownLabel;
        manager.countdownSE = GameAudio.For(engine)["CountdownBeep"];
        manager.startSE = GameAudio.For(engine)["CountdownStart"];
        manager.battleTimer = battleTimer;
        manager.hudLayout = layout;
        if (practice is not null)
        {
            AddPractice(engine, canvas, manager, practice, layout);
        }
    }

    // A Gear's pilot: none for the player's controls (they come with the canvas); in practice the
    // computer opponent moves about without ever attacking, or stands still with no pilot at all.
    // The second Gear on the scripted pattern runs half a period behind, to the other side.
    private static void AddPilot(GearController gear, GearPilot pilot, PracticeOptions? practice, bool secondOfTwo)
    {
        switch (pilot.Input)
        {
            case GearPilot.InputSource.ComputerOpponent when practice is null || practice.Enemy == PracticeOptions.EnemyBehaviour.Walk:
                var ai = gear.SceneObject.AddComponent<EnemyAI>();
                ai.attacksEnabled = practice is null;
                ai.difficultyOverride = pilot.Difficulty;
                ai.fliesPlayerGear = gear.isPlayer;
                break;
            case GearPilot.InputSource.ScriptedPattern:
                var scripted = gear.SceneObject.AddComponent<ScriptedPilot>();
                if (secondOfTwo)
                {
                    scripted.phaseOffset = ScriptedPilot.Period / 2f;
                    scripted.strafeSide = -1f;
                }

                break;
        }
    }

    // Practice: lives that never run out, no result stored, the reset control and its banner.
    private static void AddPractice(GameEngine engine, RectTransform canvas, GameManager manager, PracticeOptions options, HudLayoutSwitch layout)
    {
        manager.isPractice = true;
        foreach (var gear in new[] { manager.playerGear!, manager.enemyGear! })
        {
            gear.GetComponent<LivesController>()!.unlimitedLives = true;
        }

        var banner = canvas.CreateChild("PracticeBanner");
        banner.AnchorMin = banner.AnchorMax = new Vector2(0.5f, 1f);
        banner.AnchoredPosition = new Vector2(0f, -240f);
        banner.SizeDelta = new Vector2(1200f, 44f);
        layout.Add(banner, HudLayoutSwitch.Place.Of(banner) with { Position = new Vector2(0f, -214f) });
        layout.topPieces.Add(banner);
        var label = banner.SceneObject.AddComponent<RichTextLabel>();
        label.FontSize = HintFontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.OutlineWidth = 2f;
        label.Color = new Color(1f, 0.85f, 0.4f, 1f);
        label.RaycastTarget = false;

        var mode = engine.CreateObject("PracticeMode").AddComponent<PracticeMode>();
        mode.playerGear = manager.playerGear;
        mode.enemyGear = manager.enemyGear;
        mode.bannerText = label;
        mode.options = options;
    }

    // The reminder of the bound keys, across the bottom between the pad and the buttons.
    private static void AddControlsHint(RectTransform canvas)
    {
        var hint = canvas.CreateChild("ControlsHint");
        hint.AnchorMin = hint.AnchorMax = new Vector2(0.5f, 0f);
        hint.AnchoredPosition = new Vector2(0f, 28f);
        hint.SizeDelta = new Vector2(1300f, 44f);
        var label = hint.SceneObject.AddComponent<RichTextLabel>();
        label.FontSize = HintFontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.OutlineWidth = 2f;
        label.RaycastTarget = false;
        // On the canvas, not the label: the hint switches its label's object off and on.
        canvas.SceneObject.AddComponent<ControlsHint>().hintText = label;
    }

    // The shot every Gear clones. It waits under an inactive holder, so it never flies itself
    // while its clones, made at the top of the scene, start active.
    internal static SceneObject AddBeamTemplate(GameEngine engine)
    {
        var holder = engine.CreateObject("Templates");
        holder.SetActive(false);
        var beam = engine.CreateObject("BeamProjectile", holder.Transform);
        var trigger = beam.AddComponent<CapsuleCollider>();
        trigger.Direction = CapsuleCollider.Axis.Z;
        trigger.Radius = BeamTriggerRadius;
        trigger.Height = BeamTriggerLength;
        trigger.IsTrigger = true;
        var projectile = beam.AddComponent<BeamProjectile>();
        projectile.hitEffect = BeamHitEffect.CreateTemplate(engine, holder.Transform);
        return beam;
    }

    private static GearController AddGear(GameEngine engine, string name, Vector3 position, float yaw, bool isPlayer, MechScheme scheme, SceneObject beam)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        o.AddComponent<GearModel>().model = MechModel.Build(engine, o.Transform, scheme);
        o.AddComponent<VarkelIdlePose>();
        o.AddComponent<VarkelMovementPose>();
        o.AddComponent<VarkelStepPose>();
        o.AddComponent<VarkelDamagePose>();
        o.AddComponent<VarkelBeamPose>();
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = MoverRadius;
        mover.Height = MoverHeight;
        mover.Center = MoverCenter;
        o.AddComponent<GearAnimator>();
        var gear = o.AddComponent<GearController>();
        gear.gearName = name;
        gear.isPlayer = isPlayer;
        gear.mover = mover;
        var spawn = engine.CreateObject("BeamSpawnPoint", o.Transform);
        spawn.Transform.LocalPosition = BeamSpawnOffset;
        gear.beamSpawnPoint = spawn.Transform;
        gear.beamProjectileTemplate = beam;

        // The model carries its blade on the sword's hardpoint, deeper than the saber looks by itself.
        var saber = o.AddComponent<SaberAttack>();
        saber.saberBlade = o.Transform.Find(SaberBladePath);
        gear.saberAttack = saber;
        o.AddComponent<LivesController>();
        o.AddComponent<ExplosionEffect>();
        o.AddComponent<SimpleMovementEffects>();
        Arena.AddFallback(o);
        return gear;
    }
}
