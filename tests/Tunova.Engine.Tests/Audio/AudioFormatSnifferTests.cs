/*
 * Checks that the audio format is told from a clip's leading bytes and that bytes which cannot be
 * decoded give a failed result instead of an exception. The table of cases drives
 * AudioFormatSniffer alone; the other tests send bytes through both AudioDecoder.Decode and
 * ReadInfo, which have to agree on failing.
 */
using Tunova.Audio;
using Tunova.Engine.Audio;

namespace Tunova.Engine.Tests.Audio;

public class AudioFormatSnifferTests
{
    /// <summary>
    /// Each row holds a label, the bytes and the expected format. The rejected MPEG rows change one
    /// byte of the valid FF FB 90 64: F0 makes the bitrate index 15, 9C makes the sample rate index
    /// 3, and F9 makes the layer bits 0.
    /// </summary>
    public static TheoryData<string, byte[], AudioFormat> Cases => new()
    {
        { "RIFF/WAVE", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVEfmt "u8], AudioFormat.Wav },
        { "RIFF that is not WAVE", [.. "RIFF"u8, 0, 0, 0, 0, .. "AVI LIST"u8], AudioFormat.Unknown },
        { "Ogg page", [.. "OggS"u8, 0, 2, 0, 0], AudioFormat.Ogg },
        { "ID3v2 tag", [.. "ID3"u8, 4, 0, 0, 0, 0, 0, 0, 0xFF, 0xFB], AudioFormat.Mp3 },
        { "MPEG-1 layer III frame", [0xFF, 0xFB, 0x90, 0x64], AudioFormat.Mp3 },
        { "MPEG-2 layer III frame", [0xFF, 0xF3, 0x60, 0xC4], AudioFormat.Mp3 },
        { "sync with a reserved bitrate", [0xFF, 0xFB, 0xF0, 0x64], AudioFormat.Unknown },
        { "sync with a reserved sample rate", [0xFF, 0xFB, 0x9C, 0x64], AudioFormat.Unknown },
        { "sync with a reserved layer", [0xFF, 0xF9, 0x90, 0x64], AudioFormat.Unknown },
        { "an HTML error page", [.. "<!DOCTYPE html>"u8], AudioFormat.Unknown },
        { "a PNG picture", [0x89, .. "PNG"u8, 0x0D, 0x0A, 0x1A, 0x0A], AudioFormat.Unknown },
        { "too short for any header", [.. "Og"u8], AudioFormat.Unknown },
        { "empty", [], AudioFormat.Unknown },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SniffsTheContainerFromTheBytes(string what, byte[] bytes, AudioFormat expected)
    {
        // The label is the failure message, so a failing row can be told by name.
        Assert.True(expected == AudioFormatSniffer.Sniff(bytes), what);
    }

    [Theory]
    [InlineData(new byte[0], "The clip is empty.")]
    [InlineData(new byte[] { 0x3C, 0x68, 0x74, 0x6D, 0x6C, 0x3E }, "The clip is not WAV, Ogg Vorbis or MP3 audio.")]
    public void BytesThatAreNoAudioFailWithTheReason(byte[] bytes, string error)
    {
        var decoded = AudioDecoder.Decode(bytes);
        var info = AudioDecoder.ReadInfo(bytes);

        Assert.False(decoded.Succeeded);
        Assert.Equal(error, decoded.Error);
        Assert.Equal(error, info.Error);
    }

    [Theory]
    [InlineData(AudioFormat.Ogg)]
    [InlineData(AudioFormat.Mp3)]
    public void DamagedCompressedClipsFailInsteadOfThrowing(AudioFormat format)
    {
        // The head is enough for the sniffer to name the format, so the failure has to come from
        // that format's decoder, whose error carries the name.
        byte[] head = format == AudioFormat.Ogg ? [.. "OggS"u8] : [0xFF, 0xFB, 0x90, 0x64];
        // The cast keeps the low eight bits of i * 37, which gives the same junk on each run.
        var bytes = head.Concat(Enumerable.Range(0, 2000).Select(i => (byte)(i * 37))).ToArray();

        var decoded = AudioDecoder.Decode(bytes);
        var info = AudioDecoder.ReadInfo(bytes);

        Assert.False(decoded.Succeeded);
        Assert.False(info.Succeeded);
        Assert.Contains(format.ToString(), decoded.Error);
    }
}
