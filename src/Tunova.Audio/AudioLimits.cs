namespace Tunova.Audio;

/// <summary>
/// The ranges a clip's headers must lie in before anything is sized from them: buffers and analysis windows grow
/// with the sample rate and channels, so a forged header would otherwise ask for gigabytes from a small file.
/// </summary>
public static class AudioLimits
{
    /// <summary>Frames per second, at least: below this no music is left to hear or to chart.</summary>
    public const int MIN_SAMPLE_RATE = 8000;

    /// <summary>Frames per second, at most: the highest rate studio recordings use.</summary>
    public const int MAX_SAMPLE_RATE = 192000;

    public const int MAX_CHANNELS = 8;

    /// <summary>Why a header's shape cannot be taken, in words a player can read; null when it can.</summary>
    public static string? Refusal(AudioFormat format, long channels, long sampleRate)
    {
        var name = format switch
        {
            AudioFormat.Wav => "WAV",
            AudioFormat.Mp3 => "MP3",
            _ => format.ToString(),
        };
        if (channels is < 1 or > MAX_CHANNELS)
        {
            return $"The {name} file says it has {channels} channels; 1 to {MAX_CHANNELS} can be played.";
        }
        if (sampleRate is < MIN_SAMPLE_RATE or > MAX_SAMPLE_RATE)
        {
            return $"The {name} file says its sample rate is {sampleRate} Hz; {MIN_SAMPLE_RATE} to {MAX_SAMPLE_RATE} Hz can be played.";
        }
        return null;
    }
}
