using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// A shader role: a name the game looks up, the backend program that draws it, its default
/// render queue and blending, and the properties (with defaults) a new material of it has.
/// The roles are fixed; <see cref="Find"/> falls back to "Standard" for an unknown name.
/// </summary>
public sealed class Shader
{
    /// <summary>The lit surface: "_Color", "_MainTex", "_EmissionColor" (with keyword "_EMISSION"), "_Metallic", "_Glossiness", "_Mode", "_SrcBlend", "_DstBlend", "_ZWrite".</summary>
    public const string StandardName = "Standard";

    /// <summary>Plain opaque colour, no light.</summary>
    public const string UnlitColorName = "Unlit/Color";

    /// <summary>Colour times texture, alpha-blended, no light.</summary>
    public const string UnlitTransparentName = "Unlit/Transparent";

    /// <summary>The default sprite and particle shader: colour times texture, alpha-blended, no light.</summary>
    public const string SpritesDefaultName = "Sprites/Default";

    /// <summary>Additive glow for sparks, beams and flashes.</summary>
    public const string ParticlesAdditiveName = "Particles/Additive";

    /// <summary>The sky: "_SkyColor", "_HorizonColor", "_GroundColor", "_Exposure", optional panorama "_MainTex", "_Rotation" in degrees.</summary>
    public const string SkyboxName = "Skybox/Gradient";

    private static readonly Dictionary<string, Shader> roles = BuildRoles();

    private readonly Dictionary<string, object?> defaults;

    private Shader(string name, ShaderKind kind, int renderQueue, BlendMode blend, Dictionary<string, object?> defaults)
    {
        Name = name;
        Kind = kind;
        RenderQueue = renderQueue;
        Blend = blend;
        this.defaults = defaults;
    }

    /// <summary>The role's name.</summary>
    public string Name { get; }

    /// <summary>The backend program that draws it.</summary>
    public ShaderKind Kind { get; }

    /// <summary>Render queue of a new material.</summary>
    public int RenderQueue { get; }

    /// <summary>Blending of a new material.</summary>
    public BlendMode Blend { get; }

    /// <summary>The names of every role.</summary>
    public static IEnumerable<string> RoleNames => roles.Keys;

    /// <summary>The lit "Standard" shader.</summary>
    public static Shader Standard => roles[StandardName];

    /// <summary>
    /// The shader of a role by name (ordinal). An unknown name gives "Standard" and logs one
    /// warning per name and engine on the current engine's log.
    /// </summary>
    public static Shader Find(string name)
    {
        if (name is not null && roles.TryGetValue(name, out var shader))
        {
            return shader;
        }

        GameEngine.CurrentOrNull?.RenderWorld.WarnUnknownShader(name ?? "(null)");
        return Standard;
    }

    /// <summary>True when a role of that name exists.</summary>
    public static bool Exists(string name) => name is not null && roles.ContainsKey(name);

    /// <summary>True when new materials of this shader have a property of that name.</summary>
    public bool HasProperty(string name) => defaults.ContainsKey(name);

    /// <inheritdoc />
    public override string ToString() => Name;

    internal IEnumerable<KeyValuePair<string, object?>> Defaults => defaults;

    private static Dictionary<string, Shader> BuildRoles()
    {
        var standard = new Dictionary<string, object?>
        {
            ["_Color"] = Color.White,
            ["_MainTex"] = null,
            ["_EmissionColor"] = Color.Black,
            ["_Metallic"] = 0f,
            ["_Glossiness"] = 0.5f,
            ["_Mode"] = 0f,
            ["_SrcBlend"] = 1f,
            ["_DstBlend"] = 0f,
            ["_ZWrite"] = 1f,
            ["_Cutoff"] = 0.5f,
        };
        var unlit = new Dictionary<string, object?> { ["_Color"] = Color.White };
        var textured = new Dictionary<string, object?> { ["_Color"] = Color.White, ["_MainTex"] = null };
        var sky = new Dictionary<string, object?>
        {
            ["_SkyColor"] = new Color(0.36f, 0.55f, 0.82f),
            ["_HorizonColor"] = new Color(0.78f, 0.84f, 0.9f),
            ["_GroundColor"] = new Color(0.32f, 0.3f, 0.28f),
            ["_Exposure"] = 1f,
            ["_Rotation"] = 0f,
            ["_MainTex"] = null,
            ["_Tint"] = Color.White,
        };
        Shader[] all =
        [
            new(StandardName, ShaderKind.Lit, Rendering.RenderQueue.Geometry, BlendMode.Opaque, standard),
            new(UnlitColorName, ShaderKind.Unlit, Rendering.RenderQueue.Geometry, BlendMode.Opaque, unlit),
            new(UnlitTransparentName, ShaderKind.Unlit, Rendering.RenderQueue.Transparent, BlendMode.AlphaBlend, textured),
            new(SpritesDefaultName, ShaderKind.Unlit, Rendering.RenderQueue.Transparent, BlendMode.AlphaBlend, new(textured)),
            new(ParticlesAdditiveName, ShaderKind.AdditiveGlow, Rendering.RenderQueue.Transparent, BlendMode.Additive, new(textured)),
            new(SkyboxName, ShaderKind.Sky, Rendering.RenderQueue.Background, BlendMode.Opaque, sky),
        ];
        var result = new Dictionary<string, Shader>(StringComparer.Ordinal);
        foreach (var s in all)
        {
            result.Add(s.Name, s);
        }

        return result;
    }
}
