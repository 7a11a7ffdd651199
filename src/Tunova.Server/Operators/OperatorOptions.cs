namespace Tunova.Server.Operators;

/// <summary>The operators' settings ("Tunova:Operators:…").</summary>
public sealed class OperatorOptions
{
    /// <summary>Networks in CIDR form ("10.0.0.0/8") whose clients may read "metrics" without signing in: the scrapers.</summary>
    public List<string> MetricsNetworks { get; set; } = [];

    /// <summary>Where the meters are also pushed over OTLP ("http://collector:4317"); none: only "metrics" serves them.</summary>
    public string? OtlpEndpoint { get; set; }

    /// <summary>Days the game's analytics events are kept.</summary>
    public int AnalyticsRetentionDays { get; set; } = 90;

    /// <summary>Seconds each instance counts its requests before writing them down for the console.</summary>
    public int SampleSeconds { get; set; } = 5;

    /// <summary>Hours the console's request samples are kept; its charts cover the last 24.</summary>
    public int SampleRetentionHours { get; set; } = 48;
}
