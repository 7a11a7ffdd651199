using System.Text.Json;
using Microsoft.AspNetCore.Authentication;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Tunova.Server.Analytics;
using Tunova.Server.Auth;
using Tunova.Server.Auth.Oidc;
using Tunova.Server.Catalogue;
using Tunova.Server.Config;
using Tunova.Server.Demo;
using Tunova.Server.Events;
using Tunova.Server.Files;
using Tunova.Server.Health;
using Tunova.Server.Http;
using Tunova.Server.Metrics;
using Tunova.Server.Music;
using Tunova.Server.OpenApi;
using Tunova.Server.Operators;
using Tunova.Server.Pages;
using Tunova.Server.Plays;
using Tunova.Server.Rankings;
using Tunova.Server.Seeding;
using Tunova.Server.Shop;
using Tunova.Server.Social;
using Tunova.Server.Storage;
using Tunova.Server.Users;

namespace Tunova.Server;

/// <summary>Builds the web service: settings, storage, the API areas, files and pages, in that order.</summary>
public static class ServerApp
{
    /// <summary>Request bodies are small everywhere except the play-end form, which sets its own limit.</summary>
    public const long MAX_REQUEST_BODY = 64 * 1024;

    /// <summary>
    /// Builds the service and migrates its database; when the catalogue is empty, seeds it from the catalogue that
    /// <paramref name="catalogue"/> writes into the files folder (null: the generated demo catalogue).
    /// </summary>
    public static async Task<WebApplication> BuildAsync(
        string[] args, Func<string, DemoCatalogue>? catalogue, Action<WebApplicationBuilder>? configure = null, CancellationToken cancellationToken = default)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // The framework's own request lines carry query strings, and a page address carries the access token.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.EntityFrameworkCore", LogLevel.Warning);
        // A failed statement's exception is handled where it is thrown or logged once per kind by the fault log: EF's
        // own line for every one floods the log when a disk fills.
        builder.Logging.AddFilter("Microsoft.EntityFrameworkCore.Database.Command", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.EntityFrameworkCore.Update", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.EntityFrameworkCore.Query", LogLevel.None);
        configure?.Invoke(builder);

        var options = ReadOptions(builder.Configuration);
        builder.Services.AddSingleton(Options.Create(options));
        // Stopping, the service takes no new connections and lets the requests in flight finish.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(options.ShutdownSeconds));
        builder.Services.AddProxyHeaders(options);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = MAX_REQUEST_BODY;
            kestrel.Limits.MaxRequestHeadersTotalSize = HeaderLimits.SERVER_MAX_HEADERS_BYTES;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(JsonRejections.Wrap));
        });
        builder.Services.AddStorage(options);
        builder.Services.AddServices();
        builder.Services.AddTokenAuthentication();
        builder.Services.AddOidc(options);
        builder.Services.AddMetrics(options);
        builder.Services.AddConsole();
        builder.Services.AddApiDescription();
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower);

        var app = builder.Build();
        OidcSetup.LogProvider(app.Logger, options);
        await (options.MigrateAtStart ? StorageSetup.MigrateAsync(app.Services, cancellationToken) : StorageSetup.RequireCurrentAsync(app.Services, cancellationToken));
        app.Services.GetRequiredService<ReceiptKey>();
        await SeedAsync(app.Services, options, catalogue ?? DemoSource(app, options), cancellationToken);

        app.UseProxyHeaders(options);
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseHeaderLimits();
        app.UseSingleSlashes();
        app.UseJsonErrors();
        app.UseMiddleware<WriterBusyAnswers>();
        app.UseCatalogueFiles();
        app.UseRouting();
        app.UseAuthentication();
        app.UseAuthorization();

        app.MapHealth();
        app.MapConfig();
        app.MapAuth();
        app.MapOidc(options);
        app.MapUsers();
        app.MapCosmetics();
        app.MapCatalogue();
        app.MapArtists();
        app.MapDiscovery();
        app.MapSubscriptions();
        app.MapPayments();
        app.MapItems();
        app.MapCoupons();
        app.MapRename();
        app.MapStore();
        app.MapPlays();
        app.MapMusic();
        app.MapRankings();
        app.MapEvents();
        app.MapLocalizationSheet();
        app.MapPages();
        app.MapAnalytics();
        app.MapConsole();
        app.MapMetrics();
        app.MapApiDescription();
        return app;
    }

    /// <summary>
    /// The "Tunova" section, with "--data-dir" from the command line taking precedence; settings that cannot work
    /// refuse the start, each with its reason.
    /// </summary>
    public static ServerOptions ReadOptions(IConfiguration configuration)
    {
        var options = new ServerOptions();
        configuration.GetSection(ServerOptions.SECTION).Bind(options);
        if (configuration["data-dir"] is { Length: > 0 } dataDir) options.DataDir = dataDir;
        if (options.DataDir.Length == 0)
            options.DataDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tunova", "server");
        options.DataDir = Path.GetFullPath(options.DataDir);
        if (options.Problems() is { Count: > 0 } problems) throw new StartRefusedException("The settings cannot work: " + string.Join(" ", problems));
        return options;
    }

    /// <summary>The settings of a command run beside the service (migrate, import): the same sources as the service's.</summary>
    public static ServerOptions ReadCommandOptions(string[] args) => ReadOptions(new ConfigurationBuilder()
        .SetBasePath(AppContext.BaseDirectory)
        .AddJsonFile("appsettings.json", optional: true)
        .AddEnvironmentVariables()
        .AddCommandLine(args)
        .Build());

    private static void AddServices(this IServiceCollection services)
    {
        services.AddHttpContextAccessor();
        // A host may bring its own clock (tests move it).
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<Progression>();
        services.AddSingleton<RankingPeriod>();
        services.AddSingleton<ChartCache>();
        services.AddSingleton<EventResults>();
        // Tests bring a loader that waits for them.
        services.TryAddSingleton<RankingLoader>();
        services.AddSingleton<RankingStore>();
        services.AddScoped<TrackRanking>();
        services.AddScoped<PublicUrls>();
        services.AddScoped<ProductViews>();
        services.AddScoped<ArtistViews>();
        services.AddScoped<PlayRecorder>();
        services.AddSingleton<LoginLimit>();
        services.AddSingleton<ItemLedger>();
        services.AddSingleton<ReceiptKey>();
        services.AddSingleton<MusicJobs>();
        services.AddHostedService<MusicWorker>();
        services.AddHostedService<Upkeep>();
    }

    private static void AddTokenAuthentication(this IServiceCollection services)
    {
        // The scheme named here becomes the default, the one used when an endpoint asks for
        // authorization without naming a scheme.
        services.AddAuthentication(TokenAuthenticationHandler.SCHEME)
            .AddScheme<AuthenticationSchemeOptions, TokenAuthenticationHandler>(TokenAuthenticationHandler.SCHEME, null);
        services.AddAuthorization();
    }

    /// <summary>
    /// Returns a function, so the generator is created and run only if seeding finds the catalogue
    /// empty.
    /// </summary>
    private static Func<string, DemoCatalogue> DemoSource(WebApplication app, ServerOptions options) => folder =>
        new DemoCatalogueGenerator(new DemoCatalogueOptions(options.DemoSeed), app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<DemoCatalogueGenerator>(),
            options.DemoFonts).LoadOrGenerate(folder);

    private static async Task SeedAsync(IServiceProvider services, ServerOptions options, Func<string, DemoCatalogue> catalogue, CancellationToken cancellationToken)
    {
        // No request is running yet, so the scoped database context needs a scope made for it,
        // which is disposed with the context at the end.
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        // Spares an ordinary start the work of producing the demo catalogue. CatalogueSeeder
        // checks again inside its transaction, because another instance may have seeded in
        // between.
        if (await db.Products.AnyAsync(cancellationToken)) return;
        Directory.CreateDirectory(options.FilesPath);
        // The files must be written before the seeder runs, as it reads the charts and the file
        // sizes from this folder.
        var demo = catalogue(options.FilesPath);
        await CatalogueSeeder.SeedAsync(db, demo, options.FilesPath, scope.ServiceProvider.GetRequiredService<TimeProvider>(), cancellationToken);
    }
}
