using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Effects;

/// <summary>
/// A hit flash that makes the Gear see-through: its materials are switched to transparent
/// blending once, before the first frame, and each blink lowers their main colour's alpha to
/// <see cref="transparencyLevel"/>.
/// </summary>
public sealed class TransparencyFlashEffect : FlashEffect
{
    private const string Source = nameof(TransparencyFlashEffect);

    /// <summary>Alpha while the flash is on.</summary>
    public float transparencyLevel = 0.3f;

    private readonly List<(Material Material, string Property, float Alpha)> stored = [];

    public TransparencyFlashEffect()
        : base(0.3f, 3)
    {
    }

    /// <summary>The same as <see cref="FlashEffect.TriggerFlash"/>, for testing.</summary>
    public void TestFlash() => TriggerFlash();

    protected override void Start()
    {
        TakeRenderers();
        foreach (var r in targetRenderers)
        {
            if (r is null)
            {
                continue;
            }

            foreach (var m in r.Materials)
            {
                if (MainColorProperty(m) is { } property)
                {
                    stored.Add((m, property, m.GetColor(property).A));
                }

                MakeTransparent(m);
            }
        }
    }

    protected override void FlashOn() => SetAlphas(transparencyLevel);

    protected override void FlashOff() => RestoreAlphas();

    protected override void OnSequenceEnded() => Log.Debug(Source, Name + " transparency flash effect completed!");

    protected override void OnDestroy()
    {
        if (!IsFlashing)
        {
            RestoreAlphas();
        }
    }

    private static void MakeTransparent(Material m)
    {
        var shaderName = m.Shader.Name;
        if (shaderName.Contains("Standard", StringComparison.Ordinal))
        {
            // Premultiplied: one over one minus source alpha, no depth writes.
            m.SetFloat("_Mode", 3f);
            m.SetInt("_SrcBlend", Material.BlendOne);
            m.SetInt("_DstBlend", Material.BlendOneMinusSrcAlpha);
            m.SetInt("_ZWrite", 0);
            m.DisableKeyword("_ALPHATEST_ON");
            m.DisableKeyword("_ALPHABLEND_ON");
            m.EnableKeyword("_ALPHAPREMULTIPLY_ON");
        }
        else if (shaderName.Contains("Universal", StringComparison.Ordinal))
        {
            m.SetFloat("_Surface", 1f);
            m.SetFloat("_Blend", 0f);
        }

        m.RenderQueue = 3000;
    }

    private void SetAlphas(float alpha)
    {
        foreach (var (m, property, _) in stored)
        {
            var c = m.GetColor(property);
            m.SetColor(property, new Color(c.R, c.G, c.B, alpha));
        }
    }

    private void RestoreAlphas()
    {
        foreach (var (m, property, alpha) in stored)
        {
            var c = m.GetColor(property);
            m.SetColor(property, new Color(c.R, c.G, c.B, alpha));
        }
    }
}
