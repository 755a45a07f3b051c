/*
 * Compares two ways of computing fog: the clamped line built by MeshPrograms.FogLinear and the
 * engine's own FogFactor, over near, middle and far distances.
 */
using Bramlot.Desktop.Rendering;
using Bramlot.Engine.Rendering;

namespace Bramlot.Desktop.Tests.Rendering;

/// <summary>The fog line the shaders take gives the engine's fog factor at every distance.</summary>
public sealed class FogLineTests
{
    /// <summary>
    /// Besides ordinary ranges, these cover an empty range, a reversed one and fog switched off,
    /// where the usual slope over end minus start does not apply.
    /// </summary>
    [Theory]
    [InlineData(true, 50f, 300f)]
    [InlineData(true, 5f, 30f)]
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 10f, 10f)]
    [InlineData(true, 20f, 10f)]
    [InlineData(false, 50f, 300f)]
    public void The_fog_line_leaves_what_the_engine_fog_factor_leaves(bool on, float start, float end)
    {
        var settings = new RenderSettings { Fog = on, FogStartDistance = start, FogEndDistance = end };
        var line = MeshPrograms.FogLinear(settings);
        foreach (var distance in new[] { 0f, 0.5f, 4.9f, 9f, 11f, 17.5f, 29.9f, 49f, 50f, 175f, 299f, 300f, 1000f })
        {
            // Repeats the shader's sum: a line of (1.2, 0.004) leaves 1.2 - 0.7 = 0.5 at 175 m.
            var shader = Math.Clamp(line.X - (distance * line.Y), 0f, 1f);
            Assert.True(Math.Abs(shader - settings.FogFactor(distance)) < 1e-3f, $"fog {start}..{end} ({(on ? "on" : "off")}) at {distance} m: line gives {shader}, the engine {settings.FogFactor(distance)}");
        }
    }
}
