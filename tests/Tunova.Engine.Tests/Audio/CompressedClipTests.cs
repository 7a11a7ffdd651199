/*
 * Checks that the audio decoder and the streaming reader handle Ogg and MP3 tones which Sox
 * encodes while the test runs, so the tests depend on it. Each test builds its bytes, decodes or
 * opens them, and compares rate, channels, length or frame count with what was encoded or with a
 * second way of reading the same bytes. Lengths are held to ranges because the codecs and cuts do
 * not keep them exact. Pitch is judged by counting zero crossings.
 */
using Tunova.Audio;
using Tunova.Engine.Audio;

namespace Tunova.Engine.Tests.Audio;

public class CompressedClipTests
{
    [SoxTheory]
    [InlineData(".ogg", 44100, 2)]
    [InlineData(".ogg", 22050, 1)]
    [InlineData(".mp3", 44100, 2)]
    [InlineData(".mp3", 22050, 1)]
    public void DecodesTheToneThatWasEncoded(string extension, int sampleRate, int channels)
    {
        var bytes = Sox.Tone(extension, 0.5f, sampleRate, channels, 441f);

        var decoded = AudioDecoder.Decode(bytes);
        var info = AudioDecoder.ReadInfo(bytes);

        Assert.True(decoded.Succeeded, decoded.Error);
        var pcm = decoded.Value;
        Assert.Equal(sampleRate, pcm.SampleRate);
        Assert.Equal(channels, pcm.Channels);
        // MP3 frames add encoder delay and padding around the 0.5 s.
        Assert.InRange(pcm.Length, 0.5f, 0.6f);
        // A sine crosses zero twice a cycle, so 441 Hz gives about 882 crossings a second, and
        // half of that must lie within 11 Hz of the tone.
        Assert.InRange(CrossingsPerSecond(pcm) / 2f, 430f, 452f);
        Assert.True(info.Succeeded, info.Error);
        Assert.Equal(pcm.Channels, info.Value.Channels);
        Assert.InRange(info.Value.Length, 0.5f, 0.6f);
    }

    [SoxFact]
    public void AnMp3BehindAnId3TagIsSniffedAndDecoded()
    {
        var bytes = Sox.WithId3Tag(Sox.Tone(".mp3", 0.5f, 44100, 2, 441f));

        var decoded = AudioDecoder.Decode(bytes);

        Assert.Equal(AudioFormat.Mp3, AudioFormatSniffer.Sniff(bytes));
        Assert.True(decoded.Succeeded, decoded.Error);
        Assert.InRange(decoded.Value.Length, 0.5f, 0.6f);
    }

    [SoxTheory]
    [InlineData(".mp3", 1)]
    [InlineData(".ogg", 2)]
    public void AReaderThatPrefersMonoGetsItWhereTheCodecMixesAndAllTheFramesEitherWay(string extension, int channels)
    {
        var bytes = Sox.Tone(extension, 2f, 44100, 2, 441f);
        using var stereo = AudioStreamReader.Open(bytes).Value!;
        using var file = new MemoryStream(bytes);
        using var mono = AudioStreamReader.Open(file, preferMono: true).Value!;

        // Mono is a preference, not a guarantee: the stereo MP3 comes out with one channel, while
        // the Ogg keeps its two.
        Assert.Equal(channels, mono.Channels);
        Assert.Equal(stereo.DeclaredFrameCount, mono.DeclaredFrameCount);
        Assert.Equal(Frames(stereo), Frames(mono));
    }

    private static long Frames(AudioStreamReader reader)
    {
        var block = new float[4096];
        long frames = 0;
        int read;
        while ((read = reader.Read(block, 0, block.Length)) > 0)
        {
            // Read counts single values across the channels, so a full block is 2048 stereo frames
            // but 4096 mono ones; dividing makes the two readers comparable.
            frames += read / reader.Channels;
        }
        return frames;
    }

    [SoxTheory]
    [InlineData(".ogg")]
    [InlineData(".mp3")]
    public void ACutDownloadDecodesWhatArrivedAndAHeaderAloneFails(string extension)
    {
        // Long enough that half the file holds whole audio pages after the codec's set-up headers.
        var bytes = Sox.Tone(extension, 8f, 44100, 2, 441f);

        var headOnly = AudioDecoder.Decode(bytes[..40]);
        var half = AudioDecoder.Decode(bytes[..(bytes.Length / 2)]);
        // The end of a cut stream is missing, so its length must be found without it.
        var halfInfo = AudioDecoder.ReadInfo(bytes[..(bytes.Length / 2)]);

        Assert.False(headOnly.Succeeded);
        Assert.True(half.Succeeded, half.Error);
        Assert.InRange(half.Value.Length, 1f, 7.9f);
        Assert.True(halfInfo.Succeeded, halfInfo.Error);
        // The length reported without a full decode must agree with what the decoder really got
        // from the same half, within 50 ms.
        Assert.InRange(halfInfo.Value.Length, half.Value.Length - 0.05f, half.Value.Length + 0.05f);
    }

    // Zero crossings of the first channel, a robust measure of a pure tone's frequency, counted
    // away from the ends, where MP3 adds near-silent frames whose noise crosses zero at random.
    private static float CrossingsPerSecond(PcmAudio pcm)
    {
        // At 44.1 kHz this spans frames 4410 to 17640, 0.3 s with about 265 crossings, so one
        // miscounted crossing moves the frequency by less than 2 Hz.
        int first = (int)(0.1f * pcm.SampleRate);
        int last = (int)(0.4f * pcm.SampleRate);
        int crossings = 0;
        for (int frame = first + 1; frame < last; frame++)
        {
            if (MathF.Sign(pcm.Samples[frame * pcm.Channels]) != MathF.Sign(pcm.Samples[(frame - 1) * pcm.Channels]))
            {
                crossings++;
            }
        }
        return crossings / ((last - first) / (float)pcm.SampleRate);
    }
}
