using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Tunova.Server.Http;

/// <summary>
/// The client's address and scheme behind reverse proxies: X-Forwarded-For and X-Forwarded-Proto are believed only
/// from the configured proxies ("KnownProxies", "KnownNetworks"), walking back through them to the first address
/// that is not one. Every per-client limit keys on the result. With none configured the headers are ignored.
/// </summary>
public static class ProxyHeaders
{
    public static IServiceCollection AddProxyHeaders(this IServiceCollection services, ServerOptions options)
    {
        services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // A chain of our own proxies is read back to the client; a client's own header before them is not believed.
            forwarded.ForwardLimit = null;
            // The framework trusts loopback by default, and a proxy on this computer would then speak for anyone.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.KnownProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            foreach (var network in options.KnownNetworks) forwarded.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(network));
        });
        return services;
    }

    /// <summary>First in the pipeline, so that logs, limits and addresses all see the real client.</summary>
    public static void UseProxyHeaders(this WebApplication app, ServerOptions options)
    {
        // The middleware believes everyone when it knows no proxy, so it runs only with some.
        if (options.KnownProxies.Count + options.KnownNetworks.Count == 0)
        {
            app.Logger.LogInformation("Forwarded headers are ignored: no Tunova:KnownProxies or Tunova:KnownNetworks are configured");
            return;
        }
        app.Logger.LogInformation("Forwarded headers are believed from {Proxies}", string.Join(", ", options.KnownProxies.Concat(options.KnownNetworks)));
        app.UseForwardedHeaders();
    }
}
