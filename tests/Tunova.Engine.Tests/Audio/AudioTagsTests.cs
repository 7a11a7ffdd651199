/*
 * Checks that AudioTags.ReadTitle finds the title in an ID3v2 tag and gives null where there is
 * none to read. Tagged builds small tags by hand for the table of cases, and sox encodes the Ogg
 * stream.
 */
using System.Text;
using Tunova.Audio;

namespace Tunova.Engine.Tests.Audio;

public class AudioTagsTests
{
    /// <summary>An ID3v2 tag of one title frame in the given text encoding, before the first bytes of an MPEG frame.</summary>
    private static byte[] Tagged(int version, byte encoding, byte[] text)
    {
        // Both sizes are written into a single byte, and the tag header's size has only seven bits
        // per byte. The frame therefore has to stay under 128 bytes, which leaves at most 116 for
        // the text.
        byte[] body = [encoding, .. text];
        byte[] frame = [.. "TIT2"u8, 0, 0, 0, (byte)body.Length, 0, 0, .. body];
        byte[] header = [.. "ID3"u8, (byte)version, 0, 0, 0, 0, 0, (byte)frame.Length];
        return [.. header, .. frame, 0xFF, 0xFB, 0x90, 0x64];
    }

    /// <summary>
    /// The overlong frame claims 90 bytes inside a tag of 12, so its title must not be read.
    /// </summary>
    public static TheoryData<string, byte[], string?> Titles => new()
    {
        { "Latin-1 in ID3v2.3", Tagged(3, 0, Encoding.Latin1.GetBytes("Café\0")), "Café" },
        { "UTF-16 with a byte order mark", Tagged(3, 1, [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("夜の歌")]), "夜の歌" },
        { "UTF-8 in ID3v2.4", Tagged(4, 3, Encoding.UTF8.GetBytes("Night Song")), "Night Song" },
        { "a frame longer than its tag", [.. "ID3"u8, 3, 0, 0, 0, 0, 0, 12, .. "TIT2"u8, 0, 0, 0, 90, 0, 0, 0, 65], null },
        { "a WAV file, which has no tag we read", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8], null },
        { "no audio at all", Encoding.UTF8.GetBytes("plain text"), null },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void ReadsTheTitleOfAnId3TagOrNone(string why, byte[] bytes, string? title)
    {
        Assert.True(title == AudioTags.ReadTitle(bytes), why);
    }

    [SoxFact]
    public void AnOggStreamWithoutCommentsHasNoTitle()
    {
        Assert.Null(AudioTags.ReadTitle(Sox.Tone(".ogg", 0.5f, 44100, 2, 441f)));
    }
}
