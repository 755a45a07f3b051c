using Bramlot.Engine.Core;
using Bramlot.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop;

/// <summary>
/// A stand-in renderer until the scene renderer arrives: clears the window, writes one line
/// and the host's overlay, and presents the frame.
/// </summary>
public sealed unsafe class PlaceholderRenderer : IRenderer
{
    private static readonly Color background = new(24, 28, 36, 255);
    private static readonly Color ink = new(220, 224, 232, 255);

    // Encoded once: raylib's string overloads encode on every call.
    private static readonly byte[] line = "Bramlot\0"u8.ToArray();

    private readonly RaylibWindow window;

    /// <summary>Creates the renderer for <paramref name="window"/>.</summary>
    public PlaceholderRenderer(RaylibWindow window) => this.window = window;

    /// <inheritdoc />
    public void Render(GameEngine engine)
    {
        BeginDrawing();
        ClearBackground(background);
        fixed (byte* text = line)
        {
            DrawText((sbyte*)text, 24, window.Height - 44, 20, ink);
        }

        window.DrawOverlay();
        EndDrawing();
    }
}
