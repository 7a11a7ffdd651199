using Tunova.Audio;
namespace Tunova.Engine.Audio;

/// <summary>The shape of a clip's audio: container, channels, sample rate and length in frames.</summary>
public sealed record AudioClipInfo(AudioFormat Format, int Channels, int SampleRate, long FrameCount)
{
    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)FrameCount / SampleRate);
}
