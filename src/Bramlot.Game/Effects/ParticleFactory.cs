using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Effects;

/// <summary>Particle systems the effects build in code: a child object with a stopped system and its own material.</summary>
internal static class ParticleFactory
{
    /// <summary>
    /// A new child of <paramref name="parent"/> named <paramref name="name"/> at <paramref name="localPosition"/>
    /// with a stopped, non-looping particle system drawn with a new material of
    /// <paramref name="shaderName"/> tinted <paramref name="tint"/>. Its particle store is made
    /// now, so that emitting later allocates nothing.
    /// </summary>
    public static ParticleSystem Create(Transform parent, string name, Vector3 localPosition, int maxParticles, Color tint, string shaderName = Shader.SpritesDefaultName)
    {
        var o = parent.SceneObject.Engine.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Looping = false;
        ps.Main.Duration = 1f;
        ps.Main.SimulationSpace = ParticleSystem.Space.World;
        ps.Main.MaxParticles = maxParticles;
        ps.Emission.RateOverTime = 0f;
        ps.Material = new Material(Shader.Find(shaderName)) { Name = name, Color = tint };
        ps.Stop(clear: true);
        ps.Emit(0);
        return ps;
    }

    /// <summary>A gradient from (time, colour) keys and (time, alpha) keys.</summary>
    public static Gradient Gradient(ReadOnlySpan<(float Time, Color Color)> colors, ReadOnlySpan<(float Time, float Alpha)> alphas) => new(colors, alphas);
}
