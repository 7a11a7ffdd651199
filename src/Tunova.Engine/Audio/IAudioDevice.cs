namespace Tunova.Engine.Audio;

/// <summary>
/// The sound output: makes clips and players and steps them once per frame. Every member runs
/// on the frame thread. A silent device stands in where no sound device exists.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Short name for the log ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>What the device runs on, for the log (backend, format, sample rate).</summary>
    string Description { get; }

    /// <summary>False for the silent device, which keeps positions by the clock only.</summary>
    bool IsReal { get; }

    AudioMixer Mixer { get; }

    /// <summary>A new player routed to <paramref name="group"/>; dispose it when done.</summary>
    IAudioPlayer CreatePlayer(AudioGroup group, string name);

    /// <summary>
    /// Loads a clip from downloaded or stored bytes, whatever their container (sniffed, never
    /// guessed from an address). Bytes that do not decode give a failed result with the reason.
    /// </summary>
    AudioResult<IAudioClip> LoadClip(byte[] bytes, string name);

    /// <summary>A clip of audio made by code.</summary>
    IAudioClip CreateClip(PcmAudio pcm, string name);

    /// <summary>
    /// Advances mixer blends and players by the frame's duration in seconds; call it every frame,
    /// loading screens included, or streams run dry.
    /// </summary>
    void Update(float elapsedTime);
}
