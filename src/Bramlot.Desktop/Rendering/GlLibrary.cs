using System.Runtime.InteropServices;
using Bramlot.Desktop.Platform;

namespace Bramlot.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the game makes beside raylib's own, taken by name from the system's OpenGL
/// library, which the platform names (<see cref="IDesktopPlatform.OpenGlLibraryNames"/>). raylib draws through that library, and its exports act on the current
/// context, the window's. Only calls of OpenGL 1.1 may come this way: on Windows opengl32.dll
/// exports nothing newer.
/// </summary>
internal static class GlLibrary
{
    private static readonly Lazy<IntPtr> library = new(Open);

    /// <summary>The address of the OpenGL 1.1 call <paramref name="name"/>, or zero when the library or the call is not there.</summary>
    public static IntPtr Export(string name) =>
        library.Value != IntPtr.Zero && NativeLibrary.TryGetExport(library.Value, name, out var address) ? address : IntPtr.Zero;

    private static IntPtr Open()
    {
        foreach (var name in DesktopPlatform.Current.OpenGlLibraryNames)
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }
}
