using System.Numerics;

namespace Bramlot.Engine.Physics;

/// <summary>
/// A collider's shape in world space, as the narrow phase sees it: a core (a point, a segment
/// or an oriented box) grown by a radius. A sphere is a point core, a capsule a segment core
/// and a box or the ground a box core with no radius.
/// </summary>
internal readonly struct ConvexShape
{
    public readonly ShapeCore Core;

    /// <summary>The point, the first end of the segment, or the centre of the box.</summary>
    public readonly Double3 P0;

    /// <summary>The second end of the segment (equal to <see cref="P0"/> otherwise).</summary>
    public readonly Double3 P1;

    public readonly Double3 AxisX;
    public readonly Double3 AxisY;
    public readonly Double3 AxisZ;

    /// <summary>Half the box's size along its axes.</summary>
    public readonly Double3 HalfExtents;

    public readonly double Radius;

    private ConvexShape(ShapeCore core, Double3 p0, Double3 p1, Double3 axisX, Double3 axisY, Double3 axisZ, Double3 halfExtents, double radius)
    {
        Core = core;
        P0 = p0;
        P1 = p1;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        HalfExtents = halfExtents;
        Radius = radius;
    }

    public Double3 Center => Core == ShapeCore.Segment ? (P0 + P1) * 0.5 : P0;

    public static ConvexShape Sphere(Vector3 center, float radius)
    {
        var c = new Double3(center);
        return new ConvexShape(ShapeCore.Point, c, c, default, default, default, default, radius);
    }

    /// <summary>A capsule between two sphere centres; equal ends make a sphere.</summary>
    public static ConvexShape Capsule(Vector3 end0, Vector3 end1, float radius)
    {
        if (end0 == end1)
        {
            return Sphere(end0, radius);
        }

        return new ConvexShape(ShapeCore.Segment, new Double3(end0), new Double3(end1), default, default, default, default, radius);
    }

    public static ConvexShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var c = new Double3(center);
        return new ConvexShape(
            ShapeCore.Box,
            c,
            c,
            new Double3(Vector3.Transform(Vector3.UnitX, rotation)),
            new Double3(Vector3.Transform(Vector3.UnitY, rotation)),
            new Double3(Vector3.Transform(Vector3.UnitZ, rotation)),
            new Double3(Vector3.Abs(halfExtents)),
            0.0);
    }

    /// <summary>The same shape moved by <paramref name="offset"/>.</summary>
    public ConvexShape Translated(Double3 offset) =>
        new(Core, P0 + offset, P1 + offset, AxisX, AxisY, AxisZ, HalfExtents, Radius);

    /// <summary>The same core with another radius (the mover grows its capsule by the skin width).</summary>
    public ConvexShape WithRadius(double radius) =>
        new(Core, P0, P1, AxisX, AxisY, AxisZ, HalfExtents, radius);

    /// <summary>The point of the core farthest along <paramref name="direction"/>.</summary>
    public Double3 Support(Double3 direction)
    {
        switch (Core)
        {
            case ShapeCore.Segment:
                return Double3.Dot(P1 - P0, direction) > 0 ? P1 : P0;
            case ShapeCore.Box:
                var x = Double3.Dot(direction, AxisX) >= 0 ? HalfExtents.X : -HalfExtents.X;
                var y = Double3.Dot(direction, AxisY) >= 0 ? HalfExtents.Y : -HalfExtents.Y;
                var z = Double3.Dot(direction, AxisZ) >= 0 ? HalfExtents.Z : -HalfExtents.Z;
                return P0 + (AxisX * x) + (AxisY * y) + (AxisZ * z);
            default:
                return P0;
        }
    }

    /// <summary>The world box around the whole shape, radius included.</summary>
    public Aabb Bounds()
    {
        Double3 extents;
        Double3 center;
        switch (Core)
        {
            case ShapeCore.Segment:
                center = (P0 + P1) * 0.5;
                var half = (P1 - P0) * 0.5;
                extents = new Double3(Math.Abs(half.X), Math.Abs(half.Y), Math.Abs(half.Z));
                break;
            case ShapeCore.Box:
                center = P0;
                extents = new Double3(
                    (Math.Abs(AxisX.X) * HalfExtents.X) + (Math.Abs(AxisY.X) * HalfExtents.Y) + (Math.Abs(AxisZ.X) * HalfExtents.Z),
                    (Math.Abs(AxisX.Y) * HalfExtents.X) + (Math.Abs(AxisY.Y) * HalfExtents.Y) + (Math.Abs(AxisZ.Y) * HalfExtents.Z),
                    (Math.Abs(AxisX.Z) * HalfExtents.X) + (Math.Abs(AxisY.Z) * HalfExtents.Y) + (Math.Abs(AxisZ.Z) * HalfExtents.Z));
                break;
            default:
                center = P0;
                extents = default;
                break;
        }

        var r = new Double3(Radius, Radius, Radius);
        return new Aabb((center - extents - r).ToVector3(), (center + extents + r).ToVector3());
    }

    /// <summary>
    /// The point of the core nearest to <paramref name="point"/> (the point itself when it lies
    /// inside a box core).
    /// </summary>
    public Double3 ClosestCorePoint(Double3 point)
    {
        switch (Core)
        {
            case ShapeCore.Segment:
                var e = P1 - P0;
                var t = Math.Clamp(Double3.Dot(point - P0, e) / e.LengthSquared, 0.0, 1.0);
                return P0 + (e * t);
            case ShapeCore.Box:
                var d = point - P0;
                var x = Math.Clamp(Double3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X);
                var y = Math.Clamp(Double3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y);
                var z = Math.Clamp(Double3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z);
                return P0 + (AxisX * x) + (AxisY * y) + (AxisZ * z);
            default:
                return P0;
        }
    }

    /// <summary>
    /// For a box, true when <paramref name="normal"/> is one of its face normals, so a contact along
    /// it lies on a face rather than on an edge or a corner. Round shapes have no edges: always true.
    /// </summary>
    public bool IsFaceNormal(Double3 normal)
    {
        if (Core != ShapeCore.Box)
        {
            return true;
        }

        const double aligned = 0.9999;
        return Math.Abs(Double3.Dot(normal, AxisX)) > aligned
            || Math.Abs(Double3.Dot(normal, AxisY)) > aligned
            || Math.Abs(Double3.Dot(normal, AxisZ)) > aligned;
    }
}

/// <summary>The kind of core of a <see cref="ConvexShape"/>.</summary>
internal enum ShapeCore
{
    Point,
    Segment,
    Box,
}
