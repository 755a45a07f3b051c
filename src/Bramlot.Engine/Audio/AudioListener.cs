using Bramlot.Engine.Core;

namespace Bramlot.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera. Sources with a spatial blend above 0 are
/// attenuated by their distance from the listener and panned by its orientation (its right is
/// +X). With no enabled listener every source plays 2D. When several are enabled, the first one
/// enabled is used.
/// </summary>
public sealed class AudioListener : Component
{
    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.Mixer.AddListener(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.Mixer.RemoveListener(this);
}
