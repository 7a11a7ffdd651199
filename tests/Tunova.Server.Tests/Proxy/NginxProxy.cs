using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tunova.Server.Tests.Proxy;

/// <summary>
/// nginx from the system, started with a configuration of its own in a temporary folder, on a free loopback port,
/// sending requests round-robin to the given instances and setting X-Forwarded-For from the client's address. As root
/// it is started as nobody, so that no part of it runs privileged. Dispose stops it.
/// </summary>
public sealed class NginxProxy : IDisposable
{
    private readonly Process process;
    private readonly string folder;

    private NginxProxy(Process process, string folder, int port)
    {
        this.process = process;
        this.folder = folder;
        BaseAddress = new Uri($"http://127.0.0.1:{port}/");
    }

    public Uri BaseAddress { get; }

    /// <summary>The nginx executable: "TUNOVA_TEST_NGINX", else the one of the system's package; null when there is none.</summary>
    public static string? Executable =>
        new[] { Environment.GetEnvironmentVariable("TUNOVA_TEST_NGINX"), "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }
            .FirstOrDefault(path => !string.IsNullOrEmpty(path) && File.Exists(path));

    public static async Task<NginxProxy> StartAsync(IEnumerable<Uri> instances)
    {
        var nginx = Executable ?? throw new InvalidOperationException("nginx is not installed (Debian package nginx).");
        var folder = Directory.CreateTempSubdirectory("tunova-nginx-").FullName;
        var port = FreePort();
        var servers = string.Concat(instances.Select(i => $"    server {i.Host}:{i.Port} max_fails=1 fail_timeout=60s;\n"));
        var config = Path.Combine(folder, "nginx.conf");
        await File.WriteAllTextAsync(config, $$"""
            worker_processes 1;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 512; }
            http {
              access_log off;
              client_body_temp_path {{folder}}/body;
              proxy_temp_path {{folder}}/proxy;
              fastcgi_temp_path {{folder}}/fastcgi;
              uwsgi_temp_path {{folder}}/uwsgi;
              scgi_temp_path {{folder}}/scgi;
              client_max_body_size 8m;
              client_body_buffer_size 1m;
              upstream tunova {
            {{servers}}    keepalive 16;
              }
              server {
                listen 127.0.0.1:{{port}};
                location / {
                  proxy_pass http://tunova;
                  proxy_http_version 1.1;
                  proxy_set_header Connection "";
                  proxy_set_header Host $host:$server_port;
                  proxy_set_header X-Forwarded-For $proxy_add_x_forwarded_for;
                  proxy_set_header X-Forwarded-Proto $scheme;
                  proxy_connect_timeout 2s;
                  proxy_next_upstream error timeout;
                }
              }
            }
            """);

        var start = new ProcessStartInfo { RedirectStandardError = true, RedirectStandardOutput = true };
        string[] arguments = ["-p", folder, "-c", config, "-e", Path.Combine(folder, "error.log"), "-g", "daemon off;"];
        if (Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
        {
            // The folder is nginx's own; run as nobody, it must be able to write there.
            File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
            start.FileName = "setpriv";
            foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", nginx }) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = nginx;
        }
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var proxy = new NginxProxy(process, folder, port);
        for (var i = 0; i < 100; i++)
        {
            if (process.HasExited)
            {
                var log = Path.Combine(folder, "error.log");
                throw new InvalidOperationException($"nginx exited with {process.ExitCode}: {(File.Exists(log) ? await File.ReadAllTextAsync(log) : "")}");
            }
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return proxy;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        proxy.Dispose();
        throw new TimeoutException("nginx did not start listening.");
    }

    public void Dispose()
    {
        // SIGTERM: the master stops its workers first. Killed outright, it would leave them serving (and holding its output open).
        if (!process.HasExited && (Kill(process.Id, SIGTERM) != 0 || !process.WaitForExit(TimeSpan.FromSeconds(10))))
        {
            process.Kill(entireProcessTree: true);
        }
        process.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // Left to the system's temporary folder cleaning.
        }
        catch (UnauthorizedAccessException)
        {
            // nginx's own temporary folders, made as nobody.
        }
    }

    private const int SIGTERM = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
