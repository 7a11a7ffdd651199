namespace Tunova.Audio;

/// <summary>A header whose values lie outside <see cref="AudioLimits"/> or the encodings supported: refused before decoding.</summary>
public sealed class AudioHeaderException(string message) : Exception(message)
{
    /// <summary>Throws when <see cref="AudioLimits.Refusal"/> finds the shape out of range.</summary>
    public static void ThrowIfOutOfRange(AudioFormat format, long channels, long sampleRate)
    {
        if (AudioLimits.Refusal(format, channels, sampleRate) is { } refusal)
        {
            throw new AudioHeaderException(refusal);
        }
    }
}
