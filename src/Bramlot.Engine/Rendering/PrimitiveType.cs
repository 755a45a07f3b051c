namespace Bramlot.Engine.Rendering;

/// <summary>The built-in shapes of <see cref="Primitives"/>.</summary>
public enum PrimitiveType
{
    /// <summary>A cube of edge 1 centred on the origin.</summary>
    Cube,

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    Sphere,

    /// <summary>A capsule along Y, 2 tall and 1 wide, centred on the origin.</summary>
    Capsule,

    /// <summary>A cylinder along Y, 2 tall and 1 wide, centred on the origin.</summary>
    Cylinder,

    /// <summary>A 1 × 1 square in the XY plane, facing −Z (toward a camera looking along +Z).</summary>
    Quad,

    /// <summary>A 10 × 10 square in the XZ plane, facing +Y, made of 10 × 10 cells.</summary>
    Plane,
}
