namespace Bramlot.Engine.Rendering;

/// <summary>A number of particles born at once, at a time of the emission cycle.</summary>
/// <param name="Time">Seconds into the cycle.</param>
/// <param name="Count">Particles born.</param>
public readonly record struct ParticleBurst(float Time, int Count);
