using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>A directional light, shining along its object's forward (+Z) direction.</summary>
public sealed class Light : Component
{
    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier of the colour.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The unit direction the light travels in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.RenderWorld.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.RenderWorld.Remove(this);
}
