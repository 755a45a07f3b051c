using static Raylib_cs.Raylib;
using EngineTexture = Bramlot.Engine.Rendering.Texture2D;

namespace Bramlot.Desktop;

// The picture the window manager shows for the game's window: the title bar, the task bar, Alt+Tab.
public sealed partial class RaylibWindow
{
    private EngineTexture? icon;

    /// <summary>The window's icon (the game's emblem); set before <see cref="TryOpen"/>, or at any time after. Null leaves the system's.</summary>
    public EngineTexture? Icon
    {
        get => icon;
        set
        {
            icon = value;
            if (IsOpen)
            {
                ApplyIcon();
            }
        }
    }

    // GLFW copies the pixels: the image is released at once.
    private void ApplyIcon()
    {
        if (icon is null)
        {
            return;
        }

        using var image = new IconImage(icon);
        SetWindowIcon(image.Image);
    }
}
