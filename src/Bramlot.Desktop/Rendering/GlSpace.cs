using System.Numerics;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (Y up, Z forward) becomes OpenGL's
/// right-handed one: Z is negated. Positions, directions, normals and vertex data go through
/// <see cref="Point"/>; rotations through <see cref="Rotation"/>; transforms through
/// <see cref="Model"/>; triangles through <see cref="Triangle"/>. Mirroring the scene and the
/// camera together leaves the picture as it was, so a front face still runs clockwise on the
/// screen: its indices are reversed to give OpenGL's counter-clockwise front faces, which
/// raylib's back-face culling keeps.
/// </summary>
internal static class GlSpace
{
    /// <summary>A point or direction in OpenGL space.</summary>
    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A rotation in OpenGL space: (x, y, z, w) becomes (−x, −y, z, w).</summary>
    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>A triangle of engine indices (clockwise front) as OpenGL indices (counter-clockwise front).</summary>
    public static void Triangle(int a, int b, int c, out ushort glA, out ushort glB, out ushort glC)
    {
        glA = (ushort)a;
        glB = (ushort)c;
        glC = (ushort)b;
    }

    /// <summary>
    /// An engine local-to-world matrix (System.Numerics, row vectors) as the matrix raylib wants
    /// for vertices already converted by <see cref="Point"/>: S·M·S with S = diag(1, 1, −1, 1),
    /// transposed into raylib's layout.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 m) => Matrix4x4.Transpose(ModelRows(m));

    /// <summary>S·M·S of <see cref="Model"/> left in System.Numerics layout, for moving GL-space vertices on the CPU.</summary>
    public static Matrix4x4 ModelRows(in Matrix4x4 m)
    {
        var g = m;
        g.M13 = -g.M13;
        g.M23 = -g.M23;
        g.M43 = -g.M43;
        g.M31 = -g.M31;
        g.M32 = -g.M32;
        g.M34 = -g.M34;
        return g;
    }
}
