using Bramlot.Engine.Core;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// Something the backend draws, with one or more materials. A renderer that is switched off
/// (disabled, or on an inactive object) is not drawn. Mesh renderers, trails and particle
/// systems are renderers.
/// </summary>
public abstract class Renderer : Component
{
    private List<Material> materials = [];

    /// <summary>The first material, or null. Setting it replaces the first (or adds one).</summary>
    public Material? Material
    {
        get => materials.Count > 0 ? materials[0] : null;
        set
        {
            if (value is null)
            {
                if (materials.Count > 0)
                {
                    materials.RemoveAt(0);
                }
            }
            else if (materials.Count > 0)
            {
                materials[0] = value;
            }
            else
            {
                materials.Add(value);
            }
        }
    }

    /// <summary>Every material, drawn in order.</summary>
    public IReadOnlyList<Material> Materials => materials;

    /// <summary>True when the renderer is drawn: enabled and its object active.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Replaces every material.</summary>
    public void SetMaterials(params ReadOnlySpan<Material> newMaterials)
    {
        materials.Clear();
        foreach (var m in newMaterials)
        {
            ArgumentNullException.ThrowIfNull(m);
            materials.Add(m);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.RenderWorld.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.RenderWorld.Remove(this);

    /// <inheritdoc />
    protected internal override void OnCloned(Component original)
    {
        // A clone draws with the same materials but owns its own list of them.
        materials = new List<Material>(((Renderer)original).materials);
    }
}
