using Bramlot.Engine.Input;

namespace Bramlot.Desktop.Platform;

/// <summary>Receives the events <see cref="IRawButtonSource.Drain"/> hands over, without a delegate.</summary>
public interface IRawButtonSink
{
    /// <summary><paramref name="button"/> went down (true) or up (false).</summary>
    void OnButton(MouseButton button, bool down);
}
