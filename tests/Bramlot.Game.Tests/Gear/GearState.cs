/*
 * Turns a Gear's state into text, so that two Gears or two moments can be compared by comparing
 * strings. Of writes the Gear's own values first and, when asked, has AddNodes walk the transform
 * tree below it, each parent before its children, into the same builder.
 */
using System.Globalization;
using System.Text;
using Bramlot.Engine.Core;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Tests.Gear;

/// <summary>Every value of a Gear the rules keep, to the last bit, as one line; with its model, every node's pose too.</summary>
internal static class GearState
{
    public static string Of(GearController gear, bool withModel = false)
    {
        var text = new StringBuilder();
        Add(text, gear.Transform.Position, gear.Transform.Rotation, Exact(gear.CurrentHP), Exact(gear.CurrentBoostGauge), gear.CurrentBeamAmmo,
            gear.CurrentMovementState, gear.MoveDirection, gear.VerticalVelocity, gear.InertiaVelocity, gear.DashDirection,
            Exact(gear.StepTimer), Exact(gear.LandingStunTimer), Exact(gear.HitStunTimer), Exact(gear.KnockdownTimer),
            gear.IsDashing, gear.IsAirDashing, gear.IsJumping, gear.IsInvulnerable(), Exact(gear.GetTimeToNextRecharge()), gear.Enabled);
        if (withModel)
        {
            AddNodes(text, gear.Transform);
        }

        return text.ToString();
    }

    /// <summary>
    /// The R format gives text that parses back to the same float, so a difference in the last bit
    /// shows.
    /// </summary>
    private static string Exact(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static void Add(StringBuilder text, params object[] values)
    {
        foreach (var v in values)
        {
            text.Append(v).Append(' ');
        }
    }

    private static void AddNodes(StringBuilder text, Transform node)
    {
        foreach (var child in node.Children)
        {
            // The newline in front of the name starts a new line per node.
            Add(text, "\n" + child.SceneObject.Name, child.LocalPosition, child.LocalRotation, child.SceneObject.ActiveSelf);
            AddNodes(text, child);
        }
    }
}
