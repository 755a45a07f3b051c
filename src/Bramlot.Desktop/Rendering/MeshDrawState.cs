using System.Numerics;
using Bramlot.Engine.Rendering;
using EngineColor = Bramlot.Engine.Mathematics.Color;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// Everything a material decides about one mesh draw, read out of its property bag once a frame.
/// Two materials with equal states draw the same pixels, so the meshes that share a mesh and a
/// state can go in one instanced draw even when their materials are different objects.
/// </summary>
internal readonly record struct MeshDrawState(
    ShaderKind Kind,
    BlendMode Blend,
    bool ZWrite,
    EngineColor Color,
    Vector3 Emission,
    Vector4 UvTransform,
    float Glossiness,
    float Metallic,
    Texture2D? Texture)
{
    /// <summary>The state of a draw with <paramref name="material"/>.</summary>
    public static MeshDrawState Of(Material material)
    {
        var blend = material.Blend;
        var kind = material.Shader.Kind;
        var color = blend == BlendMode.Opaque ? material.Color.WithAlpha(1f) : material.Color;
        var emission = material.EmissionEnabled ? material.GetColor("_EmissionColor", EngineColor.Black) : EngineColor.Black;
        var lit = kind == ShaderKind.Lit;
        return new MeshDrawState(
            kind,
            blend,
            material.ZWrite,
            color,
            new Vector3(emission.R, emission.G, emission.B),
            material.GetVector("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f)),
            lit ? material.GetFloat("_Glossiness", 0.5f) : 0f,
            lit ? material.GetFloat("_Metallic") : 0f,
            material.MainTexture);
    }

    /// <summary>Whether the unlit program adds its colour rather than blending it.</summary>
    public bool Additive => Kind == ShaderKind.AdditiveGlow || Blend == BlendMode.Additive;
}
