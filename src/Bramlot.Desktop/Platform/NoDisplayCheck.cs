namespace Bramlot.Desktop.Platform;

/// <summary>Where nothing is checked before the window: nothing is held, and the screen's size is not known yet.</summary>
internal sealed class NoDisplayCheck : IDisplayHold
{
    public static readonly NoDisplayCheck Instance = new();

    private NoDisplayCheck()
    {
    }

    public (int Width, int Height)? ScreenSize => null;

    public void Dispose()
    {
    }
}
