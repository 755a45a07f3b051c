using System.Collections;
using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Physics;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Environment;

/// <summary>
/// Brings a Gear that has fallen out of the world back to a safe point: once it is found below
/// <see cref="fallThreshold"/>, it is teleported after <see cref="teleportDelay"/> seconds to its
/// respawn point (or a random spot of ground around it) with its speeds cleared.
/// </summary>
public sealed class FallbackSystem : Component
{
    private const int RandomTries = 10;
    private const float RayHeight = 10f;
    private const float RayLength = 20f;
    private const float GroundClearance = 0.5f;
    private const float EffectLifetime = 3f;
    private const float Cooldown = 0.5f;

    /// <summary>Height below which the Gear counts as fallen.</summary>
    public float fallThreshold = -10f;

    /// <summary>Seconds (scaled) between noticing the fall and the teleport.</summary>
    public float teleportDelay = 0.5f;

    /// <summary>Where the Gear is brought back to; zero means the Gear's position at start.</summary>
    public Vector3 respawnPosition = Vector3.Zero;

    /// <summary>Pick a random spot of ground within <see cref="respawnRadius"/> of the respawn point.</summary>
    public bool useRandomRespawnPosition;

    /// <summary>Radius of the random pick, metres.</summary>
    public float respawnRadius = 5f;

    /// <summary>Layers that count as ground for the random pick.</summary>
    public int groundLayers = Layers.MaskOf(Layers.Default);

    /// <summary>Cloned at the arrival point for three seconds, when set.</summary>
    public SceneObject? teleportEffect;

    /// <summary>Played once at the arrival, when set.</summary>
    public AudioClip? teleportSound;

    /// <summary>The Gear this system guards.</summary>
    public GearController? gearController;

    /// <summary>The Gear's mover, switched off for the teleport.</summary>
    public CharacterMover? characterMover;

    /// <summary>Plays <see cref="teleportSound"/>.</summary>
    public AudioSource? audioSource;

    /// <summary>True from noticing a fall until shortly after the teleport.</summary>
    public bool isTeleporting;

    private string GearName => gearController is { IsAlive: true } ? gearController.gearName : Name;

    /// <summary>Starts the recovery unless one is already running.</summary>
    public void TeleportToRespawn()
    {
        if (!isTeleporting)
        {
            StartRoutine(TeleportRoutine());
        }
    }

    /// <summary>Sets the point the Gear is brought back to.</summary>
    public void SetRespawnPosition(Vector3 position) => respawnPosition = position;

    /// <inheritdoc />
    protected override void Start()
    {
        gearController = GetComponent<GearController>();
        characterMover = gearController?.mover ?? GetComponent<CharacterMover>();
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null && teleportSound is not null)
        {
            audioSource = SceneObject.AddComponent<AudioSource>();
        }

        if (respawnPosition == Vector3.Zero)
        {
            respawnPosition = Transform.Position;
        }
    }

    /// <inheritdoc />
    protected override void Tick()
    {
        if (Transform.Position.Y < fallThreshold && !isTeleporting)
        {
            StartRoutine(TeleportRoutine());
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // Deactivating the Gear (a respawn hides it) stops the routine mid-way; without this the
        // flag would stay set and the Gear could never be recovered again.
        isTeleporting = false;
    }

    private IEnumerator TeleportRoutine()
    {
        isTeleporting = true;
        Log.Info(nameof(FallbackSystem), string.Format(CultureInfo.InvariantCulture, "{0} fell below {1}, teleporting to safe position...", GearName, fallThreshold));
        yield return new WaitForSeconds(teleportDelay);

        var target = ChooseTarget();
        var mover = characterMover is { IsAlive: true } ? characterMover : null;
        if (mover is not null)
        {
            mover.Enabled = false;
        }

        Transform.Position = target;
        if (mover is not null)
        {
            mover.Enabled = true;
        }

        if (gearController is { IsAlive: true })
        {
            gearController.ClearVelocities();
        }

        Log.Info(nameof(FallbackSystem), $"Teleported {GearName} to {Format(target)}");

        if (teleportEffect is { IsAlive: true })
        {
            var effect = Engine.Instantiate(teleportEffect, target, Quaternion.Identity);
            Engine.Destroy(effect, EffectLifetime);
        }

        if (teleportSound is not null && audioSource is { IsAlive: true })
        {
            audioSource.PlayOneShot(teleportSound);
        }

        yield return new WaitForSeconds(Cooldown);
        isTeleporting = false;
    }

    private Vector3 ChooseTarget()
    {
        if (!useRandomRespawnPosition)
        {
            return respawnPosition;
        }

        for (var i = 0; i < RandomTries; i++)
        {
            var u = Random.InsideUnitCircle;
            var origin = new Vector3(respawnPosition.X + (u.X * respawnRadius), respawnPosition.Y + RayHeight, respawnPosition.Z + (u.Y * respawnRadius));
            if (Engine.Physics.Raycast(origin, -Vector3.UnitY, out var hit, RayLength, groundLayers))
            {
                return hit.Point + new Vector3(0f, GroundClearance, 0f);
            }
        }

        return respawnPosition;
    }

    private static string Format(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);
}
