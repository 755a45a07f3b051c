/*
 * Draws particle systems as camera-facing squares and trails as ribbons turned toward the eye,
 * both as immediate-mode quads in OpenGL space. DrawParticles and DrawTrail each work out their
 * vertices on the CPU and emit them between BeginWorldBatch, which sets the shader, blending,
 * depth writes, culling and texture, and EndWorldBatch, which flushes and undoes part of that. The
 * two must be paired. DrawTrail also fills the shared ribbon list, which Side reads, so the list
 * must be complete before the first Side call.
 */
using System.Numerics;
using Bramlot.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Bramlot.Engine.Mathematics.Color;
using Material = Bramlot.Engine.Rendering.Material;
using RlBlend = Raylib_cs.BlendMode;
using RlTexture = Raylib_cs.Texture2D;

namespace Bramlot.Desktop.Rendering;

// Particles and trails: camera-facing quads and ribbons in rlgl batches.
public sealed partial class RaylibRenderer
{
    private void DrawParticles(ParticleSystem ps, Material? material, Camera camera)
    {
        var particles = ps.Particles;
        var tint = material?.Color ?? EngineColor.White;
        var texture = GetTextureOrNull(material?.MainTexture);
        var toWorld = ps.SimulationToWorld;
        // An identity matrix means the positions are already in world space, which spares a
        // transform per particle.
        var local = !toWorld.IsIdentity;
        var right = GlSpace.Point(camera.Transform.Right);
        var up = GlSpace.Point(camera.Transform.Up);
        BeginWorldBatch(material, texture is null ? UnlitMap.RoundDot : UnlitMap.Texture, texture ?? white);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < particles.Length; i++)
        {
            // Long runs are flushed every QuadsPerBatch quads to bound what rlgl has to buffer; i
            // > 0 avoids flushing before the first quad.
            if (i > 0 && i % QuadsPerBatch == 0)
            {
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.Begin(DrawMode.Quads);
            }

            ref readonly var p = ref particles[i];
            var c = GlSpace.Point(local ? Vector3.Transform(p.Position, toWorld) : p.Position);
            // Size is the full edge: a size of 2 puts the corners 1 along right and 1 along up
            // from the centre.
            var half = p.Size * 0.5f;
            var r = right * half;
            var u = up * half;
            var (cr, cg, cb, ca) = (p.Color * tint).ToBytes();
            Rlgl.Color4ub(cr, cg, cb, ca);
            Quad(c - r - u, c + r - u, c + r + u, c - r + u);
        }

        Rlgl.End();
        EndWorldBatch();
    }

    private void DrawTrail(TrailRenderer trail, Material? material, Camera camera)
    {
        // The ribbon runs from the head (the object now) through the points, newest first.
        ribbon.Clear();
        ribbon.Add(GlSpace.Point(trail.Transform.Position));
        var points = trail.Points;
        for (var i = points.Length - 1; i >= 0; i--)
        {
            var p = GlSpace.Point(points[i].Position);
            // Compares with the last point kept, not the last one read, and drops those within
            // 1e-5 units, since a segment without length has no direction to widen across.
            if (Vector3.DistanceSquared(p, ribbon[^1]) > 1e-10f)
            {
                ribbon.Add(p);
            }
        }

        // Leaves before BeginWorldBatch, so no state needs undoing; it also keeps last, a divisor
        // below, at 1 or more.
        if (ribbon.Count < 2)
        {
            return;
        }

        var tint = material?.Color ?? EngineColor.White;
        var eye = GlSpace.Point(camera.ViewPosition);
        var texture = GetTextureOrNull(material?.MainTexture);
        BeginWorldBatch(material, texture is null ? UnlitMap.None : UnlitMap.Texture, texture ?? white);
        Rlgl.Begin(DrawMode.Quads);
        var last = ribbon.Count - 1;
        // Each segment reuses the far side of the one before as its near side, so neighbouring
        // quads share an edge without gaps.
        var previousSide = Side(0, eye, trail.WidthAt(0f));
        for (var i = 0; i < last; i++)
        {
            if (i > 0 && i % QuadsPerBatch == 0)
            {
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.Begin(DrawMode.Quads);
            }

            // Runs by point index, not by length: with five points, last is 4 and t goes 0, 0.25,
            // 0.5, 0.75, 1 from head to tail.
            var t0 = (float)i / last;
            var t1 = (float)(i + 1) / last;
            var side = Side(i + 1, eye, trail.WidthAt(t1));
            var c0 = (trail.ColorAt(t0) * tint).ToBytes();
            var c1 = (trail.ColorAt(t1) * tint).ToBytes();
            Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
            Rlgl.TexCoord2f(t0, 0f);
            Rlgl.Vertex3f(ribbon[i].X - previousSide.X, ribbon[i].Y - previousSide.Y, ribbon[i].Z - previousSide.Z);
            Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
            Rlgl.TexCoord2f(t1, 0f);
            Rlgl.Vertex3f(ribbon[i + 1].X - side.X, ribbon[i + 1].Y - side.Y, ribbon[i + 1].Z - side.Z);
            Rlgl.TexCoord2f(t1, 1f);
            Rlgl.Vertex3f(ribbon[i + 1].X + side.X, ribbon[i + 1].Y + side.Y, ribbon[i + 1].Z + side.Z);
            Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
            Rlgl.TexCoord2f(t0, 1f);
            Rlgl.Vertex3f(ribbon[i].X + previousSide.X, ribbon[i].Y + previousSide.Y, ribbon[i].Z + previousSide.Z);
            previousSide = side;
        }

        Rlgl.End();
        EndWorldBatch();
    }

    /// <summary>Half the width across the ribbon at point i, across its direction and the view.</summary>
    private Vector3 Side(int i, Vector3 eye, float width)
    {
        // Inner points take their direction from both neighbours, which smooths the bend; the
        // clamping leaves the two ends with their single segment.
        var a = ribbon[Math.Max(0, i - 1)];
        var b = ribbon[Math.Min(ribbon.Count - 1, i + 1)];
        var across = Vector3.Cross(b - a, eye - ribbon[i]);
        var length = across.Length();
        // Scales the cross product to half the width: width 0.4 and length 2 give a factor of 0.1,
        // so a side 0.2 long. Seen end-on the product vanishes, and the ribbon narrows to nothing
        // there instead of dividing by zero.
        return length > 1e-6f ? across * (width * 0.5f / length) : Vector3.Zero;
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private void BeginWorldBatch(Material? material, UnlitMap map, RlTexture texture)
    {
        var blend = material?.Blend ?? Engine.Rendering.BlendMode.AlphaBlend;
        var additive = blend == Engine.Rendering.BlendMode.Additive || material?.Shader.Kind == ShaderKind.AdditiveGlow;
        // Draws what was queued earlier under its own state, before the shader and blending
        // change.
        Rlgl.DrawRenderBatchActive();
        var world = worlds.For(map);
        BeginShaderMode(world.Shader);
        world.Set(world.Additive, additive ? 1 : 0);
        // Opaque is drawn as alpha blend here, so the fade in the vertex colours still shows.
        SetBlend(additive ? RlBlend.Additive : ToRl(blend == Engine.Rendering.BlendMode.Opaque ? Engine.Rendering.BlendMode.AlphaBlend : blend));
        SetDepthWrites(false);

        // Ribbons and quads are seen from both sides.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
    }

    /// <summary>
    /// Flushes first, while the shader, texture and culling still apply to the queued quads.
    /// Blending and depth writes stay as BeginWorldBatch set them. Counts one draw call per system
    /// or trail, however many flushes it took.
    /// </summary>
    private void EndWorldBatch()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }
}
