/*
 * Checks the sound side of the demo generator on tiny inputs: sample conversion, preview cutting
 * and beat times.
 */
using System.Buffers.Binary;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Tests.Demo;

public sealed class SoundTests
{
    [Fact]
    public void WavSamplesOutsideFullScaleAreClampedNotWrapped()
    {
        using var stream = new MemoryStream();
        WavWriter.Write(stream, [2f, -2f, 0.5f, 0f], 22050);

        var data = stream.ToArray();
        // Samples are two bytes each, so sample i starts 2 * i bytes after the header.
        short[] samples = [.. Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(WavWriter.HEADER_BYTES + 2 * i)))];
        Assert.Equal([32767, -32767, 16384, 0], samples);
    }

    [Fact]
    public void PreviewFadesInAndOutAndStaysInsideTheAudio()
    {
        var samples = Enumerable.Repeat(1f, 1000).ToArray();

        var excerpt = AudioExcerpt.Cut(samples, 100, 8, 5, 0.5);

        Assert.Equal(500, excerpt.Length);
        Assert.Equal(0, excerpt[0]);
        Assert.Equal(0, excerpt[^1]);
        Assert.Equal(1, excerpt[250]);
        // The fade of 0.5 seconds covers 50 samples, so index 25 is halfway up and index 250 is
        // untouched.
        Assert.True(excerpt[25] is > 0 and < 1);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 4)]
    [InlineData(16, 8)]
    [InlineData(20, 9.5)]
    public void TempoChangesMoveLaterBeats(double beat, double seconds)
    {
        var tempo = new TempoMap(120);
        // Beats up to 16 keep their times, and only later ones move.
        tempo.Change(16, 160);

        Assert.Equal(seconds, tempo.SecondsAt(beat), 9);
    }
}
