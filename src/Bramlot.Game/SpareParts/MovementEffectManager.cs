/*
 * Drives three particle emitters on a mech, one per foot and one on its back, from the movement
 * state that the GearController on the same object reports. Start finds the bones and builds the
 * emitters with emission off, so nothing shows until Tick reads a state that calls for it. Tick
 * polls the state every frame, and boolean fields remember which effect has begun, so a state
 * lasting many frames starts it once. A bone that is not found leaves its emitter null, and the
 * other emitters work without it.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;
using static Bramlot.Game.Gear.GearController;

namespace Bramlot.Game.SpareParts;

/// <summary>
/// Particle puffs that hang on the mech model's bones: dust from the feet while walking, a
/// burst from both feet at each step and each landing, and a thruster plume from the chest
/// while the Gear is in its dashing state. A spare part, placed in no scene: the battle's Gears
/// carry <see cref="Effects.SimpleMovementEffects"/> instead.
/// </summary>
public sealed class MovementEffectManager : Component
{
    private const string Source = nameof(MovementEffectManager);

    /// <summary>Particles of each foot's step burst.</summary>
    public const int StepBurstCount = 30;

    /// <summary>Seconds between walking puffs.</summary>
    public float footEffectInterval = 0.2f;

    /// <summary>
    /// Start fills these three only where they are still null, so a bone assigned beforehand is
    /// kept.
    /// </summary>
    public Transform? leftFootAttachment;
    public Transform? rightFootAttachment;
    public Transform? backAttachment;

    private GearController? gearController;
    private ParticleSystem? leftFootParticle;
    private ParticleSystem? rightFootParticle;
    private ParticleSystem? boostParticle;
    /// <summary>
    /// Time.Now at the last walking puff. It is not reset when walking stops, so the interval also
    /// spans pauses between walks.
    /// </summary>
    private float lastFootEffectTime;
    /// <summary>
    /// Shared by stepping and walking: either one sets it, and only the default branch of Tick
    /// clears it.
    /// </summary>
    private bool isMovementEffectActive;
    private bool isBoostEffectActive;
    /// <summary>
    /// Holds the landing burst to one per landing, since the stun state can last many frames.
    /// </summary>
    private bool isLandingShown;

    /// <summary>The left foot's emitter, or null when the foot was not found.</summary>
    public ParticleSystem? LeftFootParticle => leftFootParticle;

    /// <summary>The right foot's emitter, or null.</summary>
    public ParticleSystem? RightFootParticle => rightFootParticle;

    /// <summary>The thruster plume, or null when the chest was not found.</summary>
    public ParticleSystem? BoostParticle => boostParticle;

    protected override void Start()
    {
        gearController = GetComponent<GearController>();
        // Without a controller no emitter is built, and Tick returns at once because the field
        // stays null.
        if (gearController is null)
        {
            Log.Error(Source, "No GearController found on this object!");
            return;
        }

        var model = RigLookup.Direct(Transform, RigLookup.ModelName);
        var legs = RigLookup.Direct(model, "Module_Varkel_Legs(Dromik)/Varkel_Legs(Dromik)/Varkel_Legs_Armature");
        leftFootAttachment ??= RigLookup.FindBoneRecursive(legs, "Foot_L");
        rightFootAttachment ??= RigLookup.FindBoneRecursive(legs, "Foot_R");
        var chest = RigLookup.Direct(model, "Module_Varkel_Chest(Dromik)/Varkel_Chest(Dromik)/Varkel_Chest_Armature");
        // The chest bone is preferred; the spine is searched for only when no chest bone turns up.
        backAttachment ??= RigLookup.FindBoneRecursive(chest, "Chest") ?? RigLookup.FindBoneRecursive(chest, "Spine");

        if (leftFootAttachment is not null)
        {
            leftFootParticle = FootEmitter(leftFootAttachment, "LeftFootEffect");
        }
        else
        {
            Log.Warning(Source, "Left foot attachment point not found!");
        }

        if (rightFootAttachment is not null)
        {
            rightFootParticle = FootEmitter(rightFootAttachment, "RightFootEffect");
        }
        else
        {
            Log.Warning(Source, "Right foot attachment point not found!");
        }

        if (backAttachment is not null)
        {
            boostParticle = BoostEmitter(backAttachment);
        }
        else
        {
            Log.Warning(Source, "Back attachment point not found!");
        }
    }

    protected override void Tick()
    {
        if (gearController is not { IsAlive: true } gear)
        {
            return;
        }

        var state = gear.CurrentMovementState;
        switch (state)
        {
            case MovementState.Stepping:
                if (!isMovementEffectActive)
                {
                    StepBurst(leftFootParticle);
                    StepBurst(rightFootParticle);
                    isMovementEffectActive = true;
                }

                StopBoost();
                break;
            case MovementState.Dashing:
                // With no plume the flag stays false and the branch does nothing. Otherwise
                // emission is switched on once, on the first dashing frame, and later frames leave
                // the running plume alone.
                if (!isBoostEffectActive && boostParticle is not null)
                {
                    isBoostEffectActive = true;
                    boostParticle.Emission.Enabled = true;
                    boostParticle.Play();
                }

                break;
            case MovementState.Walking:
                if (!isMovementEffectActive)
                {
                    SetFootEmission(true);
                    isMovementEffectActive = true;
                }

                // These puffs come on top of the steady rate that SetFootEmission turned on. At
                // the default 0.2 seconds that is at most about five puffs of 10 particles a
                // second. The parity of the frame number picks the foot, odd for right and even
                // for left, so the same foot can puff twice running. The timer moves on even if
                // the chosen foot has no emitter.
                if (Time.Now - lastFootEffectTime > footEffectInterval)
                {
                    (Time.FrameCount % 2 == 1 ? rightFootParticle : leftFootParticle)?.Emit(10);
                    lastFootEffectTime = Time.Now;
                }

                StopBoost();
                break;
            default:
                // A landing kicks dust from both feet once.
                if (state == MovementState.LandingStun && !isLandingShown)
                {
                    StepBurst(leftFootParticle);
                    StepBurst(rightFootParticle);
                    isLandingShown = true;
                }

                // Runs on every frame of any state not named above, which is harmless because it
                // sets the same values again. It also clears the way for the next step or walk to
                // start its effect.
                SetFootEmission(false);
                isMovementEffectActive = false;
                StopBoost();
                break;
        }

        // Leaving the stun re-arms the burst for the next landing.
        if (state != MovementState.LandingStun)
        {
            isLandingShown = false;
        }
    }

    /// <summary>
    /// Turns off only the emission and does not stop the system. Clearing the flag lets the next
    /// dash start the plume again.
    /// </summary>
    private void StopBoost()
    {
        isBoostEffectActive = false;
        if (boostParticle is not null)
        {
            boostParticle.Emission.Enabled = false;
        }
    }

    /// <summary>
    /// Turning the feet on also plays their systems; turning them off only ends the timed emission.
    /// Either foot may be missing.
    /// </summary>
    private void SetFootEmission(bool on)
    {
        foreach (var foot in (ReadOnlySpan<ParticleSystem?>)[leftFootParticle, rightFootParticle])
        {
            if (foot is null)
            {
                continue;
            }

            foot.Emission.Enabled = on;
            if (on)
            {
                foot.Play();
            }
        }
    }

    // Double-size particles for one burst, then the size as it was.
    private static void StepBurst(ParticleSystem? foot)
    {
        if (foot is null)
        {
            return;
        }

        // The size is shared by everything this emitter sends out, so it must be put back after
        // the burst or the walking puffs would stay large. With the 0.3 set in FootEmitter, the
        // burst goes out at 0.6 and the size returns to 0.3.
        var size = foot.Main.StartSize;
        foot.Main.StartSize = new MinMaxCurve(size.Min * 2f, size.Max * 2f);
        foot.Emit(StepBurstCount);
        foot.Main.StartSize = size;
    }

    private static ParticleSystem FootEmitter(Transform foot, string name)
    {
        var ps = ParticleFactory.Create(foot, name, new Vector3(0f, 0f, -0.2f), 50, Color.White);
        ps.Main.Looping = true;
        ps.Main.StartLifetime = 0.5f;
        ps.Main.StartSpeed = 3f;
        ps.Main.StartSize = 0.3f;
        ps.Main.StartColor = new Color(0.5f, 0.8f, 1f, 0.8f);
        ps.Main.GravityModifier = -0.5f;
        // Kept off until walking turns it on. At 30 particles a second, each living half a second,
        // about 15 from the timed rate are alive at once per foot.
        ps.Emission.Enabled = false;
        ps.Emission.RateOverTime = 30f;
        ps.Shape.ShapeType = ParticleSystem.ShapeType.Circle;
        ps.Shape.Radius = 0.1f;
        ps.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        ps.SizeOverLifetime.Enabled = true;
        // Each particle shrinks evenly from full size to nothing over its life, while the gradient
        // below fades it out.
        ps.SizeOverLifetime.Size = new MinMaxCurve(Curve.Linear(0f, 1f, 1f, 0f));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = ParticleFactory.Gradient([(0f, Color.White), (0.5f, new Color(0.5f, 0.8f, 1f, 1f))], [(0f, 1f), (1f, 0f)]);
        return ps;
    }

    private static ParticleSystem BoostEmitter(Transform back)
    {
        var ps = ParticleFactory.Create(back, "BoostEffect", Vector3.Zero, 100, Color.White);
        ps.Main.Looping = true;
        ps.Main.StartLifetime = 1f;
        ps.Main.StartSpeed = 8f;
        ps.Main.StartSize = 0.5f;
        ps.Main.StartColor = new Color(1f, 0.9f, 0.3f, 0.9f);
        // Off until the first dash. At 50 a second and a life of one second, the plume settles at
        // about 50 live particles.
        ps.Emission.Enabled = false;
        ps.Emission.RateOverTime = 50f;
        ps.Shape.ShapeType = ParticleSystem.ShapeType.Cone;
        ps.Shape.Angle = 25f;
        ps.Shape.Radius = 0.2f;
        ps.Shape.Rotation = new Vector3(180f, 0f, 0f);
        ps.SizeOverLifetime.Enabled = true;
        // Particles start at half size, swell to full size a fifth of the way through their life,
        // then shrink to nothing.
        ps.SizeOverLifetime.Size = new MinMaxCurve(new Curve((0f, 0.5f), (0.2f, 1f), (1f, 0f)));
        ps.ColorOverLifetime.Enabled = true;
        // The colour runs from white through yellow at 30 % of the life to orange at its end.
        // Opacity eases to 0.8 by the halfway point, then falls to zero.
        ps.ColorOverLifetime.Color = ParticleFactory.Gradient(
            [(0f, Color.White), (0.3f, new Color(1f, 0.9f, 0.3f, 1f)), (1f, new Color(1f, 0.5f, 0f, 1f))],
            [(0f, 1f), (0.5f, 0.8f), (1f, 0f)]);
        return ps;
    }
}
