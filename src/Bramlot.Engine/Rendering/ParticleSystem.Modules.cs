using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

// The settings of a particle system, grouped as the effects are described: main settings,
// emission, emitter shape, and velocity, colour and size over each particle's lifetime.
public sealed partial class ParticleSystem
{
    /// <summary>Where particles live once born.</summary>
    public enum Space
    {
        /// <summary>In the emitter's local space: they follow it as it moves.</summary>
        Local,

        /// <summary>In world space: they stay where they were born when the emitter moves.</summary>
        World,
    }

    /// <summary>The emitter's shape, in its local space (rotated and moved by <see cref="ShapeModule"/>).</summary>
    public enum ShapeType
    {
        /// <summary>Inside a sphere, moving outward.</summary>
        Sphere,

        /// <summary>Inside the +Z half of a sphere, moving outward.</summary>
        Hemisphere,

        /// <summary>From a disc in the XY plane, moving along +Z, spread outward up to the cone's angle at the rim.</summary>
        Cone,

        /// <summary>From a disc in the XY plane, moving outward in that plane.</summary>
        Circle,

        /// <summary>Inside a box of the shape's scale, moving along +Z.</summary>
        Box,
    }

    /// <summary>Duration, looping and the values every particle starts with.</summary>
    public sealed class MainModule
    {
        /// <summary>Seconds of one cycle of emission.</summary>
        public float Duration { get; set; } = 5f;

        /// <summary>Whether emission starts over after each cycle.</summary>
        public bool Looping { get; set; } = true;

        /// <summary>Seconds between play and the first emission.</summary>
        public MinMaxCurve StartDelay { get; set; } = 0f;

        /// <summary>Seconds each particle lives.</summary>
        public MinMaxCurve StartLifetime { get; set; } = 5f;

        /// <summary>Speed at birth along the shape's direction, metres per second.</summary>
        public MinMaxCurve StartSpeed { get; set; } = 5f;

        /// <summary>Size at birth in metres (the quad's edge).</summary>
        public MinMaxCurve StartSize { get; set; } = 1f;

        /// <summary>Colour at birth.</summary>
        public MinMaxGradient StartColor { get; set; } = Color.White;

        /// <summary>Multiple of the world's gravity (9.81 m/s² down) acting on particles; negative drifts up.</summary>
        public MinMaxCurve GravityModifier { get; set; } = 0f;

        /// <summary>Where particles live once born.</summary>
        public Space SimulationSpace { get; set; } = Space.Local;

        /// <summary>Most particles alive at once; emission past it is dropped.</summary>
        public int MaxParticles { get; set; } = 1000;

        /// <summary>Whether the system plays by itself before its first frame (unless played or stopped before).</summary>
        public bool PlayOnAwake { get; set; } = true;

        internal MainModule Copy() => (MainModule)MemberwiseClone();
    }

    /// <summary>How many particles are born: a rate over time and bursts at set times of each cycle.</summary>
    public sealed class EmissionModule
    {
        /// <summary>Whether the system emits by itself (<see cref="ParticleSystem.Emit"/> works either way).</summary>
        public bool Enabled { get; set; } = true;

        /// <summary>Particles per second, evaluated over the cycle (0 to 1).</summary>
        public MinMaxCurve RateOverTime { get; set; } = 10f;

        /// <summary>Bursts of the cycle.</summary>
        public List<ParticleBurst> Bursts { get; private set; } = [];

        /// <summary>Replaces the bursts.</summary>
        public void SetBursts(params ReadOnlySpan<ParticleBurst> bursts)
        {
            Bursts.Clear();
            Bursts.AddRange(bursts);
        }

        internal EmissionModule Copy()
        {
            var copy = (EmissionModule)MemberwiseClone();
            copy.Bursts = [.. Bursts];
            return copy;
        }
    }

    /// <summary>Where particles are born and which way they start moving.</summary>
    public sealed class ShapeModule
    {
        /// <summary>Whether the shape is used; off, particles start at the emitter moving along +Z.</summary>
        public bool Enabled { get; set; } = true;

        /// <summary>The shape.</summary>
        public ShapeType ShapeType { get; set; } = ShapeType.Cone;

        /// <summary>Radius of sphere, hemisphere, cone and circle.</summary>
        public float Radius { get; set; } = 1f;

        /// <summary>The cone's half angle at its rim, degrees.</summary>
        public float Angle { get; set; } = 25f;

        /// <summary>Offset of the shape in the emitter's local space.</summary>
        public Vector3 Position { get; set; }

        /// <summary>Rotation of the shape, Euler angles in degrees.</summary>
        public Vector3 Rotation { get; set; }

        /// <summary>Size of the box (and scale of the other shapes).</summary>
        public Vector3 Scale { get; set; } = Vector3.One;

        /// <summary>0 keeps the shape's direction, 1 picks a fully random one.</summary>
        public float RandomDirectionAmount { get; set; }

        internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();
    }

    /// <summary>Velocity added over each particle's life: linear along axes and radial from the emitter.</summary>
    public sealed class VelocityOverLifetimeModule
    {
        /// <summary>Whether the module acts.</summary>
        public bool Enabled { get; set; }

        /// <summary>Velocity along X over the particle's life.</summary>
        public MinMaxCurve X { get; set; } = 0f;

        /// <summary>Velocity along Y over the particle's life.</summary>
        public MinMaxCurve Y { get; set; } = 0f;

        /// <summary>Velocity along Z over the particle's life.</summary>
        public MinMaxCurve Z { get; set; } = 0f;

        /// <summary>Speed away from the emitter's centre over the particle's life.</summary>
        public MinMaxCurve Radial { get; set; } = 0f;

        /// <summary>The space X, Y and Z are given in.</summary>
        public Space Space { get; set; } = Space.Local;

        internal VelocityOverLifetimeModule Copy() => (VelocityOverLifetimeModule)MemberwiseClone();
    }

    /// <summary>Colour multiplied over each particle's life.</summary>
    public sealed class ColorOverLifetimeModule
    {
        /// <summary>Whether the module acts.</summary>
        public bool Enabled { get; set; }

        /// <summary>The colour over life (0 at birth, 1 at death).</summary>
        public MinMaxGradient Color { get; set; } = Mathematics.Color.White;

        internal ColorOverLifetimeModule Copy() => (ColorOverLifetimeModule)MemberwiseClone();
    }

    /// <summary>Size multiplied over each particle's life.</summary>
    public sealed class SizeOverLifetimeModule
    {
        /// <summary>Whether the module acts.</summary>
        public bool Enabled { get; set; }

        /// <summary>The size factor over life (0 at birth, 1 at death).</summary>
        public MinMaxCurve Size { get; set; } = 1f;

        internal SizeOverLifetimeModule Copy() => (SizeOverLifetimeModule)MemberwiseClone();
    }
}
