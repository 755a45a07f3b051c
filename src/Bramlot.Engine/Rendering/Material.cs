using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// A shader role and a bag of named properties: colours, numbers (floats and ints share one
/// store, so either getter reads what either setter wrote), vectors, textures and keywords;
/// plus a render queue and blending. A new material starts with its shader's properties and
/// defaults. Setting "_SrcBlend"/"_DstBlend" changes <see cref="Blend"/> the way those blend
/// factors read (5/10 alpha blend, 1/10 premultiplied, x/1 additive, 1/0 opaque), and
/// "_ZWrite" decides depth writes when the material has it.
/// </summary>
public sealed class Material
{
    /// <summary>Blend factor "zero" as "_SrcBlend" and "_DstBlend" carry it.</summary>
    public const int BlendZero = 0;

    /// <summary>Blend factor "one".</summary>
    public const int BlendOne = 1;

    /// <summary>Blend factor "source alpha".</summary>
    public const int BlendSrcAlpha = 5;

    /// <summary>Blend factor "one minus source alpha".</summary>
    public const int BlendOneMinusSrcAlpha = 10;

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> numbers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private Shader shader;
    private int renderQueue = -1;

    /// <summary>Creates a material of <paramref name="shader"/> with the shader's default properties.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        Name = shader.Name;
        Blend = shader.Blend;
        AddDefaults(shader);
    }

    /// <summary>Copies a material: shader, name, every property, keyword, queue and blending.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        Blend = source.Blend;
        renderQueue = source.renderQueue;
        foreach (var kv in source.colors)
        {
            colors[kv.Key] = kv.Value;
        }

        foreach (var kv in source.numbers)
        {
            numbers[kv.Key] = kv.Value;
        }

        foreach (var kv in source.vectors)
        {
            vectors[kv.Key] = kv.Value;
        }

        foreach (var kv in source.textures)
        {
            textures[kv.Key] = kv.Value;
        }

        keywords.UnionWith(source.keywords);
    }

    /// <summary>The material's name, for logs.</summary>
    public string Name { get; set; }

    /// <summary>The shader role. Changing it adds the new shader's properties the material lacks.</summary>
    public Shader Shader
    {
        get => shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shader = value;
            AddDefaults(value);
        }
    }

    /// <summary>The main colour, "_Color"; white when the material has none.</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>The main texture, "_MainTex", or null.</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>Tiling of the main texture, from "_MainTex_ST" (1, 1 by default).</summary>
    public Vector2 MainTextureScale
    {
        get
        {
            var st = GetVector("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f));
            return new Vector2(st.X, st.Y);
        }

        set
        {
            var st = GetVector("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f));
            SetVector("_MainTex_ST", new Vector4(value.X, value.Y, st.Z, st.W));
        }
    }

    /// <summary>Offset of the main texture, from "_MainTex_ST" (0, 0 by default).</summary>
    public Vector2 MainTextureOffset
    {
        get
        {
            var st = GetVector("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f));
            return new Vector2(st.Z, st.W);
        }

        set
        {
            var st = GetVector("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f));
            SetVector("_MainTex_ST", new Vector4(st.X, st.Y, value.X, value.Y));
        }
    }

    /// <summary>The render queue; the shader's until set. Setting −1 goes back to the shader's.</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : shader.RenderQueue;
        set => renderQueue = value < 0 ? -1 : value;
    }

    /// <summary>True when the material draws in the transparent pass (queue above <see cref="Rendering.RenderQueue.LastOpaque"/>).</summary>
    public bool IsTransparent => RenderQueue > Rendering.RenderQueue.LastOpaque;

    /// <summary>How the colour combines with what is behind.</summary>
    public BlendMode Blend { get; set; }

    /// <summary>Whether the material writes depth: "_ZWrite" when it has one, else only when opaque.</summary>
    public bool ZWrite => numbers.TryGetValue("_ZWrite", out var z) ? z >= 0.5f : Blend == BlendMode.Opaque;

    /// <summary>Whether emission applies: a lit material needs the keyword "_EMISSION"; other shaders use "_EmissionColor" when set.</summary>
    public bool EmissionEnabled => shader.Kind != ShaderKind.Lit || keywords.Contains("_EMISSION");

    /// <summary>The keywords switched on.</summary>
    public IReadOnlyCollection<string> EnabledKeywords => keywords;

    /// <summary>True when the material has a property of that name (from its shader or set since).</summary>
    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || numbers.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>A colour property; white when absent.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;

    /// <summary>A colour property, or <paramref name="fallback"/> when absent.</summary>
    public Color GetColor(string name, Color fallback) => colors.TryGetValue(name, out var c) ? c : fallback;

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color value) => colors[name] = value;

    /// <summary>A number property; 0 when absent.</summary>
    public float GetFloat(string name) => numbers.TryGetValue(name, out var f) ? f : 0f;

    /// <summary>A number property, or <paramref name="fallback"/> when absent.</summary>
    public float GetFloat(string name, float fallback) => numbers.TryGetValue(name, out var f) ? f : fallback;

    /// <summary>Sets a number property; "_SrcBlend" and "_DstBlend" also set <see cref="Blend"/>.</summary>
    public void SetFloat(string name, float value)
    {
        numbers[name] = value;
        if (name is "_SrcBlend" or "_DstBlend")
        {
            Blend = BlendFromFactors((int)MathF.Round(GetFloat("_SrcBlend", BlendOne)), (int)MathF.Round(GetFloat("_DstBlend", BlendZero)));
        }
    }

    /// <summary>A number property rounded to an integer; 0 when absent.</summary>
    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    /// <summary>Sets a number property to an integer.</summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    /// <summary>A vector property; zero when absent.</summary>
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>A vector property, or <paramref name="fallback"/> when absent.</summary>
    public Vector4 GetVector(string name, Vector4 fallback) => vectors.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    /// <summary>A texture property; null when absent or unset.</summary>
    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Sets a texture property (null unsets it but keeps the property).</summary>
    public void SetTexture(string name, Texture2D? value) => textures[name] = value;

    /// <summary>Switches a keyword on.</summary>
    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    /// <summary>Switches a keyword off.</summary>
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    /// <summary>True when the keyword is on.</summary>
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Sets both blend factors, the depth writes and a matching queue for one of the blend modes.</summary>
    public void SetBlendMode(BlendMode mode)
    {
        var (src, dst) = mode switch
        {
            BlendMode.AlphaBlend => (BlendSrcAlpha, BlendOneMinusSrcAlpha),
            BlendMode.Additive => (BlendSrcAlpha, BlendOne),
            BlendMode.Premultiplied => (BlendOne, BlendOneMinusSrcAlpha),
            _ => (BlendOne, BlendZero),
        };
        SetFloat("_SrcBlend", src);
        SetFloat("_DstBlend", dst);
        SetFloat("_ZWrite", mode == BlendMode.Opaque ? 1f : 0f);
        RenderQueue = mode == BlendMode.Opaque ? Rendering.RenderQueue.Geometry : Rendering.RenderQueue.Transparent;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({shader.Name})";

    /// <summary>The blend mode two blend factor numbers describe.</summary>
    public static BlendMode BlendFromFactors(int src, int dst) => (src, dst) switch
    {
        (_, BlendOne) => BlendMode.Additive,
        (BlendOne, BlendZero) => BlendMode.Opaque,
        (BlendOne, BlendOneMinusSrcAlpha) => BlendMode.Premultiplied,
        _ => BlendMode.AlphaBlend,
    };

    private void AddDefaults(Shader s)
    {
        foreach (var (name, value) in s.Defaults)
        {
            if (HasProperty(name))
            {
                continue;
            }

            switch (value)
            {
                case Color c:
                    colors[name] = c;
                    break;
                case float f:
                    numbers[name] = f;
                    break;
                case Vector4 v:
                    vectors[name] = v;
                    break;
                default:
                    textures[name] = value as Texture2D;
                    break;
            }
        }
    }
}
