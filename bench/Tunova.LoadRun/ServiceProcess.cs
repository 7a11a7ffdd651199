/*
 * Starts the service executable, waits until its health address answers 200, and can kill it and
 * start it again. The port is chosen once per object, so BaseAddress stays the same across
 * restarts. Call StartAsync again only after Kill, because it replaces the process field without
 * stopping the process held there.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tunova.LoadRun;

/// <summary>One service process on a fixed loopback port, which can be killed and started again on the same port.</summary>
public sealed class ServiceProcess(string executable, string dataDir, IReadOnlyList<string> settings) : IDisposable
{
    private readonly int port = FreePort();
    private Process? process;

    public Uri BaseAddress => new($"http://127.0.0.1:{port}/");

    public async Task StartAsync(HttpClient http)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--urls", BaseAddress.ToString().TrimEnd('/'), "--data-dir", dataDir }.Concat(settings)) start.ArgumentList.Add(arg);
        process = Process.Start(start)!;
        // Both redirected pipes have to be drained, or the child would block once a pipe was full.
        // Its standard output is dropped.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"[{port}] {e.Data}"); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // With 100 ms between tries this allows at least two minutes for startup. A process that
        // exits early ends the wait at once.
        for (var i = 0; i < 1200; i++)
        {
            if (process.HasExited) throw new InvalidOperationException($"The service on {port} exited with {process.ExitCode}.");
            try
            {
                using var answer = await http.GetAsync(new Uri(BaseAddress, "health"));
                if (answer.StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            await Task.Delay(100);
        }
        throw new TimeoutException($"The service on {port} did not become ready.");
    }

    public void Kill()
    {
        process?.Kill();
        process?.WaitForExit();
    }

    public void Dispose()
    {
        if (process is { HasExited: false }) Kill();
        process?.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is released when the listener is
        // disposed on return.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
