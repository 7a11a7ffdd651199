using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Tunova.Server.Demo;

namespace Tunova.Server;

/// <summary>
/// The service running inside another process (the desktop game, tests) on a free loopback port. Dispose to stop it.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private EmbeddedServer(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The service's base address, ending in "/".</summary>
    public Uri BaseAddress { get; }

    public IServiceProvider Services => app.Services;

    /// <summary>
    /// Starts the service on 127.0.0.1 with its database and files in <paramref name="dataDir"/>.
    /// </summary>
    /// <param name="catalogue">Writes the catalogue into the files folder on first start and describes it; null for the generated demo catalogue.</param>
    /// <param name="settings">Extra settings ("Tunova:ExpFactor", …) over the defaults.</param>
    /// <param name="configure">Further set-up of the host, such as the host application's own log providers.</param>
    public static async Task<EmbeddedServer> StartAsync(
        string dataDir, Func<string, DemoCatalogue>? catalogue = null, IReadOnlyDictionary<string, string?>? settings = null,
        Action<WebApplicationBuilder>? configure = null, CancellationToken cancellationToken = default)
    {
        string[] args = ["--urls", "http://127.0.0.1:0", "--data-dir", dataDir];
        var app = await ServerApp.BuildAsync(args, catalogue, builder =>
        {
            // On loopback only, the embedded service is its own development sign-in provider unless given a real one.
            var values = new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>());
            if (string.IsNullOrEmpty(values.GetValueOrDefault("Tunova:Google:Authority"))) values.TryAdd("Tunova:Google:DevelopmentProvider", "true");
            builder.Configuration.AddInMemoryCollection(values);
            configure?.Invoke(builder);
        }, cancellationToken);
        await app.StartAsync(cancellationToken);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, new Uri(address.TrimEnd('/') + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
