namespace Bramlot.Engine.Input;

/// <summary>The backend's input devices; polled once at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Reads the devices' state for the frame that is starting.</summary>
    void Poll();
}
