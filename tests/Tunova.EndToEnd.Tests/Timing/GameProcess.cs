using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tunova.EndToEnd.Tests.Timing;

/// <summary>
/// The built desktop executable started directly on a display of the test's own with a data folder of its own (the
/// player's folder is never written by a test), its console kept line by line. Stopped by a stop signal, which ends
/// the game as closing its window does.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public const int SIGTERM = 15;
    public const int SIGCONT = 18;
    public const int SIGSTOP = 19;

    private readonly Process process;
    private readonly List<string> lines = [];

    public GameProcess(string displayName, params string[] args)
        : this(displayName, null, args)
    {
    }

    /// <param name="sink">The PulseAudio sink the game plays to, or null for the server's default.</param>
    public GameProcess(string displayName, string? sink, params string[] args)
    {
        DataDir = Directory.CreateTempSubdirectory("tunova-timing-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Repository.DesktopDll, "--data-dir", DataDir }.Concat(args))
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = displayName;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (sink != null)
        {
            start.Environment["PULSE_SINK"] = sink;
        }
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string DataDir { get; }

    public int Id => process.Id;

    /// <summary>The console so far.</summary>
    public List<string> Lines
    {
        get
        {
            lock (lines) return [.. lines];
        }
    }

    /// <summary>Waits for a console line that contains <paramref name="text"/>.</summary>
    public bool WaitForLine(string text, TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            if (Lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            Thread.Sleep(50);
        }
        return Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Waits for the game to end by itself; false when it is still running after <paramref name="patience"/>.</summary>
    public bool WaitForExit(TimeSpan patience)
    {
        if (!process.WaitForExit(patience)) return false;
        // The second wait lets the console's last lines arrive.
        process.WaitForExit();
        return true;
    }

    public int ExitCode => process.ExitCode;

    public void Signal(int signal) => Assert.Equal(0, kill(process.Id, signal));

    /// <summary>Stops the game with a stop signal and waits for it to write its last lines.</summary>
    public void Stop()
    {
        Signal(SIGTERM);
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
            // A file the closing game still held; the system cleans its temporary folder.
        }
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (lines) lines.Add(line);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
