namespace Bramlot.Engine.Physics;

/// <summary>
/// The cast a character makes most: an upright capsule (or a sphere) moving straight up, straight
/// down or level over the flat top of a box that stands square to the world, such as the ground.
/// There the nearest point of the box always lies straight below the capsule's lowest core point,
/// so the cast has a closed form; every other case goes to <see cref="Gjk.Cast"/>.
/// </summary>
internal static class BoxTopCast
{
    /// <summary>The cast of <see cref="Gjk.Cast"/>, by the closed form where it applies.</summary>
    public static bool Cast(in ConvexShape a, Double3 translation, in ConvexShape b, out CastResult result) =>
        TryClosedForm(a, translation, b, out var hit, out result) ? hit : Gjk.Cast(a, translation, b, out result);

    /// <summary>
    /// False when the shapes are not an upright capsule or sphere over the top of a square box with
    /// a straight up, down or level move whose start and end both lie over the top; otherwise
    /// <paramref name="hit"/> and <paramref name="result"/> are what <see cref="Gjk.Cast"/> finds.
    /// </summary>
    public static bool TryClosedForm(in ConvexShape a, Double3 translation, in ConvexShape b, out bool hit, out CastResult result)
    {
        hit = false;
        result = default;
        if (b.Core != ShapeCore.Box || a.Core == ShapeCore.Box
            || b.AxisY.X != 0 || b.AxisY.Y != 1 || b.AxisY.Z != 0 || b.AxisX.Y != 0 || b.AxisX.Z != 0
            || (a.Core == ShapeCore.Segment && (a.P0.X != a.P1.X || a.P0.Z != a.P1.Z))
            || (translation.Y != 0 && (translation.X != 0 || translation.Z != 0)))
        {
            return false;
        }

        // With Y straight up and X level, X and Z lie along the world's X and Z (either sign).
        var x = a.P0.X;
        var z = a.P0.Z;
        if (!Over(b, x, z) || !Over(b, x + translation.X, z + translation.Z))
        {
            return false;
        }

        var top = b.P0.Y + b.HalfExtents.Y;
        var low = Math.Min(a.P0.Y, a.P1.Y);
        var gap = low - top;
        if (gap < 0)
        {
            // The core reaches into the box: not a matter of the top face alone.
            return false;
        }

        var up = new Double3(0, 1, 0);
        var margin = a.Radius + b.Radius;
        var lowest = new Double3(x, low, z);
        var below = new Double3(x, top, z) + (up * b.Radius);
        if (gap <= margin + Gjk.Tolerance)
        {
            hit = true;
            result = new CastResult(0, up, lowest, below, gap);
            return true;
        }

        // Level and upward moves never close in on the top; a downward one touches once the gap
        // has shrunk to the radii.
        if (translation.Y >= -1e-15)
        {
            return true;
        }

        var fraction = (gap - margin) / -translation.Y;
        if (fraction > 1)
        {
            return true;
        }

        hit = true;
        result = new CastResult(fraction, up, lowest + (translation * fraction), below, margin);
        return true;
    }

    private static bool Over(in ConvexShape box, double x, double z) =>
        Math.Abs(x - box.P0.X) <= box.HalfExtents.X && Math.Abs(z - box.P0.Z) <= box.HalfExtents.Z;
}
