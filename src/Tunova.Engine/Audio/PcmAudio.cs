using Tunova.Audio;
namespace Tunova.Engine.Audio;

/// <summary>
/// Decoded audio: interleaved float samples, nominally in [-1, 1], one frame holding one sample
/// per channel. Also the way to hand audio made by code to a device.
/// </summary>
public sealed class PcmAudio
{
    public PcmAudio(float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count must be a whole number of frames.", nameof(samples));
        }
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)FrameCount / SampleRate);

    public AudioClipInfo Info => new(AudioFormat.Wav, Channels, SampleRate, FrameCount);

    /// <summary>The samples as interleaved 16-bit integers, clipped to the 16-bit range.</summary>
    public short[] ToInt16()
    {
        var result = new short[Samples.Length];
        for (int i = 0; i < Samples.Length; i++)
        {
            result[i] = (short)MathF.Round(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
        }
        return result;
    }
}
