/*
 * Checks the signal stages against answers that can be worked out independently. The transform is
 * compared with a directly summed Fourier series, the resampler with the level and pitch of pure
 * tones, and the detector with a click track whose length and click count are known. Resampler and
 * detector are fed block by block, so state carried from one push to the next is exercised too.
 */
using Tunova.Server.Charting;

namespace Tunova.Server.Tests.Charting;

/// <summary>The stages before the onsets: the transform, the change of rate and the memory they keep.</summary>
public sealed class FrontEndTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(64)]
    [InlineData(1024)]
    public void TheRealTransformMatchesTheDefinition(int size)
    {
        // Seeding with the size gives each case the same samples on every run, so a failure can be
        // repeated.
        var random = new Random(size);
        var samples = Enumerable.Range(0, size).Select(_ => (float)(random.NextDouble() * 2 - 1)).ToArray();
        var fft = new RealFft(size);
        var real = new float[fft.Bins];
        var imaginary = new float[fft.Bins];

        fft.Forward(samples, real, imaginary);

        for (var k = 0; k < fft.Bins; k++)
        {
            double re = 0, im = 0;
            for (var n = 0; n < size; n++)
            {
                // The expected sums are unscaled, with no division by size, and the imaginary part
                // is subtracted, as in a forward transform with a negative exponent.
                re += samples[n] * Math.Cos(2 * Math.PI * k * n / size);
                im -= samples[n] * Math.Sin(2 * Math.PI * k * n / size);
            }

            // The tolerance grows with the square root of the size, as the bins of random input
            // do: 0.002 for 4 samples, 0.032 for 1024.
            Assert.Equal(re, real[k], 1e-3 * Math.Sqrt(size));
            Assert.Equal(im, imaginary[k], 1e-3 * Math.Sqrt(size));
        }
    }

    public static TheoryData<string, int, double, double> Tones => new()
    {
        { "a 1 kHz tone from 48 kHz keeps its pitch and level", 48000, 1000, 1 },
        { "a 1 kHz tone from 96 kHz keeps its pitch and level", 96000, 1000, 1 },
        { "a 1 kHz tone from 8 kHz, raised in rate, keeps them", 8000, 1000, 1 },
        { "a 15 kHz tone from 48 kHz is cut, not folded down to 7 kHz", 48000, 15000, 0 },
    };

    [Theory]
    [MemberData(nameof(Tones))]
    public void TheResamplerKeepsTheBandBelowTheNewHalfRateAndCutsTheRest(string why, int rate, double frequency, double level)
    {
        var resampler = new Resampler(rate, OnsetDetector.ANALYSIS_RATE);
        var output = new List<float>();
        var input = Enumerable.Range(0, rate).Select(i => (float)Math.Sin(2 * Math.PI * frequency * i / rate)).ToArray();
        foreach (var block in input.Chunk(1000))
        {
            output.AddRange(resampler.Push(block).ToArray());
        }

        output.AddRange(resampler.Finish().ToArray());

        // The input lasts exactly one second, so the output count must equal the new rate once
        // Finish has given up the remainder.
        Assert.Equal(OnsetDetector.ANALYSIS_RATE, output.Count);
        // The middle half, past the filter's reach at either end.
        var middle = output.Skip(output.Count / 4).Take(output.Count / 2).ToList();
        // A sine's RMS is its amplitude over √2, so multiplying by √2 brings a full-scale tone
        // back to 1.
        var rms = Math.Sqrt(middle.Average(s => s * s)) * Math.Sqrt(2);
        Assert.True(Math.Abs(rms - level) < 0.05, $"{why}: level {rms:0.000}");
        if (level > 0)
        {
            // Each cycle crosses zero upwards once, so half a second of 1 kHz gives about 500; two
            // either way allows for the cut ends.
            var crossings = middle.Zip(middle.Skip(1)).Count(p => p.First < 0 && p.Second >= 0);
            Assert.True(Math.Abs(crossings - frequency / 2) <= 2, $"{why}: {crossings} cycles in half a second");
        }
    }

    [Fact]
    public void TheDetectorHoldsOneValueAFrameNotTheAudio()
    {
        // Five minutes at 96 kHz: 115 MB of samples if they were kept.
        const int rate = 96000;
        var detector = new OnsetDetector(rate);
        var block = new float[16384];
        // Read after the input block exists, so the difference counts what this thread allocates
        // from here on, including memory already collected.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (long at = 0; at < 300L * rate; at += block.Length)
        {
            for (var i = 0; i < block.Length; i++)
            {
                // A click every half second.
                block[i] = (at + i) % (rate / 2) < 200 ? 0.5f : 0f;
            }

            detector.Push(block);
        }

        var last = detector.FrameSeconds(detector.Flux.Count - 1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(last, 299.9, 300.1);
        Assert.True(allocated < 8 * 1024 * 1024, $"{allocated} bytes allocated for five minutes");
        // The last block runs to about 300.03 s, so clicks from 0 to 300 s make 601; up to four
        // may be missed.
        Assert.InRange(detector.Onsets().Count, 597, 601);
    }
}
