/*
 * Checks how WAV bytes become float samples, and how files that are out of order, cut short or
 * unusable are treated. WavFixture builds each file from a format tag, channel count, sample rate,
 * bit depth and raw data, and some tests then slice or reorder its bytes. AudioDecoder.Decode
 * gives the samples, while ReadInfo gives the format and length; where a test calls both, they
 * have to agree.
 */
using Tunova.Audio;
using Tunova.Engine.Audio;

namespace Tunova.Engine.Tests.Audio;

public class WavDecoderTests
{
    // Each fixture holds the samples -1, 0 and one step below full scale, in the format's own bytes.
    public static TheoryData<string, ushort, int, byte[], bool, float[]> Formats => new()
    {
        { "8-bit unsigned", 1, 8, [0x00, 0x80, 0xFF], false, [-1f, 0f, 127f / 128f] },
        { "16-bit", 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F], false, [-1f, 0f, 32767f / 32768f] },
        { "24-bit", 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0x7F], false, [-1f, 0f, 8388607f / 8388608f] },
        { "24-bit extensible", 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0x7F], true, [-1f, 0f, 8388607f / 8388608f] },
        { "32-bit integer", 1, 32, [0, 0, 0, 0x80, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F], false, [-1f, 0f, 2147483647f / 2147483648f] },
        { "32-bit float", 3, 32, [.. BitConverter.GetBytes(-1f), .. BitConverter.GetBytes(0f), .. BitConverter.GetBytes(0.25f)], false, [-1f, 0f, 0.25f] },
        { "64-bit float", 3, 64, [.. BitConverter.GetBytes(-1d), .. BitConverter.GetBytes(0d), .. BitConverter.GetBytes(0.25d)], false, [-1f, 0f, 0.25f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void DecodesEachSampleFormat(string what, ushort formatTag, int bits, byte[] data, bool extensible, float[] expected)
    {
        var bytes = WavFixture.Build(formatTag, 1, 8000, bits, data, extensible);

        var result = AudioDecoder.Decode(bytes);

        Assert.True(result.Succeeded, $"{what}: {result.Error}");
        // Compared without a tolerance, as dividing by a power of two is exact in a float. For the
        // 32-bit integer row 2147483647f itself rounds to 2147483648f, so the expected top sample
        // is exactly 1.
        Assert.Equal(expected, result.Value.Samples);
        Assert.Equal(8000, result.Value.SampleRate);
    }

    [Fact]
    public void KeepsStereoInterleavedAndMeasuresTheLength()
    {
        // Four stereo frames of 16-bit samples: left rises, right falls.
        short[] samples = [0, 0, 8192, -8192, 16384, -16384, 24576, -24576];
        var data = samples.SelectMany(s => BitConverter.GetBytes(s)).ToArray();
        var bytes = WavFixture.Build(1, 2, 8000, 16, data);

        var decoded = AudioDecoder.Decode(bytes);
        var info = AudioDecoder.ReadInfo(bytes);

        Assert.True(decoded.Succeeded, decoded.Error);
        Assert.Equal(2, decoded.Value.Channels);
        Assert.Equal(4, decoded.Value.FrameCount);
        // 16-bit values are divided by 32768, so 8192 gives 0.25; a swap of the channels would
        // show as flipped signs.
        Assert.Equal([0f, 0f, 0.25f, -0.25f, 0.5f, -0.5f, 0.75f, -0.75f], decoded.Value.Samples);
        Assert.True(info.Succeeded, info.Error);
        Assert.Equal(new AudioClipInfo(AudioFormat.Wav, 2, 8000, 4), info.Value);
        // 4 frames at 8000 Hz last 0.0005 s; counting the 8 samples instead would give twice that.
        Assert.Equal(0.0005f, info.Value.Length);
    }

    [Fact]
    public void StepsOverOddSizedChunksBeforeTheData()
    {
        // RIFF pads a chunk of odd size to an even one, so 4 bytes must be skipped for these 3.
        // Without the pad byte the search for the data chunk would start one byte early.
        var bytes = WavFixture.Build(1, 1, 8000, 8, [0x80, 0xC0], chunkBeforeData: [1, 2, 3]);

        var result = AudioDecoder.Decode(bytes);

        Assert.True(result.Succeeded, result.Error);
        // 8-bit samples are centred on 128: 0x80 gives 0, and 0xC0 gives (192 - 128) / 128 = 0.5.
        Assert.Equal([0f, 0.5f], result.Value.Samples);
    }

    [Fact]
    public void AFormatChunkAfterTheSamplesIsFoundAndTheSamplesRead()
    {
        // The format chunk takes bytes 12 to 36 and the data chunk the rest, which the slices
        // below rely on. Two data bytes are an even size, so no pad byte is needed between the
        // swapped chunks.
        var inOrder = WavFixture.Build(1, 1, 8000, 8, [0x80, 0xC0]);
        // RIFF header, then the data chunk, then the 24-byte format chunk.
        byte[] bytes = [.. inOrder[..12], .. inOrder[36..], .. inOrder[12..36]];

        var result = AudioDecoder.Decode(bytes);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal([0f, 0.5f], result.Value.Samples);
    }

    [Fact]
    public void ATruncatedFileGivesTheWholeFramesThatArrived()
    {
        // Stereo 16-bit: 3 frames announced, 1.5 frames present.
        var full = WavFixture.Build(1, 2, 8000, 16, new byte[12]);
        // Leaves 6 of the 12 data bytes while the header still announces 12. At 4 bytes a frame
        // that is one whole frame, and the left-over half is dropped.
        var truncated = full[..^6];

        var result = AudioDecoder.Decode(truncated);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(1, result.Value.FrameCount);
    }

    /// <summary>
    /// Each row pairs a file with a part of the expected error. Cutting at byte 36 keeps the format
    /// chunk and removes the data chunk; the last row is a bare RIFF header with no chunks at all.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "ADPCM", WavFixture.Build(2, 1, 8000, 4, [1, 2, 3, 4]), "not supported" },
        { "12-bit PCM", WavFixture.Build(1, 1, 8000, 12, [1, 2, 3]), "not supported" },
        { "no channels", WavFixture.Build(1, 0, 8000, 16, [1, 2]), "0 channels" },
        { "a forged sample rate", WavFixture.Build(1, 1, int.MaxValue, 16, [1, 2]), "2147483647 Hz" },
        { "a rate too low to hold music", WavFixture.Build(1, 1, 4, 16, [1, 2]), "4 Hz" },
        { "no samples", WavFixture.Build(1, 1, 8000, 16, []), "no audio samples" },
        { "no data chunk", WavFixture.Build(1, 1, 8000, 16, [1, 2])[..36], "no data chunk" },
        { "no format chunk", [.. "RIFF"u8, 4, 0, 0, 0, .. "WAVE"u8], "no format chunk" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void UnusableFilesFailWithTheReason(string what, byte[] bytes, string reason)
    {
        var decoded = AudioDecoder.Decode(bytes);
        // ReadInfo has to refuse the file for the same reason, so that a clip is not described
        // first and then found unusable.
        var info = AudioDecoder.ReadInfo(bytes);

        Assert.False(decoded.Succeeded, what);
        Assert.Contains(reason, decoded.Error);
        Assert.Contains(reason, info.Error);
    }
}
