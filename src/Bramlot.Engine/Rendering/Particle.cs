using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>One live particle, in its system's simulation space.</summary>
public struct Particle
{
    /// <summary>Position in simulation space (world, or the emitter's local space).</summary>
    public Vector3 Position;

    /// <summary>Velocity from the start speed and gravity, in simulation space.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since the particle was born.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    /// <summary>Size at birth.</summary>
    public float StartSize;

    /// <summary>Colour at birth.</summary>
    public Color StartColor;

    /// <summary>Current size (start size times size over lifetime).</summary>
    public float Size;

    /// <summary>Current colour (start colour times colour over lifetime).</summary>
    public Color Color;

    /// <summary>This particle's own value in [0, 1] for settings that pick within a range over its life.</summary>
    public float RandomValue;

    /// <summary>Gravity modifier drawn at birth.</summary>
    public float GravityModifier;

    /// <summary>Age over lifetime, 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
