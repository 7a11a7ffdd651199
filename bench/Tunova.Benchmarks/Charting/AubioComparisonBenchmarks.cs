using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Engine.Audio;
using Tunova.Server.Music;

namespace Tunova.Benchmarks.Charting;

/// <summary>
/// A four-minute 44.1 kHz stereo WAV or MP3 file (sox, 192 kbit/s) charted by the service (decoded from the file as it is read, onsets, tempo
/// and three charts) beside the onset and beat trackers of aubio (Debian aubio-tools) run as processes on the same
/// file, one after the other: the ratio is the service's time over aubio's. The managed heap before the first job and
/// after the last (each after a full collection) is written to the log, to show that jobs leave nothing behind.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class AubioComparisonBenchmarks
{
    private string path = "";
    private long heapBefore = -1;

    [Params("wav", "mp3")]
    public string Format { get; set; } = "wav";

    [GlobalSetup]
    public void WriteFile()
    {
        path = Path.Combine(Path.GetTempPath(), $"tunova-bench-{Guid.NewGuid():N}.{Format}");
        var wav = WavEncoder.Encode(new PcmAudio(FourMinuteRecording.Render(), FourMinuteRecording.CHANNELS, FourMinuteRecording.SAMPLE_RATE));
        File.WriteAllBytes(path, Format == "wav" ? wav : UploadChartingBenchmarks.Encode(wav, ".mp3"));
    }

    [GlobalCleanup]
    public void RemoveFile()
    {
        if (heapBefore >= 0)
        {
            Console.WriteLine($"// managed heap: {heapBefore / 1048576.0:0.0} MB before the first job, {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:0.0} MB after the last");
        }

        File.Delete(path);
    }

    [Benchmark(Baseline = true)]
    public int Aubio() => Run("aubioonset", path) + Run("aubiotrack", path);

    [Benchmark]
    public int Tunova()
    {
        // Once, in the first (unmeasured) call, when the setup's own buffers are gone.
        if (heapBefore < 0)
        {
            heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        }

        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024);
        var result = MusicAnalyser.Run(file, MusicAnalyser.Allowance.Whole, (_, _) => { }, NullLogger.Instance, "bench");
        return result.Track?.Charts.Sum(c => c.NoteCount) ?? throw new InvalidOperationException(result.Message);
    }

    /// <summary>Runs the tool on the file and counts the times it writes out.</summary>
    private static int Run(string tool, string file)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-i");
        start.ArgumentList.Add(file);
        using var process = Process.Start(start)!;
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {process.StandardError.ReadToEnd()}");
        return lines;
    }
}
