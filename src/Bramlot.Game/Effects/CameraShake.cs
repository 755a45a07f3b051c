using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Effects;

/// <summary>
/// Puts the battle's hit shake (<see cref="HitEffects.ViewShake"/>) into the drawn view of the
/// camera on its object, as that camera's <see cref="Camera.ViewOffset"/>: the picture shakes, the
/// camera's transform does not, so the axes the controls read from the main camera never do.
/// Any camera that draws the battle takes the shake by having one of these beside it; with no
/// <see cref="HitEffects"/> in the scene (the effects switched off) the offset stays zero.
/// </summary>
public sealed class CameraShake : Component
{
    private Camera? shaken;

    protected override void Awake() => shaken = GetComponent<Camera>();

    // Late, after every camera has been placed for the frame; the renderer reads it after that.
    protected override void LateTick()
    {
        shaken ??= GetComponent<Camera>();
        if (shaken is not null)
        {
            shaken.ViewOffset = HitEffects.Instance?.ViewShake ?? Vector3.Zero;
        }
    }

    protected override void OnDisable()
    {
        if (shaken is not null && shaken.IsAlive)
        {
            shaken.ViewOffset = Vector3.Zero;
        }
    }
}
