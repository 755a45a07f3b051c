using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Assets;

/// <summary>
/// The paint of a mech: the colours of its armour, trim, frame, details, visor and saber
/// blade. The player's Gear is white with blue trim, the opponent's dark with red trim. Each
/// scheme makes its materials once, on first use, and every model built with it shares them.
/// </summary>
public sealed class MechScheme
{
    private static readonly Lazy<Texture2D> glowFalloff = new(BuildGlowFalloff);
    private readonly Lazy<Material[]> materials;
    private readonly Lazy<Material> bladeGlow;

    public MechScheme(string name, Color armor, Color trim, Color frame, Color accent, Color visor, Color blade)
    {
        Name = name;
        Armor = armor;
        Trim = trim;
        Frame = frame;
        Accent = accent;
        Visor = visor;
        Blade = blade;
        materials = new Lazy<Material[]>(CreateMaterials);
        bladeGlow = new Lazy<Material>(CreateBladeGlow);
    }

    /// <summary>The player's Gear: white armour, blue trim, yellow details, a green visor and a blue-white blade.</summary>
    public static MechScheme Player { get; } = new(
        "Player",
        armor: new Color(0.9f, 0.91f, 0.93f),
        trim: new Color(0.1f, 0.28f, 0.85f),
        frame: new Color(0.24f, 0.25f, 0.29f),
        accent: new Color(0.98f, 0.78f, 0.12f),
        visor: new Color(0.2f, 1f, 0.55f),
        blade: new Color(0.45f, 0.8f, 1f));

    /// <summary>The opponent's Gear: dark armour, red trim, orange details, a red visor and a red blade.</summary>
    public static MechScheme Enemy { get; } = new(
        "Enemy",
        armor: new Color(0.2f, 0.2f, 0.23f),
        trim: new Color(0.78f, 0.08f, 0.06f),
        frame: new Color(0.1f, 0.1f, 0.11f),
        accent: new Color(1f, 0.45f, 0.08f),
        visor: new Color(1f, 0.15f, 0.1f),
        blade: new Color(1f, 0.3f, 0.25f));

    public string Name { get; }

    public Color Armor { get; }

    public Color Trim { get; }

    public Color Frame { get; }

    public Color Accent { get; }

    public Color Visor { get; }

    public Color Blade { get; }

    /// <summary>The scheme's shared material for one kind of surface.</summary>
    public Material MaterialFor(MechSurface surface) => materials.Value[(int)surface];

    /// <summary>The additive light around the saber blade, in the blade's colour.</summary>
    public Material BladeGlowMaterial => bladeGlow.Value;

    public override string ToString() => Name;

    private Material CreateBladeGlow()
    {
        var m = new Material(Shader.Find(Shader.ParticlesAdditiveName)) { Name = $"Mech {Name} Blade Glow", Color = new Color(Blade.R, Blade.G, Blade.B, 1f) };
        m.SetBlendMode(BlendMode.Additive);
        m.MainTexture = glowFalloff.Value;
        return m;
    }

    // White, with an alpha that is full on the centre line of a glow plane and falls off steeply toward its edges.
    private static Texture2D BuildGlowFalloff()
    {
        const int width = 64;
        var texture = new Texture2D(width, 2, "Saber Glow Falloff") { WrapMode = WrapMode.Clamp };
        for (var x = 0; x < width; x++)
        {
            var d = MathF.Abs(((x + 0.5f) / width * 2f) - 1f);
            var a = MathF.Pow(1f - d, 2.5f);
            for (var y = 0; y < 2; y++)
            {
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        texture.Apply();
        return texture;
    }

    private Material[] CreateMaterials()
    {
        var result = new Material[Enum.GetValues<MechSurface>().Length];
        result[(int)MechSurface.Armor] = Lit("Armor", Armor, metallic: 0.15f, gloss: 0.55f);
        result[(int)MechSurface.Trim] = Lit("Trim", Trim, metallic: 0.2f, gloss: 0.6f);
        result[(int)MechSurface.Frame] = Lit("Frame", Frame, metallic: 0.6f, gloss: 0.45f);
        result[(int)MechSurface.Accent] = Lit("Accent", Accent, metallic: 0.3f, gloss: 0.6f);
        result[(int)MechSurface.Visor] = Glowing("Visor", Visor, Visor * 0.9f);
        result[(int)MechSurface.Blade] = Glowing("Blade", Blade, Blade);
        return result;
    }

    private Material Lit(string surface, Color color, float metallic, float gloss)
    {
        var m = new Material(Shader.Find(Shader.StandardName)) { Name = $"Mech {Name} {surface}", Color = color };
        m.SetFloat("_Metallic", metallic);
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private Material Glowing(string surface, Color color, Color emission)
    {
        var m = Lit(surface, color, metallic: 0f, gloss: 0.8f);
        m.EnableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", new Color(emission.R, emission.G, emission.B, 1f));
        return m;
    }
}
