using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Rendering;
using EngineColor = Bramlot.Engine.Mathematics.Color;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// The programs meshes are drawn with: lit and unlit, each for one mesh and for instances, and
/// the lit pair once more without the texture read, for untextured materials (the arena and
/// most of a Gear). Owns the programs.
/// </summary>
internal sealed class MeshPrograms : IDisposable
{
    private readonly GpuProgram lit;
    private readonly GpuProgram litPlain;
    private readonly GpuProgram litInstanced;
    private readonly GpuProgram litPlainInstanced;
    private readonly GpuProgram unlit;
    private readonly GpuProgram unlitInstanced;
    private readonly GpuProgram[] all;
    private bool disposed;

    /// <summary>Prepares the programs (each is compiled at its first use, with the window open).</summary>
    public MeshPrograms()
    {
        var litVertex = ShaderSources.MeshVertex(lit: true);
        var litInstancedVertex = ShaderSources.InstancedMeshVertex(lit: true);
        lit = new GpuProgram("lit", litVertex, ShaderSources.Lit(textured: true));
        litPlain = new GpuProgram("lit untextured", litVertex, ShaderSources.Lit(textured: false));
        litInstanced = new GpuProgram("lit instanced", litInstancedVertex, ShaderSources.Lit(textured: true), instanced: true);
        litPlainInstanced = new GpuProgram("lit untextured instanced", litInstancedVertex, ShaderSources.Lit(textured: false), instanced: true);
        unlit = new GpuProgram("unlit", ShaderSources.MeshVertex(lit: false), ShaderSources.Unlit(UnlitMap.Texture));
        unlitInstanced = new GpuProgram("unlit instanced", ShaderSources.InstancedMeshVertex(lit: false), ShaderSources.Unlit(UnlitMap.Texture), instanced: true);
        all = [lit, litPlain, litInstanced, litPlainInstanced, unlit, unlitInstanced];
    }

    /// <summary>Every program, the lit ones first.</summary>
    public ReadOnlySpan<GpuProgram> All => all;

    /// <summary>The lit programs, which take the light and the ambient colours.</summary>
    public ReadOnlySpan<GpuProgram> Lit => all.AsSpan(0, 4);

    /// <summary>The program for a draw in <paramref name="state"/>, one mesh or instanced.</summary>
    public GpuProgram For(in MeshDrawState state, bool instanced)
    {
        if (state.Kind != ShaderKind.Lit)
        {
            return instanced ? unlitInstanced : unlit;
        }

        return state.Texture is null
            ? (instanced ? litPlainInstanced : litPlain)
            : (instanced ? litInstanced : lit);
    }

    /// <summary>
    /// Sets what the frame shares, seen from <paramref name="eye"/> (OpenGL space): the main
    /// light and the ambient colours in the lit programs, the fog in these and in
    /// <paramref name="others"/> (the particles' and the sky's).
    /// </summary>
    public void SetFrame(GameEngine engine, Vector3 eye, ReadOnlySpan<GpuProgram> others)
    {
        var settings = engine.RenderSettings;
        var light = engine.RenderWorld.MainLight;
        var lightDir = light is null ? -Vector3.UnitY : GlSpace.Point(light.Direction);
        var lightColor = light is null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        var k = settings.AmbientIntensity;
        var flat = settings.AmbientMode == AmbientMode.Flat;
        foreach (var p in Lit)
        {
            p.Set(p.LightDir, lightDir);
            p.Set(p.LightColor, lightColor);
            p.Set(p.AmbientSky, Rgb(settings.AmbientSkyColor) * k);
            p.Set(p.AmbientEquator, Rgb(flat ? settings.AmbientSkyColor : settings.AmbientEquatorColor) * k);
            p.Set(p.AmbientGround, Rgb(flat ? settings.AmbientSkyColor : settings.AmbientGroundColor) * k);
        }

        var fogColor = Rgb(settings.FogColor);
        var fogLinear = FogLinear(settings);
        var fogOn = settings.Fog ? 1 : 0;
        foreach (var p in all)
        {
            SetFog(p);
        }

        foreach (var p in others)
        {
            SetFog(p);
        }

        void SetFog(GpuProgram p)
        {
            p.Set(p.ViewPos, eye);
            p.Set(p.FogColor, fogColor);
            p.Set(p.FogLinear, fogLinear);
            p.Set(p.FogOn, fogOn);
        }
    }

    /// <summary>Sets what <paramref name="state"/> decides of the surface in <paramref name="program"/> (not its colour map).</summary>
    public static void SetSurface(GpuProgram program, in MeshDrawState state)
    {
        program.Set(program.Emission, state.Emission);
        program.Set(program.UvTransform, state.UvTransform);
        if (state.Kind == ShaderKind.Lit)
        {
            // Glossiness 0..1 turns into a highlight from broad and faint to small and bright.
            var g = state.Glossiness;
            program.Set(program.SpecularPower, MathF.Pow(2f, (10f * g) + 1f));
            program.Set(program.SpecularScale, g * g);
            program.Set(program.Metallic, state.Metallic);
        }
        else
        {
            program.Set(program.Additive, state.Additive ? 1 : 0);
        }
    }

    /// <summary>
    /// The fog as a line in the distance d: what is left of a surface's own colour is
    /// clamp(x − d·y, 0, 1), 1 up to the fog's start and 0 from its end; with the fog off, x is
    /// 1 and y is 0. The shaders take the line rather than the range, which saves them a
    /// division for every pixel.
    /// </summary>
    public static Vector2 FogLinear(RenderSettings settings)
    {
        if (!settings.Fog)
        {
            return new Vector2(1f, 0f);
        }

        var span = MathF.Max(settings.FogEndDistance - settings.FogStartDistance, 1e-4f);
        return new Vector2(settings.FogEndDistance / span, 1f / span);
    }

    /// <summary>A colour's red, green and blue as the shaders take them.</summary>
    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var p in all)
        {
            p.Dispose();
        }
    }
}
