/*
 * Checks that an AudioStreamReader works through a long WAV block by block, by comparing samples
 * while measuring memory allocated and bytes read ahead.
 */
using Tunova.Audio;

namespace Tunova.Engine.Tests.Audio;

public class StreamingReadTests
{
    /// <summary>Samples asked for at once, as the service's charting reads: 0.19 s of 44.1 kHz stereo.</summary>
    private const int BLOCK = 32768;

    [Fact]
    public void AReaderOnAStreamHoldsABlockNotTheFile()
    {
        // Ten minutes: 106 MB of WAV that nobody holds.
        using var file = new GeneratedWavStream(44100, 600);
        // Counts all bytes this thread allocates, even those collected since, so a short-lived
        // copy of the file would show. The total includes the test's own block of 128 KB.
        var before = GC.GetAllocatedBytesForCurrentThread();
        using var opened = AudioStreamReader.Open(file).Value!;
        var block = new float[BLOCK];
        long frames = 0;
        long furthestAhead = 0;
        int read;
        while ((read = opened.Read(block, 0, block.Length)) > 0)
        {
            Assert.Equal(GeneratedWavStream.SampleAt(frames, 44100) / 32768f, block[0]);
            frames += read / 2;
            // Subtracts the 44 header bytes and 4 bytes for each stereo 16-bit frame already
            // handed out.
            furthestAhead = Math.Max(furthestAhead, file.FurthestRead - 44 - frames * 4);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(44100L * 600, frames);
        Assert.Equal(44100L * 600, opened.DeclaredFrameCount);
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes allocated reading ten minutes");
        Assert.True(furthestAhead <= 64 * 1024, $"read {furthestAhead} bytes ahead of the samples handed out");
    }
}
