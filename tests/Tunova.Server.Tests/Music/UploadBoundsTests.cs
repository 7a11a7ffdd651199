using System.Buffers.Binary;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Audio;
using Tunova.Core.Tests.Ingame;
using Tunova.Engine.Tests.Audio;
using Tunova.Server.Music;
using static Tunova.Server.Tests.Music.Uploads;

namespace Tunova.Server.Tests.Music;

/// <summary>
/// What an upload may cost before it is refused: headers out of range are refused by name, clips too short say so,
/// and whatever the header says, one analysis allocates a bounded amount (measured on this thread).
/// </summary>
public sealed class UploadBoundsTests
{
    /// <summary>Allocated by one analysis of a fixture of a few hundred kilobytes, header mutated or not.</summary>
    private const long MAX_ALLOCATED = 48L * 1024 * 1024;

    private const int ROUNDS = 40;

    private static (string? Message, long Allocated) Analyse(byte[] bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = MusicAnalyser.Run(new MemoryStream(bytes), MusicAnalyser.Allowance.Whole, (_, _) => { }, NullLogger.Instance, "test");
        return (result.Message, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public static TheoryData<string, Func<byte[]>, string> Probes => new()
    {
        { "a WAV at 4 294 967 295 Hz", () => WavWithRate(ClickTrack(12), uint.MaxValue), AudioLimits.Refusal(AudioFormat.Wav, 1, uint.MaxValue)! },
        { "an Ogg at 2 147 483 647 Hz", () => OggWithRate(Sox.Tone(".ogg", 12, 22050, 1, 440), int.MaxValue), AudioLimits.Refusal(AudioFormat.Ogg, 1, int.MaxValue)! },
        { "a WAV of 200 channels", () => WavWithChannels(ClickTrack(12), 200), AudioLimits.Refusal(AudioFormat.Wav, 200, 44100)! },
        { "a WAV at 4 kHz", () => WavWithRate(ClickTrack(12), 4000), AudioLimits.Refusal(AudioFormat.Wav, 1, 4000)! },
        { "a one-second Ogg", () => Sox.Tone(".ogg", 1, 44100, 2, 440), MusicAnalyser.MESSAGE_TOO_SHORT },
        { "a 2.3-second WAV", () => ClickTrack(2.3), MusicAnalyser.MESSAGE_TOO_SHORT },
        { "a one-second MP3", () => Sox.Tone(".mp3", 1, 44100, 2, 440), MusicAnalyser.MESSAGE_TOO_SHORT },
    };

    [SoxTheory]
    [MemberData(nameof(Probes))]
    public void AHostileOrTooShortFileIsRefusedByNameWithinTheBound(string why, Func<byte[]> file, string message)
    {

        var (refusal, allocated) = Analyse(file());

        Assert.Equal(message, refusal);
        Assert.True(allocated < MAX_ALLOCATED, $"{why}: {allocated} bytes");
    }

    [SoxTheory]
    [InlineData("wav", 1)]
    [InlineData("wav", 2)]
    [InlineData("ogg", 1)]
    [InlineData("ogg", 2)]
    [InlineData("mp3", 1)]
    [InlineData("mp3", 2)]
    public void MutatedHeadersAreChartedOrRefusedWithinTheBound(string format, int seed)
    {
        var valid = format == "wav" ? Wav(new float[11 * RATE]) : Sox.Tone("." + format, 11, 22050, 2, 440);
        var random = new Random(seed);
        // The headers: the WAV's chunks, the Ogg's identification page, the MP3's first frames.
        var head = Math.Min(valid.Length, 128);
        for (var round = 0; round < ROUNDS; round++)
        {
            byte[] bytes = [.. OutsideBytesFuzzTests.Mutate(random, valid[..head]), .. valid[head..]];

            var (_, allocated) = Analyse(bytes);

            Assert.True(allocated < MAX_ALLOCATED, $"round {round}: {allocated} bytes");
        }
    }

    private static byte[] WavWithChannels(byte[] wav, ushort channels)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(22), channels);
        return wav;
    }

    /// <summary>The Ogg with its identification header's rate replaced and its first page's checksum made again.</summary>
    private static byte[] OggWithRate(byte[] ogg, int rate)
    {
        int segments = ogg[26];
        var packet = 27 + segments;
        // Packet type 1, "vorbis", a 4-byte version and the channel count come before the rate.
        BinaryPrimitives.WriteInt32LittleEndian(ogg.AsSpan(packet + 12), rate);
        var length = packet;
        for (var i = 0; i < segments; i++) length += ogg[27 + i];
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(22), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(22), OggCrc(ogg.AsSpan(0, length)));
        return ogg;
    }

    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        foreach (var b in page)
        {
            crc ^= (uint)b << 24;
            for (var bit = 0; bit < 8; bit++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }
}
