using OpenTelemetry.Metrics;
using Tunova.Server.Operators;

namespace Tunova.Server.Metrics;

/// <summary>OpenTelemetry's meters of the service, served in the Prometheus text format at "metrics" and pushed over OTLP when configured.</summary>
public static class MetricsSetup
{
    public const string PATH = "metrics";

    public static IServiceCollection AddMetrics(this IServiceCollection services, ServerOptions options)
    {
        services.AddSingleton<TunovaMetrics>();
        services.AddHostedService<ServiceSampler>();
        services.AddOpenTelemetry().WithMetrics(metrics =>
        {
            metrics.AddAspNetCoreInstrumentation().AddHttpClientInstrumentation().AddMeter(TunovaMetrics.METER).AddPrometheusExporter();
            if (options.Operators.OtlpEndpoint is { Length: > 0 } endpoint) metrics.AddOtlpExporter(otlp => otlp.Endpoint = new Uri(endpoint));
        });
        return services;
    }

    public static void MapMetrics(this WebApplication app)
    {
        app.MapPrometheusScrapingEndpoint(PATH).RequireAuthorization(OperatorAccess.METRICS_POLICY);
        // The upload queue is read when the meters are collected.
        app.Services.GetRequiredService<TunovaMetrics>().ObserveUploadQueue(app.Services.GetRequiredService<Music.MusicJobs>());
    }
}
