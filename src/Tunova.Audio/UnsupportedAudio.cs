namespace Tunova.Audio;

/// <summary>
/// Names the audio a file holds when it is a known kind that cannot be decoded here, so the player is told the file is
/// of an unsupported kind rather than damaged. Found from the first bytes alone, as the supported containers are.
/// </summary>
public static class UnsupportedAudio
{
    /// <summary>Bytes to look at: enough for an Ogg stream's first packet.</summary>
    public const int HEAD_BYTES = 64;

    /// <summary>The player's words for an unsupported kind; {0} is its name.</summary>
    public const string MESSAGE = "This file holds {0} audio, which is not supported; MP3, Ogg Vorbis and PCM WAV files can be played.";

    /// <summary>The refusal for a kind, in a player's words.</summary>
    public static string Refusal(string name) => string.Format(System.Globalization.CultureInfo.InvariantCulture, MESSAGE, name);

    /// <summary>The name of the unsupported kind the bytes start, or null when they start a supported one or nothing known.</summary>
    public static string? Name(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 4 && head[..4].SequenceEqual("fLaC"u8))
        {
            return "FLAC";
        }

        if (head.Length >= 12 && head.Slice(4, 4).SequenceEqual("ftyp"u8))
        {
            return "MP4 (AAC or ALAC)";
        }

        if (head.Length >= 12 && head[..4].SequenceEqual("FORM"u8) && (head.Slice(8, 4).SequenceEqual("AIFF"u8) || head.Slice(8, 4).SequenceEqual("AIFC"u8)))
        {
            return "AIFF";
        }

        if (head.Length >= 4 && head[..4].SequenceEqual((ReadOnlySpan<byte>)[0x30, 0x26, 0xB2, 0x75]))
        {
            return "Windows Media";
        }

        return head.Length >= 4 && head[..4].SequenceEqual("OggS"u8) ? OggCodec(head) : null;
    }

    /// <summary>The codec named by an Ogg stream's first packet, when it is not Vorbis.</summary>
    private static string? OggCodec(ReadOnlySpan<byte> head)
    {
        // A page header is 27 bytes and its segment table; the first packet follows.
        if (head.Length < 27 || head.Length < 27 + head[26])
        {
            return null;
        }

        var packet = head[(27 + head[26])..];
        return packet switch
        {
            _ when packet.StartsWith("OpusHead"u8) => "Opus",
            _ when packet.Length >= 5 && packet[0] == 0x7F && packet[1..5].SequenceEqual("FLAC"u8) => "FLAC",
            _ when packet.StartsWith("Speex   "u8) => "Speex",
            _ when packet.Length >= 7 && packet[0] == 0x80 && packet[1..7].SequenceEqual("theora"u8) => "Theora video",
            _ => null,
        };
    }

    /// <summary>The name of a WAV encoding that cannot be decoded, by its format tag.</summary>
    public static string WavEncoding(ushort formatTag, int bits) => formatTag switch
    {
        1 => $"{bits}-bit PCM",
        2 or 0x11 => "ADPCM",
        6 => "A-law",
        7 => "µ-law",
        0x50 or 0x55 => "MPEG",
        _ => $"encoding {formatTag}",
    };
}
