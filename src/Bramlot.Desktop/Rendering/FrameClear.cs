using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// Clearing the frame. raylib only clears colour and depth together, and leaves the stencil
/// alone, so a software rasteriser has to keep the stencil bits of every depth value it
/// clears. Taken straight from the system's OpenGL library, glClear can clear depth with the
/// stencil beside it (which nothing here uses), and leave the colour out where the sky paints
/// every pixel the meshes do not. At 1280 × 720 under Mesa's software OpenGL an empty frame
/// takes 0.70 ms instead of 1.19 ms; in a battle frame, where clearing is part of each tile's
/// work, it is about 1 %. Where the library cannot be found, raylib's clear stands in.
/// </summary>
internal static unsafe class FrameClear
{
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;
    private const uint ColorBufferBit = 0x4000;

    private static readonly delegate* unmanaged<uint, void> glClear = Load();

    /// <summary>Clears colour (to <paramref name="color"/>), depth and stencil.</summary>
    public static void All(Color color)
    {
        if (glClear == null)
        {
            ClearBackground(color);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>
    /// Clears depth and stencil and keeps the colour; returns false, having cleared nothing,
    /// when only raylib's colour-and-depth clear is at hand.
    /// </summary>
    public static bool DepthAlone()
    {
        if (glClear == null)
        {
            return false;
        }

        // What rlgl has batched so far belongs to the picture before the clear.
        Rlgl.DrawRenderBatchActive();
        glClear(DepthBufferBit | StencilBufferBit);
        return true;
    }

    // glClear is in every version of OpenGL.
    private static delegate* unmanaged<uint, void> Load() => (delegate* unmanaged<uint, void>)GlLibrary.Export("glClear");
}
