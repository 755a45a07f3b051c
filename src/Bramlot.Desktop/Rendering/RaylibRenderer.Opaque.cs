using System.Numerics;
using System.Runtime.InteropServices;
using Bramlot.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineMesh = Bramlot.Engine.Rendering.Mesh;

namespace Bramlot.Desktop.Rendering;

// The opaque pass: instanced batches, merged small meshes and plain draws.
public sealed partial class RaylibRenderer
{
    /// <summary>The farthest apart, in metres, the vertices of a flat mesh lit per vertex may lie.</summary>
    private const float PerVertexCell = 12f;

    /// <summary>
    /// The opaque pass: items in front-to-back order form batches, one per queue, mesh and
    /// material state, in the order of their nearest member. A batch of one small mesh joins the
    /// other small meshes of its queue and state in one merged mesh moved on the CPU; a larger
    /// batch is one instanced draw; what is left is a plain draw. Nearest first no longer holds
    /// inside a batch (the depth test keeps the picture right; only some early rejection is lost).
    /// </summary>
    private void DrawOpaque() => DrawBatched(opaque);

    /// <summary>The batching of <see cref="DrawOpaque"/> over <paramref name="list"/>: the opaque items, or the shadow's casters.</summary>
    private void DrawBatched(List<DrawItem> list)
    {
        batchByKey.Clear();
        batches.Clear();
        mergeByKey.Clear();
        merges.Clear();
        var items = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            item.Next = -1;
            var key = new BatchKey(((MeshRenderer)item.Source).Mesh!, item.Queue, item.State);
            if (batchByKey.TryGetValue(key, out var b))
            {
                var batch = batches[b];
                items[batch.Last].Next = i;
                batches[b] = batch with { Last = i, Count = batch.Count + 1 };
            }
            else
            {
                batchByKey.Add(key, batches.Count);
                batches.Add(new Batch(i, i, 1, -1));
            }
        }

        // Single small meshes of one queue and state are chained into one merge, through the
        // items' links, which a batch of one does not use.
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            ref var first = ref items[batch.First];
            // A flat mesh lit per vertex (the floor) stays out: a merge is lit per pixel.
            if (batch.Count != 1 || GetMesh(((MeshRenderer)first.Source).Mesh!) is not { } gpu || gpu.Mesh.VertexCount > MergedMesh.MaxPieceVertices
                || (!casting && PerVertex(gpu, ((MeshRenderer)first.Source).Transform)))
            {
                continue;
            }

            var key = new MergeKey(first.Queue, first.State);
            if (mergeByKey.TryGetValue(key, out var m))
            {
                var merge = merges[m];
                items[merge.Last].Next = batch.First;
                merges[m] = merge with { Last = batch.First, Count = merge.Count + 1 };
            }
            else
            {
                m = merges.Count;
                mergeByKey.Add(key, m);
                merges.Add(new Batch(batch.First, batch.First, 1, b));
            }

            batches[b] = batch with { Merge = m };
        }

        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            ref readonly var first = ref items[batch.First];
            if (batch.Merge >= 0)
            {
                // A merge is drawn where its nearest member's batch stands.
                var merge = merges[batch.Merge];
                if (merge.Merge == b)
                {
                    DrawMerged(items, merge, batch.Merge);
                }
            }
            else if (batch.Count == 1)
            {
                DrawMeshItem((MeshRenderer)first.Source, first.State);
            }
            else
            {
                DrawInstanced(items, batch);
            }
        }
    }

    private void DrawMerged(ReadOnlySpan<DrawItem> items, Batch merge, int index)
    {
        ref readonly var first = ref items[merge.First];
        if (merge.Count == 1)
        {
            DrawMeshItem((MeshRenderer)first.Source, first.State);
            return;
        }

        while (mergedMeshes.Count <= index)
        {
            mergedMeshes.Add(new MergedMesh());
        }

        var merged = mergedMeshes[index];
        var program = ProgramFor(first.State, instanced: false);
        ApplyState(program, first.State);
        merged.Clear();
        for (var i = merge.First; i >= 0; i = items[i].Next)
        {
            var renderer = (MeshRenderer)items[i].Source;
            var gpu = GetMesh(renderer.Mesh!)!;
            if (!merged.Fits(gpu))
            {
                merged.Draw(program.Material, casting);
                DrawCalls++;
                merged.Clear();
            }

            // Depth needs the positions alone.
            merged.Add(gpu, GlSpace.ModelRows(renderer.Transform.LocalToWorldMatrix), casting);
        }

        merged.Draw(program.Material, casting);
        DrawCalls++;
    }

    private bool AnyOpaqueWithoutDepthWrites()
    {
        for (var i = 0; i < opaque.Count; i++)
        {
            if (!opaque[i].State.ZWrite)
            {
                return true;
            }
        }

        return false;
    }

    private void DrawMeshItem(MeshRenderer renderer, in MeshDrawState state)
    {
        var gpu = GetMesh(renderer.Mesh!);
        if (gpu is null)
        {
            return;
        }

        var program = ProgramFor(state, instanced: false, PerVertex(gpu, renderer.Transform));
        ApplyState(program, state);
        DrawMesh(gpu.Mesh, program.Material, GlSpace.Model(renderer.Transform.LocalToWorldMatrix));
        DrawCalls++;
    }

    private unsafe void DrawInstanced(ReadOnlySpan<DrawItem> items, Batch batch)
    {
        ref readonly var first = ref items[batch.First];
        var gpu = GetMesh(((MeshRenderer)first.Source).Mesh!);
        if (gpu is null)
        {
            return;
        }

        if (instanceTransforms.Length < batch.Count)
        {
            // Grows to the largest batch seen, then stays: no allocation in the steady state.
            instanceTransforms = new Matrix4x4[Math.Max(batch.Count, instanceTransforms.Length * 2)];
        }

        var n = 0;
        for (var i = batch.First; i >= 0; i = items[i].Next)
        {
            instanceTransforms[n++] = GlSpace.Model(((MeshRenderer)items[i].Source).Transform.LocalToWorldMatrix);
        }

        if (casting)
        {
            // The shadow's casters go one by one (see ShaderSources.ShadowVertex).
            var caster = programs.Caster;
            for (var i = 0; i < n; i++)
            {
                DrawMesh(gpu.Mesh, caster.Material, instanceTransforms[i]);
            }

            DrawCalls += n;
            return;
        }

        var program = ProgramFor(first.State, instanced: true, PerVertex(gpu, ((MeshRenderer)first.Source).Transform));
        ApplyState(program, first.State);
        fixed (Matrix4x4* transforms = instanceTransforms)
        {
            DrawMeshInstanced(gpu.Mesh, program.Material, transforms, n);
        }

        DrawCalls++;
    }

    /// <summary>The program a mesh in <paramref name="state"/> is drawn with now: into the shadow map, or into the picture.</summary>
    private GpuProgram ProgramFor(in MeshDrawState state, bool instanced, bool perVertex = false) =>
        casting ? programs.Caster : programs.For(state, instanced, shadowed, perVertex);

    /// <summary>
    /// Whether a mesh's surface can be lit per vertex: flat, with its vertices at most
    /// <see cref="PerVertexCell"/> apart in the world (the arena's floor is 10 m squares).
    /// </summary>
    private static bool PerVertex(GpuMesh gpu, Engine.Core.Transform transform)
    {
        if (!gpu.IsFlat)
        {
            return false;
        }

        var scale = transform.LossyScale;
        return gpu.CellSize * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) <= PerVertexCell;
    }

    private void ApplyState(GpuProgram program, in MeshDrawState state)
    {
        if (casting)
        {
            // Depth alone: the colour, the blending and the surface do not matter.
            return;
        }

        // An opaque surface replaces what is behind it: no blending, which also spares a
        // software rasteriser reading back every pixel it covers.
        SetBlend(state.Blend == Engine.Rendering.BlendMode.Opaque ? null : ToRl(state.Blend));
        SetDepthWrites(state.ZWrite);
        MeshPrograms.SetSurface(program, state);

        SetMap(program, state.Color, state.Texture is { } t ? GetTexture(t) : white);
    }

    /// <summary>What opaque meshes must share to be drawn as one instanced batch.</summary>
    private readonly record struct BatchKey(EngineMesh Mesh, int Queue, MeshDrawState State);

    /// <summary>What small meshes must share to be merged into one mesh.</summary>
    private readonly record struct MergeKey(int Queue, MeshDrawState State);

    /// <summary>
    /// An opaque batch or a merge: its first and last item (linked through <see cref="DrawItem.Next"/>)
    /// and its size; for a batch, the merge it joined (or −1); for a merge, the batch it is drawn at.
    /// </summary>
    private readonly record struct Batch(int First, int Last, int Count, int Merge);
}
