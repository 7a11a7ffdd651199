using Tunova.Audio;
namespace Tunova.Engine.Audio;

/// <summary>
/// The sound output: makes clips and players and steps them once per frame. Every member runs
/// on the frame thread. A silent device stands in where no sound device exists. It is a frame
/// ticker: its <see cref="IFrameTicker.Update"/> advances mixer blends and players by the frame's
/// duration, and must run every frame, loading screens included, or streams run dry; add the
/// device itself to <see cref="FrameLoop.Tickers"/>.
/// </summary>
public interface IAudioDevice : IDisposable, IFrameTicker
{
    /// <summary>Short name for the log ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>What the device runs on, for the log (backend, format, sample rate).</summary>
    string Description { get; }

    /// <summary>False for the silent device, which keeps positions by the clock only.</summary>
    bool IsReal { get; }

    /// <summary>
    /// Seconds between a sample leaving a player and its being heard, as the sound system reports it now (the
    /// server's stream latency, or the device's buffer); players' positions already have it taken off, so they say
    /// what is heard. 0 for the silent device. What no device reports (speakers, wireless links) is not in it.
    /// </summary>
    float OutputLatency { get; }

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
}
