using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tunova.Benchmarks.Desktop;

/// <summary>
/// The built desktop game, or the bare window of this project, started as a child process on the display of the
/// benchmark, its console watched line by line; disposing it kills it.
/// </summary>
internal sealed class DesktopProcess : IDisposable
{
    public const int WINDOW_WIDTH = 540;
    public const int WINDOW_HEIGHT = 960;
    private const int SC_CLK_TCK = 2;
    private const int SIGTERM = 15;

    private readonly Process process;
    private readonly List<string> lines = [];

    private DesktopProcess(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    /// <summary>The built executable of the game, Release build.</summary>
    public static string GameExecutable => Path.Combine(RepositoryRoot, "src", "Tunova.Desktop", "bin", "Release", "net10.0", "Tunova.Desktop");

    private static string RepositoryRoot
    {
        get
        {
            var root = AppContext.BaseDirectory;
            while (!File.Exists(Path.Combine(root, "Tunova.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("Tunova.slnx");
            return root;
        }
    }

    public static void RequireDisplay()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
            throw new InvalidOperationException("The desktop benchmarks open windows: set DISPLAY (an Xvfb display will do).");
    }

    public static void BuildRelease()
    {
        using var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{Path.Combine(RepositoryRoot, "src", "Tunova.Desktop")}\" -c Release")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("dotnet did not start.");
        build.StandardOutput.ReadToEndAsync();
        build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(TimeSpan.FromMinutes(5)) || build.ExitCode != 0) throw new InvalidOperationException("The desktop build failed.");
    }

    public static DesktopProcess StartGame(string dataDir, params string[] args) =>
        new(new ProcessStartInfo(GameExecutable, ["--data-dir", dataDir, "--window", $"{WINDOW_WIDTH}x{WINDOW_HEIGHT}", .. args]));

    /// <summary>The bare window of <see cref="BareWindow"/>, writing its first frame to <paramref name="screenshot"/> when given.</summary>
    public static DesktopProcess StartBareWindow(string? screenshot) =>
        new(new ProcessStartInfo(Environment.ProcessPath!, screenshot is null ? [BareWindow.ARGUMENT] : [BareWindow.ARGUMENT, "--screenshot", screenshot]));

    /// <summary>Seconds of CPU the process has used so far, in user and system time of all its threads.</summary>
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The fields after the command name, which may hold blanks and ends with the last ')'.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / (double)sysconf(SC_CLK_TCK);
    }

    /// <summary>Waits for a console line that contains <paramref name="mark"/>.</summary>
    public void WaitFor(string mark, TimeSpan limit)
    {
        var until = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            lock (lines)
            {
                if (lines.Exists(l => l.Contains(mark, StringComparison.Ordinal))) return;
            }
            if (process.HasExited) break;
            Thread.Sleep(10);
        }
        throw new TimeoutException($"The process did not write \"{mark}\" within {limit}.");
    }

    /// <summary>Clicks the window titled <paramref name="title"/> at a fraction of its width and height, with xdotool.</summary>
    public void TapWindow(string title, double x, double y)
    {
        var window = Run("xdotool", "search", "--name", $"^{title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Run("xdotool", "mousemove", "--window", window, ((int)(x * WINDOW_WIDTH)).ToString(CultureInfo.InvariantCulture),
            ((int)(y * WINDOW_HEIGHT)).ToString(CultureInfo.InvariantCulture), "click", "1");
    }

    /// <summary>Ends the game as a stop signal does, so that it writes what it keeps for its exit.</summary>
    public void Stop()
    {
        if (kill(process.Id, SIGTERM) != 0 || !process.WaitForExit(TimeSpan.FromSeconds(30)))
            throw new InvalidOperationException("The game did not stop on a stop signal.");
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }

    private static string Run(string file, params string[] args)
    {
        using var tool = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })
            ?? throw new InvalidOperationException($"{file} did not start.");
        var output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        if (tool.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed.");
        return output;
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (lines) lines.Add(line);
    }

    [DllImport("libc")]
    private static extern long sysconf(int name);

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
