using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.UI;

namespace Bramlot.Game.AI;

/// <summary>
/// Flies a Gear on a fixed ten-second pattern through the same commands the touch controls and
/// the enemy's AI give it: a strafe walk ending in a beam shot, a step each way, a jump with a short boost dash back, a
/// walk home to where it started and a hop. It shows the battle in motion when nobody plays
/// (the <c>--demo</c> switch, the headless battle benchmark). Like the AI it waits for the
/// countdown and stops when the battle has ended. Deterministic: no random draws.
/// </summary>
public sealed class ScriptedPilot : Component
{
    /// <summary>Seconds of one round of the pattern.</summary>
    public const float Period = 10f;

    /// <summary>Seconds into the pattern at the first tick of play; two pilots with different offsets do not mirror each other.</summary>
    public float phaseOffset;

    /// <summary>+1 strafes to the Gear's right first (seen from its start, facing the arena's centre), −1 to its left.</summary>
    public float strafeSide = 1f;

    public GearController? gear;

    private Vector3 home;
    private Vector3 strafe;
    private float patternTime = -1f;
    private int nextCue;

    // The pattern's cues in order; walks are held every tick between their start and the next cue.
    private enum Cue
    {
        WalkStrafe,
        Stop,
        StepBack,
        StepOut,
        Jump,
        DashBack,
        EndDash,
        WalkHome,
        StopHome,
        Hop,
        EndHop,
    }

    private static readonly (float At, Cue Cue)[] cues =
    [
        (0f, Cue.WalkStrafe),
        (1.5f, Cue.Stop),
        (2f, Cue.StepBack),
        (2.8f, Cue.StepOut),
        (3.4f, Cue.Jump),
        (4f, Cue.DashBack),
        (4.3f, Cue.EndDash),
        (5.5f, Cue.WalkHome),
        (7.5f, Cue.StopHome),
        (8f, Cue.Hop),
        (8.3f, Cue.EndHop),
    ];

    private Cue holding = Cue.Stop;

    protected override void Start()
    {
        gear ??= GetComponent<GearController>();
        home = Transform.Position;
        var toCentre = new Vector3(-home.X, 0f, -home.Z);
        toCentre = toCentre.LengthSquared() > 1e-6f ? Vector3.Normalize(toCentre) : Vector3.UnitZ;

        // Right of a Gear facing the centre, in the left-handed world: up × forward.
        strafe = Vector3.Cross(Vector3.UnitY, toCentre) * MathF.Sign(strafeSide == 0f ? 1f : strafeSide);
    }

    protected override void Tick()
    {
        var g = gear;
        if (g is null || !g.IsAlive)
        {
            return;
        }

        var manager = GameManager.Instance;
        if (manager is not null && (manager.isCountdown || manager.gameEnded))
        {
            return;
        }

        if (patternTime < 0f)
        {
            patternTime = phaseOffset % Period;
            nextCue = 0;
            while (nextCue < cues.Length && cues[nextCue].At <= patternTime)
            {
                nextCue++;
            }

            holding = nextCue > 0 && cues[nextCue - 1].Cue is Cue.WalkStrafe or Cue.WalkHome ? cues[nextCue - 1].Cue : Cue.Stop;
        }
        else
        {
            patternTime += Time.DeltaTime;
        }

        if (patternTime >= Period)
        {
            patternTime -= Period;
            nextCue = 0;
        }

        while (nextCue < cues.Length && cues[nextCue].At <= patternTime)
        {
            Run(g, cues[nextCue].Cue);
            nextCue++;
        }

        Hold(g);
    }

    private void Run(GearController g, Cue cue)
    {
        switch (cue)
        {
            case Cue.WalkStrafe:
            case Cue.WalkHome:
                holding = cue;
                break;
            case Cue.Stop:
                holding = Cue.Stop;
                g.HandleMovementStop();
                g.FireBeam();
                break;
            case Cue.StopHome:
                holding = Cue.Stop;
                g.HandleMovementStop();
                break;
            case Cue.StepBack:
                g.HandleMovementInput(Stick(-strafe), VirtualPad.MovementType.Step);
                break;
            case Cue.StepOut:
                g.HandleMovementInput(Stick(strafe), VirtualPad.MovementType.Step);
                break;
            case Cue.Jump:
            case Cue.Hop:
                g.StartJump();
                break;
            case Cue.DashBack:
                g.StopJump();
                g.HandleMovementInput(Stick(-strafe), VirtualPad.MovementType.Walk);
                g.HandleDash(true);
                break;
            case Cue.EndDash:
                g.HandleDash(false);
                g.HandleMovementStop();
                break;
            case Cue.EndHop:
                g.StopJump();
                break;
        }
    }

    private void Hold(GearController g)
    {
        if (holding == Cue.WalkStrafe)
        {
            g.HandleMovementInput(Stick(strafe), VirtualPad.MovementType.Walk);
        }
        else if (holding == Cue.WalkHome)
        {
            var toHome = home - Transform.Position;
            toHome.Y = 0f;
            if (toHome.LengthSquared() < 0.25f)
            {
                holding = Cue.Stop;
                g.HandleMovementStop();
                return;
            }

            g.HandleMovementInput(Stick(Vector3.Normalize(toHome)), VirtualPad.MovementType.Walk);
        }
    }

    private static Vector2 Stick(Vector3 world) => CameraStick.FromWorld(world);
}
