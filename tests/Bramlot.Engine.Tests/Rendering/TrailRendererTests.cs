using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Engine.Tests.Rendering;

public sealed class TrailRendererTests
{
    [Fact]
    public void Points_are_laid_past_the_minimum_distance_and_drop_off_after_their_lifetime()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var trail = host.Engine.CreateObject("Beam").AddComponent<TrailRenderer>();
        trail.PointLifetime = 1f;
        trail.MinVertexDistance = 0.5f;
        host.Step();
        Assert.Equal(1, trail.PositionCount);

        // Steps of 0.2 m: a point every third frame (0.6 m past the last).
        for (var i = 1; i <= 6; i++)
        {
            trail.Transform.Position = new Vector3(0f, 0f, 0.2f * i);
            host.Step();
        }

        Assert.Equal(new[] { 0f, 0.6f, 1.2f }, ToZ(trail));

        // Standing still lays nothing; the points age away, oldest first, until only a fresh
        // one where the object stands is left.
        host.Step(9);
        Assert.Equal(new[] { 1.2f }, ToZ(trail));
        host.Step(2);
        Assert.Equal(new[] { 1.2f }, ToZ(trail));
        Assert.True(trail.Clock - trail.Points[0].BirthTime < 0.15f, "the old point should have been replaced by a fresh one");
    }

    [Fact]
    public void A_long_running_trail_keeps_exactly_its_live_points_oldest_first()
    {
        // A point every frame that lives 0.5 s: after any number of frames the trail holds the
        // last five (or six, the one laid this frame), in order, through every way of reading them.
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var trail = host.Engine.CreateObject("Beam").AddComponent<TrailRenderer>();
        trail.PointLifetime = 0.45f;
        trail.MinVertexDistance = 0.5f;
        for (var i = 0; i < 40; i++)
        {
            trail.Transform.Position = new Vector3(0f, 0f, i);
            host.Step();
            var expected = Enumerable.Range(Math.Max(0, i - 4), Math.Min(i + 1, 5)).Select(z => (float)z).ToArray();
            Assert.Equal(expected, ToZ(trail));
            Assert.Equal(expected.Length, trail.PositionCount);
            Assert.Equal(expected[0], trail.GetPosition(0).Z, 4);
            Assert.Equal(expected[^1], trail.GetPosition(trail.PositionCount - 1).Z, 4);
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(trail.PositionCount));
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(-1));
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        Assert.Empty(ToZ(trail));
    }

    [Fact]
    public void Not_emitting_lays_nothing_and_width_and_colour_run_from_head_to_tail()
    {
        using var host = new HeadlessHost();
        var trail = host.Engine.CreateObject("Beam").AddComponent<TrailRenderer>();
        trail.Emitting = false;
        host.Step(3);
        Assert.Equal(0, trail.PositionCount);
        trail.StartWidth = 0.2f;
        trail.EndWidth = 0.02f;
        trail.ColorGradient = new Gradient([(0f, Color.Cyan), (1f, Color.Blue)], [(0f, 1f), (1f, 0f)]);
        Assert.Equal(0.11f, trail.WidthAt(0.5f), 4);
        Assert.Equal(0.5f, trail.ColorAt(0.5f).G, 4);
        Assert.Equal(0f, trail.ColorAt(1f).A, 4);
    }

    private static float[] ToZ(TrailRenderer trail)
    {
        var result = new float[trail.PositionCount];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = MathF.Round(trail.GetPosition(i).Z, 3);
        }

        return result;
    }
}
