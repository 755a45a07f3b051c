using Bramlot.Desktop.Rendering;

namespace Bramlot.Desktop;

/// <summary>
/// What the OpenGL in use can draw at most, asked of the system's OpenGL library itself (rlgl
/// does not say): the largest viewport. A window larger than that shows only part of the picture.
/// </summary>
internal static unsafe class GlLimits
{
    private const uint MaxViewportDims = 0x0D3A;

    private static readonly delegate* unmanaged<uint, int*, void> glGetIntegerv = Load();

    /// <summary>
    /// The largest viewport of the current GL context (the window's, once it is open), or null
    /// when the library or the answer is not there.
    /// </summary>
    public static (int Width, int Height)? MaxViewport()
    {
        if (glGetIntegerv == null)
        {
            return null;
        }

        var dims = stackalloc int[2];
        dims[0] = 0;
        dims[1] = 0;
        glGetIntegerv(MaxViewportDims, dims);
        return dims[0] > 0 && dims[1] > 0 ? (dims[0], dims[1]) : null;
    }

    private static delegate* unmanaged<uint, int*, void> Load() => (delegate* unmanaged<uint, int*, void>)GlLibrary.Export("glGetIntegerv");
}
