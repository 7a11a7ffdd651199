using System.Diagnostics;
using System.Text;

namespace Tunova.EndToEnd.Tests;

/// <summary>
/// One run of the desktop executable as a child process under a virtual display, with its own data folder. The
/// window must be made on a process's main thread, which a test runner does not give, hence the child process.
/// </summary>
internal sealed class DesktopRun : IDisposable
{
    // Generous: the first run generates the demo catalogue and draws with software GL.
    private static readonly TimeSpan PATIENCE = TimeSpan.FromMinutes(4);

    public DesktopRun()
    {
        DataDir = Directory.CreateTempSubdirectory("tunova-e2e-").FullName;
    }

    public string DataDir { get; }

    public string Screenshot => Path.Combine(DataDir, "screen.png");

    public int ExitCode { get; private set; }

    /// <summary>What the game wrote to the console.</summary>
    public string Output { get; private set; } = "";

    /// <summary>The game's log file in its data folder.</summary>
    public string LogFile => File.Exists(Path.Combine(DataDir, "tunova.log")) ? File.ReadAllText(Path.Combine(DataDir, "tunova.log")) : "";

    /// <summary>Runs the game with <paramref name="args"/> after the data folder, until it exits by itself.</summary>
    public void Run(params string[] args)
    {
        var repo = Repository.Root;
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Repository.DesktopDll, "--data-dir", DataDir })
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["ALSA_CONFIG_PATH"] = Path.Combine(repo, ".ci", "alsa-null.conf");

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(PATIENCE))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the game did not exit by itself; it wrote:\n{output}");
        }
        process.WaitForExit();
        ExitCode = process.ExitCode;
        lock (output)
        {
            Output = output.ToString();
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file the closing game still held; the system cleans its temporary folder.
        }
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
