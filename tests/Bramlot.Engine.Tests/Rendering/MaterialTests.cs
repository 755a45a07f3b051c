/*
 * Checks that materials store properties by name, start with what their shader declares and turn
 * raw blend factors into a blend mode. It also covers the fallback for unknown shader names. The
 * tests work on materials directly; only the fallback test needs a host, to read the log.
 */
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Properties_round_trip_and_a_copy_is_independent()
    {
        var m = new Material(Shader.Standard);
        var texture = new Texture2D(4, 4);
        m.SetColor("_EmissionColor", new Color(0.1f, 0.2f, 0.3f, 1f));
        m.SetFloat("_Glossiness", 0.8f);
        m.SetInt("_ZWrite", 0);
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        m.SetTexture("_MainTex", texture);
        m.EnableKeyword("_EMISSION");
        m.RenderQueue = 3000;

        var copy = new Material(m);
        // The original is changed after copying, so the copy's old values below show that it
        // shares neither the property store nor the keywords.
        m.SetFloat("_Glossiness", 0.1f);
        m.DisableKeyword("_EMISSION");

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), copy.GetColor("_EmissionColor"));
        Assert.Equal(0.8f, copy.GetFloat("_Glossiness"));
        Assert.Equal(0, copy.GetInt("_ZWrite"));
        // Set as an int but read as a float and through ZWrite as well: all three must see the
        // same value.
        Assert.Equal(0f, copy.GetFloat("_ZWrite"));
        Assert.False(copy.ZWrite);
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Wind"));
        Assert.Same(texture, copy.MainTexture);
        Assert.True(copy.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(3000, copy.RenderQueue);
        Assert.True(copy.IsTransparent);
    }

    [Fact]
    public void A_new_material_has_its_shaders_properties_and_nothing_else()
    {
        var standard = new Material(Shader.Standard);
        var sprite = new Material(Shader.Find(Shader.SpritesDefaultName));
        Assert.True(standard.HasProperty("_EmissionColor") && standard.HasProperty("_Metallic") && standard.HasProperty("_Mode"));
        // Guards against a single property list shared by all shaders.
        Assert.False(sprite.HasProperty("_EmissionColor"));
        Assert.Equal(Color.White, sprite.Color);
        Assert.Equal(RenderQueue.Geometry, standard.RenderQueue);
        Assert.Equal(RenderQueue.Transparent, sprite.RenderQueue);
        Assert.Equal(0f, new Material(Shader.Find(Shader.SkyboxName)).GetFloat("_Rotation"));
    }

    public static TheoryData<int, int, BlendMode> BlendFactors => new()
    {
        { Material.BlendOne, Material.BlendZero, BlendMode.Opaque },
        { Material.BlendSrcAlpha, Material.BlendOneMinusSrcAlpha, BlendMode.AlphaBlend },
        { Material.BlendOne, Material.BlendOneMinusSrcAlpha, BlendMode.Premultiplied },
        { Material.BlendSrcAlpha, Material.BlendOne, BlendMode.Additive },
    };

    [Theory]
    [MemberData(nameof(BlendFactors))]
    public void Blend_factors_set_the_blend_mode(int src, int dst, BlendMode expected)
    {
        var m = new Material(Shader.Standard);
        // The mode follows from the pair: source One alone could mean Opaque or Premultiplied, and
        // only the destination decides.
        m.SetInt("_SrcBlend", src);
        m.SetInt("_DstBlend", dst);
        Assert.Equal(expected, m.Blend);
    }

    [Fact]
    public void An_unknown_shader_falls_back_to_standard_and_warns_once()
    {
        using var host = new HeadlessHost();
        Assert.Same(Shader.Standard, Shader.Find("Toon/Lit"));
        Assert.Same(Shader.Standard, Shader.Find("Toon/Lit"));
        // Two lookups must leave exactly one entry; Assert.Single fails on none as well as on two.
        Assert.Single(host.LogSink.Entries, e => e.Message.Contains("'Toon/Lit'"));
    }
}
