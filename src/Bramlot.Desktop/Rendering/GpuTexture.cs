using Bramlot.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Bramlot.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Bramlot.Desktop.Rendering;

/// <summary>An engine texture uploaded to the GPU; owns the raylib texture.</summary>
internal sealed class GpuTexture : IDisposable
{
    private RlTexture texture;
    private FilterMode filter;
    private WrapMode wrap;
    private bool mipMaps;
    private bool disposed;

    public GpuTexture(EngineTexture source)
    {
        var image = GenImageColor(source.Width, source.Height, new Color(0, 0, 0, 0));
        unsafe
        {
            // The generated image serves only as an RGBA buffer of four bytes per pixel, 16 for a
            // 2 × 2 texture. CopyTo throws when the source holds more than that.
            source.Pixels.CopyTo(new Span<byte>(image.Data, source.Width * source.Height * 4));
        }

        texture = LoadTextureFromImage(image);
        UnloadImage(image);
        Version = source.Version;
        // Forced because the filter and wrap fields still hold their enum defaults, which could
        // equal the source's modes and skip the first setup.
        ApplySampling(source, force: true);
    }

    public int Version { get; private set; }

    public long LastUsedFrame { get; set; }

    public RlTexture Texture => texture;

    /// <summary>Brings pixels and sampling up to date with the engine texture.</summary>
    public void Refresh(EngineTexture source)
    {
        if (source.Version != Version)
        {
            UpdateTexture(texture, source.Pixels);
            Version = source.Version;
            if (HasMipMaps(source))
            {
                GenTextureMipmaps(ref texture);
            }
        }

        ApplySampling(source, force: false);
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            UnloadTexture(texture);
        }
    }

    private static bool HasMipMaps(EngineTexture source) => source.MipMaps || source.FilterMode == FilterMode.Trilinear;

    private void ApplySampling(EngineTexture source, bool force)
    {
        if (!force && source.FilterMode == filter && source.WrapMode == wrap && source.MipMaps == mipMaps)
        {
            return;
        }

        filter = source.FilterMode;
        wrap = source.WrapMode;
        mipMaps = source.MipMaps;
        if (HasMipMaps(source) && texture.Mipmaps <= 1)
        {
            GenTextureMipmaps(ref texture);
        }

        // raylib samples a bilinear texture that has mipmaps from the nearest level
        // (GL_LINEAR_MIPMAP_NEAREST): under Mesa's software OpenGL the arena's floor costs about
        // as much as an untextured one that way, and some 15 % of a battle frame's processor
        // time more with trilinear blending.
        SetTextureFilter(texture, filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        SetTextureWrap(texture, wrap switch
        {
            WrapMode.Clamp => TextureWrap.Clamp,
            WrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
    }
}
