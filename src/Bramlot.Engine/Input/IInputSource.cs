namespace Bramlot.Engine.Input;

/// <summary>
/// The backend's input devices. The engine calls <see cref="Poll"/> once at the start of every
/// frame; the source reports what happened since the last call through the <c>Report…</c>
/// methods of <see cref="InputState"/>: key and button events where the platform queues them
/// (so that quick taps are not lost), otherwise the current levels.
/// </summary>
public interface IInputSource
{
    /// <summary>Reports the devices' changes for the frame that is starting into <paramref name="state"/>.</summary>
    void Poll(InputState state);
}
