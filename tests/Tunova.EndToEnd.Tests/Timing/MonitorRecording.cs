using System.Diagnostics;

namespace Tunova.EndToEnd.Tests.Timing;

/// <summary>
/// A null sink of its own on the PulseAudio server, so that no other test's sound reaches it, and a recording of what
/// it plays, from its monitor, as mono 16-bit samples at 44.1 kHz,
/// each dated on the machine's monotonic clock: a block of samples cannot have left the server later than it arrived
/// here, so the earliest of (arrival − samples so far) over the blocks around a sample dates it. Only the blocks of
/// the seconds around it count, moved by the drift between the clocks: the sink's sample clock runs off the monotonic
/// one (measured: 0.4 ms a second fast), so one dating for the whole recording would be wrong by many milliseconds at
/// its start. Its own error is the
/// server's shortest delivery, well under a millisecond with the small fragments asked for. The monitor hands on what
/// the sink renders, which the sink counts as played its latency later (<see cref="SinkLatencyAround"/>).
/// </summary>
internal sealed class MonitorRecording : IDisposable
{
    public const int RATE = 44100;

    private readonly Process parec;
    private readonly string module;
    private readonly Thread reader;
    private readonly Thread latencyReader;
    private readonly List<(double At, double Seconds)> latencies = [];
    private volatile bool stopping;
    /// <summary>Samples on either side of a sample whose blocks date it: long enough to meet the shortest deliveries.</summary>
    private const int DATING_WINDOW = 2 * RATE;

    private readonly List<short> samples = new(RATE * 120);
    // Each block's (arrival − samples so far, samples so far), in arrival order.
    private readonly List<(double Bound, int Count)> blocks = [];

    private MonitorRecording(Process parec, string sink, string module)
    {
        this.parec = parec;
        this.module = module;
        Sink = sink;
        reader = new Thread(Read) { IsBackground = true, Name = "monitor reader" };
        reader.Start();
        latencyReader = new Thread(ReadLatency) { IsBackground = true, Name = "sink latency reader" };
        latencyReader.Start();
    }

    /// <summary>
    /// How long before the sink counts a sample as played its monitor hands it on, seconds: the sink's own latency, as
    /// the server reports it in the seconds around <paramref name="time"/> (the median, as it moves with each block).
    /// </summary>
    public double SinkLatencyAround(double time)
    {
        lock (latencies)
        {
            var near = latencies.Where(l => Math.Abs(l.At - time) < 2).Select(l => l.Seconds).Order().ToList();
            return near.Count == 0 ? 0 : near[near.Count / 2];
        }
    }

    /// <summary>Why the sink cannot be recorded here, or null when it can.</summary>
    public static string? MissingReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            ? "no PulseAudio server is named (PULSE_SERVER; .ci/run starts one with a null sink)"
            : !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "parec")))
                ? "parec and pactl are not installed (Debian package pulseaudio-utils; .ci/run installs it)"
                : null;

    /// <summary>The sink's name: a player plays to it with "PULSE_SINK" set to this.</summary>
    public string Sink { get; }

    public static MonitorRecording Start()
    {
        var sink = $"tunova_listen_{Guid.NewGuid():N}";
        var module = Run("pactl", "load-module", "module-null-sink", $"sink_name={sink}", $"rate={RATE}").Trim();
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--raw", "--format=s16le", $"--rate={RATE}", "--channels=1", "--latency-msec=2", "-d", sink + ".monitor" })
        {
            start.ArgumentList.Add(a);
        }
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return new MonitorRecording(process, sink, module);
    }

    /// <summary>The monotonic instant of sample <paramref name="index"/>, seconds.</summary>
    public double TimeOf(double index)
    {
        lock (samples) return StartAround(index) + index / RATE;
    }

    /// <summary>The sample index recorded at a monotonic instant.</summary>
    public double IndexAt(double time)
    {
        lock (samples)
        {
            // The dating moves a fraction of a millisecond over the window: a second look settles it.
            var index = (time - StartAround(samples.Count)) * RATE;
            return (time - StartAround(index)) * RATE;
        }
    }

    /// <summary>The samples so far, in [-1, 1].</summary>
    public float[] Samples()
    {
        lock (samples) return samples.Select(s => s / 32768f).ToArray();
    }

    public void Dispose()
    {
        stopping = true;
        latencyReader.Join();
        if (!parec.HasExited) parec.Kill();
        parec.WaitForExit();
        reader.Join();
        parec.Dispose();
        Run("pactl", "unload-module", module);
    }

    // The monotonic instant of sample 0 as the blocks around the index date it, each moved by the sink's drift over
    // the samples between them, so that the window's end does not outweigh its middle; under the lock.
    private double StartAround(double index)
    {
        var drift = Drift();
        var from = blocks.BinarySearch((0, (int)Math.Max(0, index - DATING_WINDOW)), Comparer<(double Bound, int Count)>.Create((a, b) => a.Count.CompareTo(b.Count)));
        var start = double.PositiveInfinity;
        for (var k = from < 0 ? ~from : from; k < blocks.Count && blocks[k].Count <= index + DATING_WINDOW; k++)
        {
            start = Math.Min(start, blocks[k].Bound - drift * (blocks[k].Count - index));
        }
        // Past the end of what arrived, the latest blocks date it.
        for (var k = blocks.Count - 1; double.IsInfinity(start) && k >= 0 && k >= blocks.Count - 64; k--)
        {
            start = Math.Min(start, blocks[k].Bound);
        }
        return start;
    }

    // Seconds the dating of sample 0 moves a sample: the least-squares line through the earliest bound of each second.
    private double Drift()
    {
        var lows = blocks.GroupBy(b => b.Count / RATE).Where(g => g.Key > 0).Select(g => (X: (double)g.Key * RATE, Y: g.Min(b => b.Bound))).ToList();
        if (lows.Count < 3)
        {
            return 0;
        }
        var (mx, my) = (lows.Average(l => l.X), lows.Average(l => l.Y));
        return lows.Sum(l => (l.X - mx) * (l.Y - my)) / lows.Sum(l => (l.X - mx) * (l.X - mx));
    }

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {error}");
        return output;
    }

    // The sink's "Latency: N usec" from pactl, a few times a second.
    private void ReadLatency()
    {
        while (!stopping)
        {
            var at = XTest.Now();
            var start = new ProcessStartInfo("pactl", ["list", "sinks"]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var pactl = Process.Start(start)!;
            // A reading that fails (the server busy) is only one reading fewer.
            var lines = pactl.StandardOutput.ReadToEnd().Split('\n').Select(l => l.Trim()).ToList();
            pactl.WaitForExit();
            var ours = lines.FindIndex(l => l == $"Name: {Sink}");
            var line = ours < 0 ? null : lines.Skip(ours).FirstOrDefault(l => l.StartsWith("Latency:", StringComparison.Ordinal));
            if (line != null && long.TryParse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture, out var usec))
            {
                lock (latencies) latencies.Add((at, usec / 1e6));
            }
            Thread.Sleep(250);
        }
    }

    private void Read()
    {
        var stream = parec.StandardOutput.BaseStream;
        var buffer = new byte[2048];
        var odd = -1;
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            var now = XTest.Now();
            lock (samples)
            {
                var i = 0;
                if (odd >= 0)
                {
                    samples.Add((short)(odd | buffer[0] << 8));
                    odd = -1;
                    i = 1;
                }
                for (; i + 1 < n; i += 2)
                {
                    samples.Add((short)(buffer[i] | buffer[i + 1] << 8));
                }
                if (i < n) odd = buffer[i];
                blocks.Add((now - samples.Count / (double)RATE, samples.Count));
            }
        }
    }
}
