/*
 * Checks that audio of a recognised but undecodable kind is refused by name when it is opened, and
 * not reported as damaged. Each row of Unsupported holds a label for failure messages, the file's
 * first bytes and the name that the refusal must carry.
 */
using Tunova.Audio;

namespace Tunova.Engine.Tests.Audio;

public class UnsupportedAudioTests
{
    /// <summary>An Ogg stream's first page holding one packet, as an encoder writes its identification header.</summary>
    private static byte[] OggPage(byte[] packet)
    {
        // The packet must stay under 255 bytes: its size goes into one segment length byte, where
        // 255 would mean that the packet continues.
        byte[] header = [.. "OggS"u8, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, (byte)packet.Length];
        return [.. header, .. packet, .. new byte[64]];
    }

    /// <summary>
    /// The WAV rows differ by format tag. In the extensible header the codec is named in the
    /// sub-format field, so the last row checks that it is found there too.
    /// </summary>
    public static TheoryData<string, byte[], string> Unsupported => new()
    {
        { "Opus in Ogg", OggPage([.. "OpusHead"u8, 1, 2, 0x38, 1, 0x80, 0xBB, 0, 0, 0, 0, 0]), "Opus" },
        { "FLAC in Ogg", OggPage([0x7F, .. "FLAC"u8, 1, 0, 0, 1, .. "fLaC"u8]), "FLAC" },
        { "Speex in Ogg", OggPage([.. "Speex   1.2"u8, .. new byte[20]]), "Speex" },
        { "a FLAC file", [.. "fLaC"u8, 0, 0, 0, 0x22, .. new byte[40]], "FLAC" },
        { "an M4A file", [0, 0, 0, 0x20, .. "ftypM4A "u8, .. new byte[40]], "MP4 (AAC or ALAC)" },
        { "an AIFF file", [.. "FORM"u8, 0, 0, 0, 0x40, .. "AIFFCOMM"u8, .. new byte[40]], "AIFF" },
        { "an A-law WAV", WavFixture.Build(6, 1, 8000, 8, new byte[800]), "WAV A-law" },
        { "a µ-law WAV", WavFixture.Build(7, 1, 8000, 8, new byte[800]), "WAV µ-law" },
        { "an ADPCM WAV", WavFixture.Build(2, 1, 8000, 4, new byte[800]), "WAV ADPCM" },
        { "an A-law WAV in the extensible header", WavFixture.Build(6, 2, 8000, 8, new byte[800], extensible: true), "WAV A-law" },
    };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void AKnownKindThatCannotBeDecodedIsNamedAsUnsupportedNotDamaged(string what, byte[] bytes, string name)
    {
        var opened = AudioStreamReader.Open(bytes);

        Assert.False(opened.Succeeded, what);
        // Tells a kind refused from its header apart from other failures to open.
        Assert.True(opened.IsHeaderRefused, $"{what}: {opened.Error}");
        Assert.Equal(UnsupportedAudio.Refusal(name), opened.Error);
    }
}
