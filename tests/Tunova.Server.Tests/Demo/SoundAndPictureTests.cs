/*
 * Checks WAV output, preview cutting, tempo arithmetic and image blur on small inputs whose
 * results can be worked out by hand.
 */
using System.Buffers.Binary;
using Tunova.Server.Demo.Art;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Tests.Demo;

public sealed class SoundAndPictureTests
{
    [Fact]
    public void WavSamplesOutsideFullScaleAreClampedNotWrapped()
    {
        using var stream = new MemoryStream();
        WavWriter.Write(stream, [2f, -2f, 0.5f, 0f], 22050);

        var data = stream.ToArray();
        short[] samples = [.. Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(WavWriter.HEADER_BYTES + 2 * i)))];
        // Full scale is 32767 in both directions, so -2 gives -32767, and 0.5 gives 16383.5,
        // rounded to 16384.
        Assert.Equal([32767, -32767, 16384, 0], samples);
    }

    [Fact]
    public void PreviewFadesInAndOutAndStaysInsideTheAudio()
    {
        var samples = Enumerable.Repeat(1f, 1000).ToArray();

        // Ten seconds of sound at 100 samples a second. Five seconds from 8 would overrun, so the
        // cut must start earlier to stay full length.
        var excerpt = AudioExcerpt.Cut(samples, 100, 8, 5, 0.5);

        Assert.Equal(500, excerpt.Length);
        Assert.Equal(0, excerpt[0]);
        Assert.Equal(0, excerpt[^1]);
        Assert.Equal(1, excerpt[250]);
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
        tempo.Change(16, 160);

        // A beat lasts 0.5 seconds at 120 and 0.375 at 160, so beat 20 falls at 8 + 4 * 0.375 =
        // 9.5.
        Assert.Equal(seconds, tempo.SecondsAt(beat), 9);
    }

    [Fact]
    public void BlurSpreadsAPointAndKeepsItsLight()
    {
        var canvas = new Canvas(41, 41);
        // The point sits 20 pixels from the borders, leaving room for the blur to spread without
        // losing light.
        canvas[20, 20] = Rgb.White;

        var blurred = ImageBlur.Blur(canvas, 3);

        var total = 0f;
        for (var y = 0; y < 41; y++)
        {
            for (var x = 0; x < 41; x++)
            {
                total += blurred[x, y].R;
            }
        }
        Assert.Equal(1, total, 0.001);
        Assert.True(blurred[20, 20].R < 0.1f);
        Assert.True(blurred[25, 20].R > 0);
        Assert.Equal(blurred[17, 20], blurred[23, 20]);
    }
}
