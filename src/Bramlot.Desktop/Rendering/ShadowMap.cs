using System.Numerics;
using Raylib_cs;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a square depth texture seen from the sun, over a square of the world
/// that follows the camera's view, and the framebuffer that draws into it. The texture compares
/// as it is read (a shadow sampler), with linear filtering, so each read is already a 2 × 2
/// filtered test. Owns the framebuffer and the texture; made on first use, with the window open.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const uint Texture2DTarget = 0x0DE1;
    private const uint TextureMinFilter = 0x2801;
    private const uint TextureMagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const uint TextureCompareMode = 0x884C;
    private const uint TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const uint None = 0;
    private const uint DepthBufferBit = 0x0100;
    private const uint PolygonOffsetFill = 0x8037;

    private static readonly delegate* unmanaged<uint, uint, int, void> glTexParameteri = (delegate* unmanaged<uint, uint, int, void>)GlLibrary.Export("glTexParameteri");
    private static readonly delegate* unmanaged<uint, uint, void> glBindTexture = (delegate* unmanaged<uint, uint, void>)GlLibrary.Export("glBindTexture");
    private static readonly delegate* unmanaged<uint, void> glDrawBuffer = (delegate* unmanaged<uint, void>)GlLibrary.Export("glDrawBuffer");
    private static readonly delegate* unmanaged<uint, void> glReadBuffer = (delegate* unmanaged<uint, void>)GlLibrary.Export("glReadBuffer");
    private static readonly delegate* unmanaged<float, float, void> glPolygonOffset = (delegate* unmanaged<float, float, void>)GlLibrary.Export("glPolygonOffset");
    private static readonly delegate* unmanaged<uint, void> glEnable = (delegate* unmanaged<uint, void>)GlLibrary.Export("glEnable");
    private static readonly delegate* unmanaged<uint, void> glDisable = (delegate* unmanaged<uint, void>)GlLibrary.Export("glDisable");
    private static readonly delegate* unmanaged<uint, void> glClear = (delegate* unmanaged<uint, void>)GlLibrary.Export("glClear");

    private uint framebuffer;
    private uint depth;
    private bool failed;
    private uint previousFramebuffer;
    private int previousWidth;
    private int previousHeight;

    /// <summary>Makes a map of <paramref name="size"/> × <paramref name="size"/> texels over <paramref name="extent"/> metres.</summary>
    public ShadowMap(int size, float extent)
    {
        Size = size;
        Extent = extent;
    }

    /// <summary>Texels along each side.</summary>
    public int Size { get; }

    /// <summary>The side of the square of the world the map covers, in metres.</summary>
    public float Extent { get; }

    /// <summary>The size of a texel in the world, in metres.</summary>
    public float TexelMetres => Extent / Size;

    /// <summary>The depth texture, for the programs that read it.</summary>
    public Texture2D Texture => new() { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    /// <summary>
    /// The sun's view and projection (raylib's layout, OpenGL space) over the square centred on
    /// <paramref name="focus"/>, for light travelling along <paramref name="lightDir"/>. The
    /// square moves by whole texels only, so that shadow edges stand still while the camera moves.
    /// </summary>
    public (Matrix4x4 View, Matrix4x4 Projection) ViewOf(Vector3 focus, Vector3 lightDir)
    {
        const float reach = 150f;
        var dir = Vector3.Normalize(lightDir);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;

        // Snapped in the sun's own axes: across the light to whole texels, along it freely.
        var right = Vector3.Normalize(Vector3.Cross(dir, up));
        var across = Vector3.Cross(right, dir);
        var texel = TexelMetres;
        var x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        var y = MathF.Round(Vector3.Dot(focus, across) / texel) * texel;
        var centre = (right * x) + (across * y) + (dir * Vector3.Dot(focus, dir));
        var eye = centre - (dir * reach);
        var view = Raymath.MatrixLookAt(eye, centre, across);
        var half = Extent * 0.5f;
        var projection = Raymath.MatrixOrtho(-half, half, -half, half, 1f, reach * 2f);
        return (view, projection);
    }

    /// <summary>
    /// Binds the map's framebuffer (making it first), clears its depth and sets the viewport and
    /// the depth bias for drawing casters into it; false when the driver cannot make it.
    /// </summary>
    public bool Begin()
    {
        if (failed || !Ready())
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        previousFramebuffer = Rlgl.GetActiveFramebuffer();
        previousWidth = Rlgl.GetFramebufferWidth();
        previousHeight = Rlgl.GetFramebufferHeight();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        glClear(DepthBufferBit);

        // Depth pushed away a little more where a face slopes to the sun: no stripes of a
        // surface shadowing itself, on the floor or a Gear.
        glEnable(PolygonOffsetFill);
        glPolygonOffset(2f, 4f);
        return true;
    }

    /// <summary>Puts back the framebuffer and viewport drawing was in.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        glDisable(PolygonOffsetFill);
        if (previousFramebuffer == 0)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(previousFramebuffer);
        }

        Rlgl.Viewport(0, 0, previousWidth, previousHeight);
    }

    public void Dispose()
    {
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            framebuffer = 0;
        }

        if (depth != 0)
        {
            Rlgl.UnloadTexture(depth);
            depth = 0;
        }
    }

    private bool Ready()
    {
        if (framebuffer != 0)
        {
            return true;
        }

        if (glTexParameteri == null || glBindTexture == null || glDrawBuffer == null || glReadBuffer == null || glPolygonOffset == null || glEnable == null || glDisable == null || glClear == null)
        {
            failed = true;
            return false;
        }

        depth = Rlgl.LoadTextureDepth(Size, Size, false);
        framebuffer = Rlgl.LoadFramebuffer();
        if (depth == 0 || framebuffer == 0)
        {
            Dispose();
            failed = true;
            return false;
        }

        glBindTexture(Texture2DTarget, depth);
        glTexParameteri(Texture2DTarget, TextureMinFilter, Linear);
        glTexParameteri(Texture2DTarget, TextureMagFilter, Linear);
        glTexParameteri(Texture2DTarget, TextureCompareMode, CompareRefToTexture);
        glTexParameteri(Texture2DTarget, TextureCompareFunc, LessOrEqual);
        glBindTexture(Texture2DTarget, 0);

        var previous = Rlgl.GetActiveFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(framebuffer);

        // Depth alone: no colour to draw into or read from.
        glDrawBuffer(None);
        glReadBuffer(None);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        if (previous == 0)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(previous);
        }

        if (!complete)
        {
            Dispose();
            failed = true;
            return false;
        }

        return true;
    }
}
