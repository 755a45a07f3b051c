using System.Numerics;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI.Hud;

/// <summary>
/// Where the target ring and its tag go in the desktop layout, in screen pixels (y down): on the
/// target while it lies in the free area; else as far toward it as the area allows, along the line
/// from the area's middle, so that the ring sits on the edge the target lies beyond; above any
/// piece at the bottom it would cover. A target behind the camera puts the ring on the edge in the
/// direction it lies, with an arrow. Pieces of the fixed HUD along the top push the ring down, pieces at the
/// bottom push it up, so that neither the ring nor its tag covers any of them.
/// </summary>
public static class MarkerPlacement
{
    /// <summary>
    /// Places the ring for a target at <paramref name="point"/> (or behind the camera, toward
    /// <paramref name="behindDirection"/>) inside <paramref name="area"/>, below every piece of
    /// <paramref name="above"/> it would meet and above every piece of <paramref name="below"/>.
    /// </summary>
    public static Placed Place(Vector2 point, bool behind, Vector2 behindDirection, Rect area, ReadOnlySpan<Rect> above, ReadOnlySpan<Rect> below, Cluster cluster)
    {
        var ring = cluster.RingHalf;
        var inner = Rect.FromMinMax(area.Min + new Vector2(ring), area.Max - new Vector2(ring));
        if (inner.Width < 0f || inner.Height < 0f)
        {
            // A window too small for the ring: its middle is the best there is.
            inner = new Rect(area.Center.X, area.Center.Y, 0f, 0f);
        }

        // Straight behind, the way to turn is as good down as any.
        var d = behindDirection.LengthSquared() > 1e-6f ? Vector2.Normalize(behindDirection) : Vector2.UnitY;
        Vector2 centre;
        if (behind)
        {
            centre = TowardEdge(inner, inner.Center + (d * 1e6f));
        }
        else
        {
            centre = inner.Contains(point) ? point : TowardEdge(inner, point);
        }

        var tagOnLeft = centre.X + cluster.TagFar > area.XMax && centre.X - cluster.TagFar >= area.XMin;

        // The top's pieces hang from the top edge and the bottom's stand on the lower corners: the
        // ring slips under the first and climbs over the second. A window too short for both
        // settles after a few passes, as clear as it gets.
        for (var pass = 0; pass < 4; pass++)
        {
            var moved = false;
            foreach (var o in above)
            {
                var box = cluster.Box(centre, tagOnLeft);
                if (Overlaps(box, o))
                {
                    centre.Y = o.YMax + cluster.Gap + (centre.Y - box.YMin);
                    moved = true;
                }
            }

            foreach (var o in below)
            {
                var box = cluster.Box(centre, tagOnLeft);
                if (Overlaps(box, o))
                {
                    centre.Y = o.YMin - cluster.Gap - (box.YMax - centre.Y);
                    moved = true;
                }
            }

            if (!moved)
            {
                break;
            }
        }

        centre.Y = Math.Clamp(centre.Y, inner.YMin, MathF.Max(inner.YMin, inner.YMax));
        // A ring nudged off its point by the HUD still circles the target; one farther away than
        // its own width stands in for a target elsewhere, and its arrow shows the way.
        var away = point - centre;
        var pointing = behind || away.Length() > 2f * ring;
        var direction = behind ? d : pointing ? Vector2.Normalize(away) : Vector2.UnitY;
        return new Placed(centre, tagOnLeft, pointing, direction);
    }

    /// <summary>True when two rectangles share more than an edge.</summary>
    public static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    // From the area's middle toward the point, stopping at the area's edge.
    private static Vector2 TowardEdge(Rect inner, Vector2 point)
    {
        var from = inner.Center;
        var v = point - from;
        var t = 1f;
        if (v.X > 0f)
        {
            t = MathF.Min(t, (inner.XMax - from.X) / v.X);
        }
        else if (v.X < 0f)
        {
            t = MathF.Min(t, (inner.XMin - from.X) / v.X);
        }

        if (v.Y > 0f)
        {
            t = MathF.Min(t, (inner.YMax - from.Y) / v.Y);
        }
        else if (v.Y < 0f)
        {
            t = MathF.Min(t, (inner.YMin - from.Y) / v.Y);
        }

        return from + (v * MathF.Max(0f, t));
    }

    /// <summary>
    /// The ring and its tag, in pixels: the ring's half size (its pulse included), how far the
    /// tag's near and far sides lie from the ring's centre along x, the tag's half height, and the
    /// gap kept from an obstacle.
    /// </summary>
    public readonly record struct Cluster(float RingHalf, float TagNear, float TagFar, float TagHalfHeight, float Gap)
    {
        /// <summary>The box around the ring and its tag on the side given.</summary>
        public Rect Box(Vector2 centre, bool tagOnLeft)
        {
            var half = MathF.Max(RingHalf, TagHalfHeight);
            var left = tagOnLeft ? MathF.Max(RingHalf, TagFar) : RingHalf;
            var right = tagOnLeft ? RingHalf : MathF.Max(RingHalf, TagFar);
            return Rect.FromMinMax(new Vector2(centre.X - left, centre.Y - half), new Vector2(centre.X + right, centre.Y + half));
        }
    }

    /// <summary>Where the ring goes: its centre, the tag's side, whether the ring stands in for a target elsewhere and the way to it.</summary>
    public readonly record struct Placed(Vector2 Centre, bool TagOnLeft, bool Pointing, Vector2 Direction);
}
