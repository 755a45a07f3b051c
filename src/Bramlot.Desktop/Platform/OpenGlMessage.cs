namespace Bramlot.Desktop.Platform;

/// <summary>The line shown where the window itself could not be made: on Windows and macOS, that is the OpenGL 3.3 driver missing.</summary>
internal static class OpenGlMessage
{
    public static string For(string reason) =>
        $"bramlot: the window cannot be opened ({reason}): the game needs an OpenGL 3.3 graphics driver; install your graphics card's own driver";
}
