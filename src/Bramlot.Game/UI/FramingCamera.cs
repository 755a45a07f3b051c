using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Environment;
using Bramlot.Game.Gear;
using Bramlot.Game.Settings;

namespace Bramlot.Game.UI;

/// <summary>
/// The view that frames the fight, from a camera of its own: it stands behind the player's Gear
/// and to its right, looks at a point between the two Gears nearer the player, and turns and
/// tilts just enough to keep the opponent (its feet to two metres over its centre) and the
/// player on screen below the HUD, so an opponent flying up is followed upward. Where that does
/// not fit it backs off; at a wall it comes in front of the wall and rises instead. It moves
/// with the player's Gear at once; only its swing round the player and its distance glide.
/// <para>
/// The battle's main camera (<see cref="CameraController"/>) keeps running in its own mode
/// whichever view is shown: the controls and the step's four-way snap read its axes, so the
/// choice of view (<see cref="CameraView"/>, on the settings screen) never changes a rule. This
/// component only decides which of the two cameras is drawn. An engine that is never drawn
/// shows nothing, so there the main camera stays the view and this one does nothing at all.
/// </para>
/// </summary>
public sealed class FramingCamera : Component
{
    /// <summary>Name of the framing camera's object.</summary>
    public const string ObjectName = "Framing Camera";

    /// <summary>The player's Gear.</summary>
    public Transform? player;

    /// <summary>The opponent's Gear.</summary>
    public Transform? enemy;

    /// <summary>The main camera, drawn instead of this one when the player chose the follow view.</summary>
    public Camera? basis;

    /// <summary>The share of the player's centre in the point looked at (the rest is the opponent's).</summary>
    public float playerWeight = 0.65f;

    /// <summary>Distance behind the player with the opponent far away, metres.</summary>
    public float distance = 6.5f;

    /// <summary>Distance behind the player with the opponent close, metres.</summary>
    public float closeDistance = 5f;

    /// <summary>Height of the camera over the player's feet, metres.</summary>
    public float height = 3f;

    /// <summary>How far round to the player's right the camera stands with the opponent far away, degrees.</summary>
    public float sideAngle = 14f;

    /// <summary>
    /// How far round it stands with the opponent close, degrees: wider, so the player's own body
    /// does not hide the opponent at saber range.
    /// </summary>
    public float closeSideAngle = 32f;

    /// <summary>The opponent's distance at and under which the close placement holds, metres.</summary>
    public float closeRange = 3f;

    /// <summary>The opponent's distance at and over which the far placement holds, metres.</summary>
    public float farRange = 18f;

    /// <summary>Seconds in which the swing round the player covers about two thirds of the way to where it is due.</summary>
    public float swingTime = 0.3f;

    /// <summary>Seconds in which backing off covers about two thirds of the way.</summary>
    public float backOffTime = 0.08f;

    /// <summary>Seconds in which coming in again covers about two thirds of the way.</summary>
    public float comeInTime = 0.6f;

    /// <summary>How far the camera keeps in front of a wall's inner face, metres.</summary>
    public float wallMargin = 1f;

    /// <summary>The room kept between the HUD's lowest edge and the opponent, as a share of the screen's height.</summary>
    public float hudMargin = 0.03f;

    /// <summary>The room kept inside the other screen edges, as a share of the screen's size.</summary>
    public float edgeMargin = 0.04f;

    /// <summary>A Gear that moves farther than this in one frame was put somewhere new (a respawn): the view is placed at once, metres.</summary>
    public float jumpDistance = 8f;

    /// <summary>Half the arena's inside, metres (read from the arena's walls when the scene has them).</summary>
    public float arenaHalfSize = (Arena.MapSize - 1f) / 2f;

    // How far round the player (degrees) the camera may swing to keep clear of a wall.
    private static readonly float[] wallSwings = [20f, -20f, 40f, -40f, 60f, -60f, 80f, -80f, 100f, -100f];

    // How much farther (and higher) than the usual placement the camera stands, trying these in turn.
    private static readonly float[] backOffSteps = [1f, 1.35f, 1.8f, 2.4f, 3.2f];

    // Metres over a Gear's feet: its centre, and the top of what is kept on screen (two metres
    // over the centre: the ring and the lock-on tag ride there).
    private const float CentreHeight = 1f;
    private const float TopHeight = 3f;
    private const float PlayerTopHeight = 2.2f;

    private Camera? view;
    private HudArea? hud;
    private GameSettings? settings;
    private CameraView shown = CameraView.Framing;
    private bool placed;
    private float yaw;
    private float backOff = 1f;
    private Vector3 lastPlayer;
    private Vector3 lastEnemy;
    private Vector3 lastHeading = Vector3.UnitZ;

    /// <summary>Which view is drawn: this camera's, or the main camera's.</summary>
    public CameraView Shown => shown;

    /// <summary>Sets both Gears the view frames.</summary>
    public void SetTargets(Transform? playerTarget, Transform? enemyTarget)
    {
        player = playerTarget;
        enemy = enemyTarget;
        placed = false;
    }

    /// <summary>Draws this camera's picture (<see cref="CameraView.Framing"/>) or the main camera's (<see cref="CameraView.Follow"/>).</summary>
    public void Show(CameraView chosen)
    {
        shown = Engine.NeverDrawn ? CameraView.Follow : chosen;
        var framing = shown == CameraView.Framing;
        view ??= GetComponent<Camera>();
        if (view is not null)
        {
            view.IsDrawn = framing;
        }

        if (basis is { IsAlive: true })
        {
            basis.IsDrawn = !framing;
        }

        if (framing && !placed)
        {
            LateTick();
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        view = GetComponent<Camera>();
        hud = new HudArea(Engine);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (Engine.FindObjectOfType<BoundaryWall>() is { } walls)
        {
            arenaHalfSize = (walls.mapSize - walls.wallThickness) / 2f;
        }

        // Like the main camera, the Gears are found by name when the scene did not give them.
        foreach (var gear in Engine.FindObjectsOfType<GearController>())
        {
            if (player is null && gear.gearName.Contains("player", StringComparison.OrdinalIgnoreCase))
            {
                player = gear.Transform;
            }
            else if (enemy is null && gear.gearName.Contains("enemy", StringComparison.OrdinalIgnoreCase))
            {
                enemy = gear.Transform;
            }
        }

        settings = GameSettings.Of(Engine);
        settings.Changed += OnSettingsChanged;
        Show(settings.Current.CameraView);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (settings is not null)
        {
            settings.Changed -= OnSettingsChanged;
        }

        if (basis is { IsAlive: true })
        {
            basis.IsDrawn = true;
        }
    }

    /// <inheritdoc />
    protected override void LateTick()
    {
        if (shown != CameraView.Framing || view is null || player is not { SceneObject.IsAlive: true } || enemy is not { SceneObject.IsAlive: true })
        {
            return;
        }

        hud!.Refresh();
        var p = player.Position;
        var e = enemy.Position;
        var dt = Time.DeltaTime;
        var jumped = !placed || Vector3.Distance(p, lastPlayer) > jumpDistance || Vector3.Distance(e, lastEnemy) > jumpDistance;
        lastPlayer = p;
        lastEnemy = e;

        var apart = Vec.Horizontal(e - p);
        var range = apart.Length();
        if (range > 0.3f)
        {
            lastHeading = apart / range;
        }

        // Where the camera swings to: behind the player on the line from the opponent, turned
        // round to the right, the more so the closer the opponent.
        var closeness = 1f - MathUtil.Smoothstep(MathUtil.InverseLerp(closeRange, farRange, range));
        var side = MathUtil.LerpUnclamped(sideAngle, closeSideAngle, closeness);
        var dueYaw = (MathF.Atan2(lastHeading.X, lastHeading.Z) * MathUtil.Rad2Deg) - side;
        var behind = MathUtil.LerpUnclamped(distance, closeDistance, closeness);

        dueYaw = AlongTheWall(p, e, dueYaw, behind, jumped ? dueYaw : yaw);
        yaw = jumped ? dueYaw : yaw + (MathUtil.DeltaAngle(yaw, dueYaw) * Follow(dt, swingTime));

        // The first backing off that fits both Gears from where the swing has got to. The camera
        // backs off quickly (an opponent leaping over the player leaves no time) and comes in slowly.
        var dueBackOff = backOffSteps[^1];
        foreach (var step in backOffSteps)
        {
            if (Solve(Place(p, yaw, behind, step), p, e, out _, out _, out var fits) && fits)
            {
                dueBackOff = step;
                break;
            }
        }

        backOff = jumped ? dueBackOff : backOff + ((dueBackOff - backOff) * Follow(dt, dueBackOff > backOff ? backOffTime : comeInTime));
        placed = true;
        var position = Place(p, yaw, behind, backOff);
        Solve(position, p, e, out var heading, out var pitch, out _);
        var cosPitch = MathF.Cos(pitch);
        var look = new Vector3(MathF.Sin(heading) * cosPitch, MathF.Sin(pitch), MathF.Cos(heading) * cosPitch);
        Transform.SetPositionAndRotation(position, Rotation.LookRotation(look, Vector3.UnitY));
    }

    // The share of the way an exponential glide covers in dt: the same path at any frame rate.
    private static float Follow(float dt, float time) => time <= 0f ? 1f : 1f - MathF.Exp(-dt / time);

    private static float Clamp(float value, float min, float max) => MathF.Max(min, MathF.Min(max, value));

    private void OnSettingsChanged(DesktopSettings s)
    {
        if (s.CameraView != shown)
        {
            placed = false;
            Show(s.CameraView);
        }
    }

    // With a wall where the camera is due, it swings round the player until it stands clear of
    // the walls, to look along the wall rather than down from over the player: the nearest such
    // swing from where it is, so that it keeps to one side. Where none is clear and still shows
    // both Gears (in a corner), it stays due where it was and comes in front of the wall.
    private float AlongTheWall(Vector3 feet, Vector3 enemyFeet, float dueYaw, float behind, float from)
    {
        if (IsClear(feet, dueYaw, behind))
        {
            return dueYaw;
        }

        var best = dueYaw;
        var bestTurn = float.MaxValue;
        foreach (var offset in wallSwings)
        {
            // Only as far round as still shows both Gears.
            var candidate = dueYaw + offset;
            var turn = MathF.Abs(MathUtil.DeltaAngle(from, candidate)) + (MathF.Abs(offset) * 0.5f);
            if (turn < bestTurn && IsClear(feet, candidate, behind) && Solve(Place(feet, candidate, behind, 1f), feet, enemyFeet, out _, out _, out var fits) && fits)
            {
                best = candidate;
                bestTurn = turn;
            }
        }

        return best;
    }

    private bool IsClear(Vector3 feet, float swingYaw, float behind)
    {
        var radians = swingYaw * MathUtil.Deg2Rad;
        var at = feet - (new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * behind);
        var limit = arenaHalfSize - wallMargin;
        return MathF.Abs(at.X) <= limit && MathF.Abs(at.Z) <= limit;
    }

    // The camera's place for a swing (degrees round the player) and a backing off: behind the
    // player, a little higher the farther back, and never past a wall: pushed in front of one,
    // it rises by most of what it lost, to look over the player at the opponent.
    private Vector3 Place(Vector3 feet, float swingYaw, float behind, float step)
    {
        var radians = swingYaw * MathUtil.Deg2Rad;
        var back = new Vector3(-MathF.Sin(radians), 0f, -MathF.Cos(radians));
        var at = feet + (back * (behind * step)) + new Vector3(0f, height * (1f + ((step - 1f) * 0.6f)), 0f);
        var limit = MathF.Max(0f, arenaHalfSize - wallMargin);
        var inside = new Vector3(Clamp(at.X, -limit, limit), at.Y, Clamp(at.Z, -limit, limit));
        var lost = Vec.Horizontal(at - inside).Length();
        inside.Y += lost * 0.75f;
        return inside;
    }

    // The heading and pitch (radians) from `camera` that look toward the point between the Gears,
    // turned and tilted as little as keeps the opponent inside the safe part of the screen (and
    // the player too when both fit: then `fits`). False when the opponent cannot be kept there.
    private bool Solve(Vector3 camera, Vector3 playerFeet, Vector3 enemyFeet, out float heading, out float pitch, out bool fits)
    {
        var centreP = playerFeet + new Vector3(0f, CentreHeight, 0f);
        var centreE = enemyFeet + new Vector3(0f, CentreHeight, 0f);
        var focus = Vector3.Lerp(centreE, centreP, playerWeight);
        var toFocus = focus - camera;
        heading = MathF.Atan2(toFocus.X, toFocus.Z);

        var tanV = MathF.Tan(view!.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var screenHeight = view.PixelHeight;
        var topShare = Clamp((hud!.TopBandBottom / screenHeight) + hudMargin, edgeMargin, 0.7f);
        var above = MathF.Atan((1f - (2f * topShare)) * tanV);
        var below = MathF.Atan((1f - (2f * edgeMargin)) * tanV);
        var across = MathF.Atan((1f - (2f * edgeMargin)) * tanV * view.Aspect);

        // Across: the heading may turn until the opponent (and the player) stand inside the sides.
        var enemyBearing = Bearing(camera, enemyFeet, heading);
        var playerBearing = Bearing(camera, playerFeet, heading);
        var turnLow = MathF.Max(enemyBearing, playerBearing) - across;
        var turnHigh = MathF.Min(enemyBearing, playerBearing) + across;
        var turn = turnLow <= turnHigh ? Clamp(0f, turnLow, turnHigh) : Clamp(0f, enemyBearing - across, enemyBearing + across);
        var fitsAcross = turnLow <= turnHigh;
        heading += turn;

        // Up and down, the pitch alone sets where a point shows: a point at elevation a (seen
        // along the heading) shows at tan(a - pitch) / tan(half the field of view).
        var forward = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        var preferred = Elevation(camera, focus, forward);
        float enemyLow = Elevation(camera, enemyFeet, forward), enemyHigh = Elevation(camera, enemyFeet + new Vector3(0f, TopHeight, 0f), forward);
        float playerLow = Elevation(camera, playerFeet, forward), playerHigh = Elevation(camera, playerFeet + new Vector3(0f, PlayerTopHeight, 0f), forward);
        var enemyMin = enemyHigh - above;
        var enemyMax = enemyLow + below;
        var bothMin = MathF.Max(enemyMin, playerHigh - above);
        var bothMax = MathF.Min(enemyMax, playerLow + below);
        var enemyFits = enemyMin <= enemyMax;
        if (bothMin <= bothMax)
        {
            pitch = Clamp(preferred, bothMin, bothMax);
        }
        else
        {
            // Not both: the opponent first, keeping as much of the player as is left.
            pitch = enemyFits ? Clamp(Clamp(preferred, bothMax, bothMin), enemyMin, enemyMax) : (enemyMin + enemyMax) * 0.5f;
        }

        pitch = Clamp(pitch, -1.4f, 1.4f);
        fits = fitsAcross && bothMin <= bothMax;
        return enemyFits;
    }

    // The bearing (radians) of a point from the camera, against a heading, in the level plane.
    private static float Bearing(Vector3 camera, Vector3 point, float heading)
    {
        var d = point - camera;
        return WrapRadians(MathF.Atan2(d.X, d.Z) - heading);
    }

    // The elevation (radians) of a point from the camera, seen along a level forward direction;
    // a point level with or behind the camera counts as straight ahead at its height.
    private static float Elevation(Vector3 camera, Vector3 point, Vector3 forward)
    {
        var d = point - camera;
        var ahead = MathF.Max(0.3f, Vector3.Dot(d, forward));
        return MathF.Atan2(d.Y, ahead);
    }

    private static float WrapRadians(float a)
    {
        while (a > MathF.PI)
        {
            a -= 2f * MathF.PI;
        }

        while (a < -MathF.PI)
        {
            a += 2f * MathF.PI;
        }

        return a;
    }
}
