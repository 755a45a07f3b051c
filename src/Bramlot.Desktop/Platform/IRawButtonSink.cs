namespace Bramlot.Desktop.Platform;

/// <summary>Receives the drained button events of an <see cref="IRawButtonSource"/> without allocating a delegate.</summary>
public interface IRawButtonSink
{
    /// <summary>Button <paramref name="button"/> (1 left, 2 middle, 3 right) went down (true) or up.</summary>
    void OnButton(int button, bool down);
}
