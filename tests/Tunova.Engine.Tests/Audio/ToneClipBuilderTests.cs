/*
 * Checks the samples that ToneClipBuilder makes, their trip through WavEncoder and AudioDecoder,
 * and the length of a clip that SilentAudioDevice makes from a raw buffer. Builder calls chain:
 * AddTone takes start and duration in seconds, a frequency and an optional volume, and Build
 * returns the PcmAudio. At 8000 samples a second, times turn into round indices, so 1 s is sample
 * 8000.
 */
using Tunova.Audio;
using Tunova.Engine.Audio;

namespace Tunova.Engine.Tests.Audio;

public class ToneClipBuilderTests
{
    private const int RATE = 8000;

    [Fact]
    public void AMetronomeClipBeatsAtOneSecondOfEveryTwo()
    {
        var pcm = new ToneClipBuilder(2f, RATE).AddTone(1f, 0.1f, 1000f, 0.8f).Build();

        Assert.Equal(2f, pcm.Length);
        // The strict comparison below keeps the earliest of equally loud samples, so this finds
        // where the tone first peaks: between sample 8000 and 8080.
        int loudest = 0;
        for (int i = 1; i < pcm.Samples.Length; i++)
        {
            if (MathF.Abs(pcm.Samples[i]) > MathF.Abs(pcm.Samples[loudest]))
            {
                loudest = i;
            }
        }
        Assert.InRange(loudest / (float)RATE, 1f, 1.01f);
        Assert.All(pcm.Samples[..RATE], s => Assert.Equal(0f, s));
        // The tone covers samples 8000 to 8799, so silence must resume exactly at 8800.
        Assert.All(pcm.Samples[(int)(1.1f * RATE)..], s => Assert.Equal(0f, s));
        // The tone closes to silence instead of stopping on a click.
        Assert.InRange(MathF.Abs(pcm.Samples[(int)(1.1f * RATE) - 1]), 0f, 0.01f);
    }

    [Fact]
    public void OverlappingTonesAreClippedToFullScale()
    {
        // Two equal tones in phase add up to twice full scale, so the sum has to be cut to exactly
        // 1 and -1.
        var pcm = new ToneClipBuilder(0.1f, RATE).AddTone(0f, 0.1f, 100f, 1f).AddTone(0f, 0.1f, 100f, 1f).Build();

        Assert.Equal(1f, pcm.Samples.Max());
        Assert.Equal(-1f, pcm.Samples.Min());
    }

    [Fact]
    public void ACodeMadeClipSurvivesTheTripThroughWav()
    {
        var pcm = new ToneClipBuilder(0.5f, RATE).AddTone(0.1f, 0.2f, 440f).Build();

        var decoded = AudioDecoder.Decode(WavEncoder.Encode(pcm));

        Assert.True(decoded.Succeeded, decoded.Error);
        Assert.Equal(1, decoded.Value.Channels);
        Assert.Equal(RATE, decoded.Value.SampleRate);
        Assert.Equal(pcm.FrameCount, decoded.Value.FrameCount);
        for (int i = 0; i < pcm.Samples.Length; i++)
        {
            // The trip may round a sample, by at most 1/16384, which is two steps of a 16-bit
            // sample.
            Assert.InRange(decoded.Value.Samples[i] - pcm.Samples[i], -1f / 16384, 1f / 16384);
        }
    }

    [Fact]
    public void AClipMadeFromASampleBufferHasItsLength()
    {
        var device = new SilentAudioDevice();

        // 2 * 22050 values in two channels are 22050 frames, which at 44100 a second last 0.5 s.
        var clip = device.CreateClip(new PcmAudio(new float[2 * 22050], 2, 44100), "snd/button_click");

        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(AudioFormat.Wav, clip.Format);
    }
}
