using Tunova.Audio;
namespace Tunova.Engine.Audio;

/// <summary>
/// Audio loaded into a device, ready for its players. Frame thread only. Disposing releases the
/// audio data; players holding the clip stop and let go of it first.
/// </summary>
public interface IAudioClip : IDisposable
{
    /// <summary>Name for the log (a resource path or an address).</summary>
    string Name { get; }

    AudioFormat Format { get; }

    /// <summary>Length in seconds.</summary>
    float Length { get; }

    int Channels { get; }

    int SampleRate { get; }

    bool IsDisposed { get; }

    /// <summary>Raised once, just before the clip releases its data.</summary>
    event EventHandler? Unloading;
}
