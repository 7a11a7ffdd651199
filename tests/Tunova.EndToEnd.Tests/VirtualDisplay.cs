/*
 * Starts an Xvfb server on a display number from 100 to 499 and owns its process until disposal.
 * Start tries random numbers, passes over one whose socket or lock file exists, launches the
 * server and hands out an instance only once that server's socket has appeared. The caller gives
 * Name to whatever connects and must dispose the instance, which kills the server.
 */
using System.Diagnostics;

namespace Tunova.EndToEnd.Tests;

/// <summary>An Xvfb server of a test's own on a free display number, for tests that talk to the display themselves.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display's name, such as ":117".</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        var random = new Random();
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var number = 100 + random.Next(400);
            var socket = $"/tmp/.X11-unix/X{number}";
            if (File.Exists(socket) || File.Exists($"/tmp/.X{number}-lock"))
            {
                continue;
            }
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(a);
            }
            var server = Process.Start(start)!;
            // Both outputs are redirected, so they have to be drained; a full pipe would block the
            // server.
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            // Up to 100 polls of 50 ms give the server about five seconds. If it exits early, the
            // wait ends at once and the next attempt picks another number.
            for (var wait = 0; wait < 100 && !server.HasExited; wait++)
            {
                if (File.Exists(socket))
                {
                    return new VirtualDisplay(server, $":{number}");
                }
                Thread.Sleep(50);
            }
            if (!server.HasExited)
            {
                server.Kill();
            }
            server.Dispose();
        }
        throw new InvalidOperationException("no virtual display could be started");
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
    }
}
