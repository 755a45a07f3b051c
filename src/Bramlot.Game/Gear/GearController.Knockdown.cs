using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Game.Gear;

/// <summary>The knockdown's motions: the blinking while down, the fall onto the front and the stand-up.</summary>
public sealed partial class GearController
{
    private RoutinePool<KnockdownMotion>? knockdownMotions;

    // The blinking runs through the fall and the stand-up.
    private RoutinePool<KnockdownMotion> NewKnockdownMotions() => new(() => new KnockdownMotion(this), 3);

    private void RunKnockdownMotion(KnockdownMotion.Kind kind) => RunRoutine((knockdownMotions ??= NewKnockdownMotions()).Take().Begin(kind));

    /// <summary>
    /// One motion of a knockdown, as a reusable routine body. Blink: the Gear's renderers go off
    /// and on every blink interval while it is down, and on at the end. Fall over: it faces the
    /// throw and tips forward onto its front, easing out. Stand up: it turns back, easing in, to
    /// the way it faced before the throw.
    /// </summary>
    private sealed class KnockdownMotion(GearController gear) : ReusableRoutine
    {
        private Kind kind;
        private bool begun;
        private Quaternion from;
        private Quaternion target;
        private float elapsed;
        private bool visible;

        public enum Kind
        {
            Blink,
            FallOver,
            StandUp,
        }

        public KnockdownMotion Begin(Kind motion)
        {
            kind = motion;
            begun = false;
            return this;
        }

        protected override bool Pass()
        {
            var g = gear;
            var first = !begun;
            begun = true;
            switch (kind)
            {
                case Kind.Blink:
                    if (first)
                    {
                        g.blinkRenderers.Clear();
                        GearModel.Of(g.SceneObject).GetRenderers(g.blinkRenderers);
                        if (g.blinkRenderers.Count == 0)
                        {
                            return false;
                        }

                        visible = true;
                    }

                    if (g.currentMovementState == MovementState.Knockdown)
                    {
                        visible = !visible;
                        g.SetRenderersEnabled(visible);
                        return Wait(blinkWait);
                    }

                    g.SetRenderersEnabled(true);
                    return false;
                case Kind.FallOver:
                    if (first)
                    {
                        var flat = Vec.Normalize(Vec.Horizontal(g.knockdownVelocity));
                        target = Rotation.LookRotation(flat, Vector3.UnitY) * Rotation.Euler(90f, 0f, 0f);
                        from = g.originalRotation;
                        elapsed = 0f;
                    }

                    elapsed += g.Time.DeltaTime;
                    if (elapsed >= FallOverDuration)
                    {
                        g.Transform.Rotation = target;
                        return false;
                    }

                    var u = 1f - (elapsed / FallOverDuration);
                    g.Transform.Rotation = Rotation.Lerp(from, target, 1f - (u * u));
                    return true;
                default:
                    if (first)
                    {
                        from = g.Transform.Rotation;
                        elapsed = 0f;
                    }

                    if (elapsed < StandUpDuration)
                    {
                        elapsed += g.Time.DeltaTime;
                        var s = MathF.Min(1f, elapsed / StandUpDuration);
                        g.Transform.Rotation = Rotation.Lerp(from, g.originalRotation, s * s);
                        return true;
                    }

                    g.Transform.Rotation = g.originalRotation;
                    return false;
            }
        }
    }
}
