using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Rendering;
using Raylib_cs;
using EngineColor = Bramlot.Engine.Mathematics.Color;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// The programs meshes are drawn with: lit and unlit, each for one mesh and for instances, the
/// lit ones once more without the texture read, for untextured materials (the arena and most of
/// a Gear), and all the lit ones again darkened by the sun's shadow map; and the one that draws
/// the shadow map. Owns the programs.
/// </summary>
internal sealed class MeshPrograms : IDisposable
{
    // Lit programs by (flat, shadowed, textured, instanced): index 8·flat + 4·shadowed + 2·untextured + instanced.
    private readonly GpuProgram[] lit = new GpuProgram[16];
    private readonly GpuProgram unlit;
    private readonly GpuProgram unlitInstanced;
    private readonly GpuProgram shadowCaster;
    private readonly GpuProgram[] all;
    private bool disposed;

    /// <summary>Prepares the programs (each is compiled at its first use, with the window open).</summary>
    public MeshPrograms()
    {
        for (var i = 0; i < lit.Length; i++)
        {
            var flat = (i & 8) != 0;
            var shadowed = (i & 4) != 0;
            var textured = (i & 2) == 0;
            var instanced = (i & 1) != 0;
            var vertex = (flat, instanced) switch
            {
                (false, false) => ShaderSources.MeshVertex(lit: true, shadowed),
                (false, true) => ShaderSources.InstancedMeshVertex(lit: true, shadowed),
                (true, false) => ShaderSources.FlatMeshVertex(shadowed),
                (true, true) => ShaderSources.FlatInstancedMeshVertex(shadowed),
            };
            var name = "lit" + (flat ? " flat" : string.Empty) + (textured ? string.Empty : " untextured") + (instanced ? " instanced" : string.Empty) + (shadowed ? " shadowed" : string.Empty);
            lit[i] = new GpuProgram(name, vertex, ShaderSources.Lit(textured, shadowed, flat), instanced);
        }

        unlit = new GpuProgram("unlit", ShaderSources.MeshVertex(lit: false), ShaderSources.Unlit(UnlitMap.Texture));
        unlitInstanced = new GpuProgram("unlit instanced", ShaderSources.InstancedMeshVertex(lit: false), ShaderSources.Unlit(UnlitMap.Texture), instanced: true);
        shadowCaster = new GpuProgram("shadow caster", ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        all = [.. lit, unlit, unlitInstanced];
    }

    /// <summary>Every program that draws into the picture, the lit ones first.</summary>
    public ReadOnlySpan<GpuProgram> All => all;

    /// <summary>The lit programs, which take the light and the ambient colours.</summary>
    public ReadOnlySpan<GpuProgram> Lit => lit;

    /// <summary>
    /// The program for a draw in <paramref name="state"/>, one mesh or instanced, in the sun's
    /// shadow or not, with the surface worked out per vertex when <paramref name="flat"/> (a flat
    /// mesh of small triangles).
    /// </summary>
    public GpuProgram For(in MeshDrawState state, bool instanced, bool shadowed = false, bool flat = false)
    {
        if (state.Kind != ShaderKind.Lit)
        {
            return instanced ? unlitInstanced : unlit;
        }

        return lit[(flat ? 8 : 0) + (shadowed ? 4 : 0) + (state.Texture is null ? 2 : 0) + (instanced ? 1 : 0)];
    }

    /// <summary>The program that draws a mesh's depth into the sun's shadow map, one mesh at a time.</summary>
    public GpuProgram Caster => shadowCaster;

    /// <summary>
    /// Sets what the frame shares, seen from <paramref name="eye"/> (OpenGL space): the main
    /// light, the ambient colours and the sky's in the lit programs (in linear light), the fog in
    /// these and in <paramref name="others"/> (the particles' and the sky's).
    /// </summary>
    public void SetFrame(GameEngine engine, Vector3 eye, ReadOnlySpan<GpuProgram> others)
    {
        var settings = engine.RenderSettings;
        var light = engine.RenderWorld.MainLight;
        var lightDir = light is null ? -Vector3.UnitY : GlSpace.Point(light.Direction);
        var lightColor = light is null ? Vector3.Zero : Linear(light.Color) * light.Intensity;
        var k = settings.AmbientIntensity;
        var flat = settings.AmbientMode == AmbientMode.Flat;
        var ambientSky = Linear(settings.AmbientSkyColor) * k;
        var ambientEquator = Linear(flat ? settings.AmbientSkyColor : settings.AmbientEquatorColor) * k;
        var ambientGround = Linear(flat ? settings.AmbientSkyColor : settings.AmbientGroundColor) * k;

        // The sky the paint reflects: the skybox's colours where there is one, the ambient's where not.
        var (zenith, horizon, nadir) = (ambientSky, ambientEquator, ambientGround);
        if (settings.Skybox is { } sky && sky.Shader.Kind == ShaderKind.Sky)
        {
            var tint = sky.GetColor("_Tint", EngineColor.White);
            var scale = Linear(tint) * sky.GetFloat("_Exposure", 1f);
            zenith = Linear(sky.GetColor("_SkyColor")) * scale;
            horizon = Linear(sky.GetColor("_HorizonColor")) * scale;
            nadir = Linear(sky.GetColor("_GroundColor")) * scale;
        }

        var fogLinear = FogLinear(settings);
        var fogOn = settings.Fog ? 1 : 0;
        var litFog = Linear(settings.FogColor);
        foreach (var p in lit)
        {
            p.Set(p.LightDir, lightDir);
            p.Set(p.LightColor, lightColor);
            p.Set(p.AmbientSky, ambientSky);
            p.Set(p.AmbientEquator, ambientEquator);
            p.Set(p.AmbientGround, ambientGround);
            p.Set(p.SkyZenith, zenith);
            p.Set(p.SkyHorizon, horizon);
            p.Set(p.SkyNadir, nadir);
            SetFog(p, litFog);
        }

        // The unlit programs draw their colours as given, and fog toward the fog's colour as given.
        var fogColor = Rgb(settings.FogColor);
        SetFog(unlit, fogColor);
        SetFog(unlitInstanced, fogColor);
        foreach (var p in others)
        {
            SetFog(p, fogColor);
        }

        void SetFog(GpuProgram p, Vector3 color)
        {
            p.Set(p.ViewPos, eye);
            p.Set(p.FogColor, color);
            p.Set(p.FogLinear, fogLinear);
            p.Set(p.FogOn, fogOn);
        }
    }

    /// <summary>
    /// Gives the shadowed programs the sun's view of the world (OpenGL space to the shadow map's
    /// clip space, raylib's layout), how far along its normal a vertex is
    /// moved before it looks itself up, and the map.
    /// </summary>
    public unsafe void SetShadow(in Matrix4x4 lightViewProjection, float normalOffset, Raylib_cs.Texture2D map)
    {
        for (var i = 4; i < lit.Length; i += i % 4 == 3 ? 5 : 1)
        {
            var p = lit[i];
            p.SetMatrix(p.LightViewProjection, lightViewProjection);
            p.Set(p.ShadowNormalOffset, normalOffset);
            p.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = map;
        }
    }

    /// <summary>A colour in sRGB as linear light: the exact curve, for what the CPU hands the lit programs.</summary>
    public static Vector3 Linear(EngineColor c) => new(Linear(c.R), Linear(c.G), Linear(c.B));

    /// <summary>One sRGB channel as linear light.</summary>
    public static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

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

            // Rough paint spreads the sky's reflection over the hemisphere the ambient light
            // already stands for: the mirror-like part grows with the square of the smoothness.
            program.Set(program.Reflection, g * g);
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

        shadowCaster.Dispose();
    }
}
