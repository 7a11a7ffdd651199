/*
 * Runs an nginx process as a reverse proxy in front of a set of service addresses for the length
 * of a load run. StartAsync writes a configuration into a fresh temporary folder, launches nginx
 * on it and returns once a TCP connection to the chosen port succeeds, so callers get a proxy that
 * already listens. The instance then owns both the process and the folder, and Dispose ends the
 * first before deleting the second.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tunova.Benchmarks.Server.Load;

/// <summary>
/// nginx from the system, started on a free loopback port with a configuration of its own that sends requests round
/// robin to the service's instances over kept-alive connections, as a deployment's proxy would.
/// </summary>
public sealed class NginxProxy : IDisposable
{
    private readonly Process process;
    private readonly string folder;

    private NginxProxy(Process process, string folder, Uri baseAddress)
    {
        this.process = process;
        this.folder = folder;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public static async Task<NginxProxy> StartAsync(IEnumerable<Uri> instances)
    {
        // The GUID gives each proxy its own folder, so several runs do not share a pid file, logs
        // or temporary files.
        var folder = Path.Combine(Path.GetTempPath(), "tunova-bench", "nginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var port = FreePort();
        var servers = string.Concat(instances.Select(i => $"server {i.Host}:{i.Port};\n"));
        // Run as whoever starts it: as root, nginx would hand its workers to "nobody", who cannot write this folder.
        var user = Environment.UserName == "root" ? "user root;" : "";
        // With "daemon off" the started process stays nginx's master, so HasExited and Kill act on
        // the right process. Keep-alive to the instances needs the keepalive, HTTP/1.1 and empty
        // Connection settings together. In this raw string doubled braces interpolate, while
        // single ones are nginx's own.
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), string.Create(CultureInfo.InvariantCulture, $$"""
            {{user}}
            daemon off;
            worker_processes 4;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 4096; }
            http {
                access_log off;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                upstream tunova {
                    {{servers}}
                    keepalive 128;
                }
                server {
                    listen 127.0.0.1:{{port}};
                    client_max_body_size 1m;
                    location / {
                        proxy_pass http://tunova;
                        proxy_http_version 1.1;
                        proxy_set_header Connection "";
                        proxy_set_header Host $host:$server_port;
                        proxy_set_header X-Forwarded-For $remote_addr;
                    }
                }
            }
            """));
        var process = Process.Start(new ProcessStartInfo("nginx", ["-p", folder, "-c", Path.Combine(folder, "nginx.conf"), "-e", Path.Combine(folder, "error.log")])
        {
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("nginx did not start.");
        var address = new Uri($"http://127.0.0.1:{port}/");
        for (var i = 0; i < 100; i++)
        {
            // A rejected configuration or a taken port ends nginx early; checking here reports its
            // own message instead of waiting for the timeout.
            if (process.HasExited) throw new InvalidOperationException($"nginx exited: {await process.StandardError.ReadToEndAsync()}");
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                return new NginxProxy(process, folder, address);
            }
            catch (SocketException)
            {
                // A refused connection means nginx is not listening yet; 100 tries with 50 ms
                // between them allow about 5 seconds.
                await Task.Delay(50);
            }
        }
        process.Kill();
        throw new TimeoutException("nginx did not listen.");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // The workers are child processes of the master, so the whole tree is killed, and the
            // wait comes before their folder is deleted.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port; disposing the listener on return
    /// releases it for nginx to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
