using Bramlot.Engine.Core;
using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object. After the late tick of each frame, the object's
/// position becomes a new point when it lies at least <see cref="MinVertexDistance"/> from the
/// last point; points older than <see cref="PointLifetime"/> seconds (scaled time) drop off the
/// tail. The ribbon runs from the object's current position (the head, width and colour at 0)
/// through the points from newest to oldest (the tail, at 1), facing the camera.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    // The live points are points[first..]: expired ones are skipped by moving first and only
    // dropped from the list once they make up half of it, so ageing costs no copy per frame.
    private List<TrailPoint> points = [];
    private int first;
    private float clock;

    /// <summary>Seconds a point lives.</summary>
    public float PointLifetime { get; set; } = 5f;

    /// <summary>Width at the head, in metres (used when <see cref="WidthCurve"/> is null).</summary>
    public float StartWidth { get; set; } = 1f;

    /// <summary>Width at the tail, in metres (used when <see cref="WidthCurve"/> is null).</summary>
    public float EndWidth { get; set; } = 1f;

    /// <summary>Width along the trail (0 head, 1 tail) times <see cref="WidthMultiplier"/>; null uses the start and end widths.</summary>
    public Curve? WidthCurve { get; set; }

    /// <summary>Factor of <see cref="WidthCurve"/>.</summary>
    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Colour along the trail, 0 at the head and 1 at the tail, times the material's colour.</summary>
    public Gradient ColorGradient { get; set; } = new();

    /// <summary>Smallest distance the object must move before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no new point is laid; the old ones still age away.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Number of laid points (the head is not one of them).</summary>
    public int PositionCount => points.Count - first;

    /// <summary>The laid points, oldest first.</summary>
    public ReadOnlySpan<TrailPoint> Points => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points)[first..];

    /// <summary>Seconds of scaled time this trail has run; the points' birth times count on it.</summary>
    public float Clock => clock;

    /// <summary>A laid point, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, PositionCount);
        return points[first + index].Position;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        points.Clear();
        first = 0;
    }

    /// <summary>Lays a point now at a world position, whatever the distance to the last one.</summary>
    public void AddPosition(Vector3 position) => points.Add(new TrailPoint(position, clock));

    /// <summary>Width at a place along the trail, 0 at the head and 1 at the tail.</summary>
    public float WidthAt(float t) => WidthCurve is { } c ? c.Evaluate(t) * WidthMultiplier : MathUtil.LerpUnclamped(StartWidth, EndWidth, t);

    /// <summary>Colour at a place along the trail, 0 at the head and 1 at the tail, without the material.</summary>
    public Color ColorAt(float t) => ColorGradient.Evaluate(t);

    /// <summary>Ages the points, drops the expired ones and lays a new one if the object moved far enough.</summary>
    internal void Simulate(float deltaTime)
    {
        clock += deltaTime;
        if (Engine.NeverDrawn)
        {
            // Nobody will draw the trail: keep no points at all.
            Clear();
            return;
        }

        while (first < points.Count && clock - points[first].BirthTime > PointLifetime)
        {
            first++;
        }

        if (first == points.Count)
        {
            points.Clear();
            first = 0;
        }
        else if (first * 2 >= points.Count)
        {
            points.RemoveRange(0, first);
            first = 0;
        }

        if (!Emitting)
        {
            return;
        }

        var head = Transform.Position;
        var min = MathF.Max(MinVertexDistance, 0f);
        if (points.Count == first || Vector3.DistanceSquared(points[^1].Position, head) >= min * min)
        {
            points.Add(new TrailPoint(head, clock));
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();

        // The trail starts where the object is, not where it was when it was last seen.
        Clear();
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        points = [];
        first = 0;
    }
}
