namespace Tunova.Audio;

/// <summary>
/// Finds a clip's container from its first bytes. Download addresses and file names say nothing
/// reliable about the bytes behind them, so they are never consulted.
/// </summary>
public static class AudioFormatSniffer
{
    public static AudioFormat Sniff(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return AudioFormat.Wav;
        }
        if (bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8))
        {
            return AudioFormat.Ogg;
        }
        if (bytes.Length >= 10 && bytes[..3].SequenceEqual("ID3"u8))
        {
            return AudioFormat.Mp3;
        }
        return IsMpegFrameHeader(bytes) ? AudioFormat.Mp3 : AudioFormat.Unknown;
    }

    /// <summary>The raylib file type of a format, with its dot (".wav"), or null for <see cref="AudioFormat.Unknown"/>.</summary>
    public static string? FileType(AudioFormat format) => format switch
    {
        AudioFormat.Wav => ".wav",
        AudioFormat.Ogg => ".ogg",
        AudioFormat.Mp3 => ".mp3",
        _ => null,
    };

    // An MPEG audio frame starts with 11 set sync bits followed by a version, a layer, a bitrate
    // and a sample rate, each of which has one reserved value that no real frame uses.
    private static bool IsMpegFrameHeader(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 4 || bytes[0] != 0xFF || (bytes[1] & 0xE0) != 0xE0)
        {
            return false;
        }
        int version = (bytes[1] >> 3) & 0x3;
        int layer = (bytes[1] >> 1) & 0x3;
        int bitrate = bytes[2] >> 4;
        int sampleRate = (bytes[2] >> 2) & 0x3;
        return version != 1 && layer != 0 && bitrate != 0xF && sampleRate != 0x3;
    }
}
