namespace Bramlot.Engine.Audio;

/// <summary>Where the engine's mixed sound goes.</summary>
public interface IAudioOutput
{
    /// <summary>Frames per second the output plays.</summary>
    int SampleRate { get; }

    /// <summary>False when there is no device: the game then runs silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Queues interleaved stereo samples in [-1, 1].</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);
}
