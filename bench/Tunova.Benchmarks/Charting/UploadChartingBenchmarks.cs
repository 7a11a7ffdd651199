using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Engine.Audio;
using Tunova.Server.Music;

namespace Tunova.Benchmarks.Charting;

/// <summary>
/// An uploaded four-minute 44.1 kHz stereo file, from its bytes to three charts: decoded block by block and charted
/// as it goes. The MP3 is made by sox (192 kbit/s) from the same recording. The allocations beside the file's bytes
/// are what an upload costs the service.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class UploadChartingBenchmarks
{
    private byte[] file = [];

    [Params("wav", "mp3")]
    public string Format { get; set; } = "wav";

    [GlobalSetup]
    public void MakeFile()
    {
        var wav = WavEncoder.Encode(new PcmAudio(FourMinuteRecording.Render(), FourMinuteRecording.CHANNELS, FourMinuteRecording.SAMPLE_RATE));
        file = Format == "wav" ? wav : Encode(wav, ".mp3");
    }

    [Benchmark]
    public int DecodeAndChart()
    {
        var result = MusicAnalyser.Run(new MemoryStream(file), MusicAnalyser.Allowance.Whole, (_, _) => { }, NullLogger.Instance, "bench");
        return result.Track?.Charts.Sum(c => c.NoteCount) ?? throw new InvalidOperationException(result.Message);
    }

    /// <summary>The WAV file encoded by sox at 192 kbit/s into the format of the extension.</summary>
    internal static byte[] Encode(byte[] wav, string extension)
    {
        var folder = Directory.CreateTempSubdirectory("tunova-bench-");
        try
        {
            var source = Path.Combine(folder.FullName, "in.wav");
            var target = Path.Combine(folder.FullName, "out" + extension);
            File.WriteAllBytes(source, wav);
            var start = new ProcessStartInfo("sox") { RedirectStandardError = true };
            foreach (var arg in new[] { source, "-C", "192", target }) start.ArgumentList.Add(arg);
            using var sox = Process.Start(start)!;
            var error = sox.StandardError.ReadToEnd();
            sox.WaitForExit();
            if (sox.ExitCode != 0) throw new InvalidOperationException("sox failed: " + error);
            return File.ReadAllBytes(target);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
