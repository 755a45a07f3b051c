using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI.Hud;

/// <summary>
/// The lock-on tag of the player's target: it rides beside the camera's target ring, takes the ring's colour for its label, and shows only while the ring does.
/// </summary>
public sealed class LockOnIndicator : Component
{
    /// <summary>The ring it follows; the scene's first when unset.</summary>
    public TargetMarker? marker;

    /// <summary>Where the tag sits from the ring's centre, canvas units.</summary>
    public Vector2 offset = new(170f, 0f);

    /// <summary>Fades the tag in and out; the one on the same object when unset.</summary>
    public CanvasGroup? group;

    /// <summary>Takes the ring's colour.</summary>
    public RichTextLabel? label;

    private RectTransform? rect;

    /// <summary>True while the tag shows.</summary>
    public bool IsShowing => group is not null && group.Alpha > 0f;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        group.Alpha = 0f;
    }

    // Late, after the ring has followed its target in this frame's tick.
    protected override void LateTick()
    {
        if (marker is not { IsAlive: true })
        {
            marker = Engine.FindObjectOfType<TargetMarker>();
        }

        var ring = marker?.markerRect;
        var shown = ring is not null && ring.SceneObject is { IsAlive: true, ActiveInHierarchy: true } && rect is not null;
        if (group is not null)
        {
            group.Alpha = shown ? 1f : 0f;
        }

        if (!shown)
        {
            return;
        }

        // The ring says when the right has no room for the tag (the desktop layout, near the right edge).
        rect!.LocalPosition = ring!.LocalPosition + (marker!.TagOnLeft ? new Vector2(-offset.X, offset.Y) : offset);
        if (label is not null && marker.markerImage is { } ringImage)
        {
            label.Color = ringImage.Color;
        }
    }
}
