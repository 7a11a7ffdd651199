using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace Tunova.Server.Tests.Proxy;

/// <summary>
/// The built service executable as a process of its own on a free loopback port, as a deployment runs it, so that
/// a test can kill it outright. Its output is kept for the test to read.
/// </summary>
public sealed class ServiceProcess : IDisposable
{
    private readonly Process process;

    private ServiceProcess(Process process, Uri baseAddress)
    {
        this.process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public ConcurrentQueue<string> Output { get; } = new();

    public static async Task<ServiceProcess> StartAsync(string dataDir, IReadOnlyDictionary<string, string> settings)
    {
        var address = new Uri($"http://127.0.0.1:{NginxProxy.FreePort()}/");
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tunova.Server.exe" : "Tunova.Server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--urls", address.AbsoluteUri.TrimEnd('/'), "--data-dir", dataDir }) start.ArgumentList.Add(a);
        foreach (var (key, value) in settings)
        {
            start.ArgumentList.Add("--" + key);
            start.ArgumentList.Add(value);
        }
        var service = new ServiceProcess(Process.Start(start)!, address);
        service.process.OutputDataReceived += (_, e) => { if (e.Data != null) service.Output.Enqueue(e.Data); };
        service.process.ErrorDataReceived += (_, e) => { if (e.Data != null) service.Output.Enqueue(e.Data); };
        service.process.BeginOutputReadLine();
        service.process.BeginErrorReadLine();

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        for (var i = 0; i < 600; i++)
        {
            if (service.process.HasExited)
                throw new InvalidOperationException($"The service exited with {service.process.ExitCode}: {string.Join('\n', service.Output)}");
            try
            {
                using var answer = await http.GetAsync(new Uri(address, "health/ready"));
                if (answer.StatusCode == HttpStatusCode.OK) return service;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }
            await Task.Delay(100);
        }
        service.Dispose();
        throw new TimeoutException("The service did not become ready.");
    }

    /// <summary>Kills the process at once, as a crash or an out-of-memory kill would; nothing of it finishes.</summary>
    public void Kill()
    {
        if (process.HasExited) return;
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
