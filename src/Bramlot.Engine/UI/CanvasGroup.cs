namespace Bramlot.Engine.UI;

/// <summary>
/// Fades and gates a whole branch of UI: the alpha multiplies every graphic below, a
/// non-interactable group makes every widget below unusable, and a group that does not block
/// raycasts lets pointers through everything below.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float alpha = 1f;

    /// <summary>Opacity of everything below, 0-1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>False makes every widget below unusable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointers pass through everything below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True makes this group ignore the groups above it.</summary>
    public bool IgnoreParentGroups { get; set; }
}
