namespace Tunova.Server.Storage.Entities;

/// <summary>
/// One instance's requests to one route over a few seconds, so that the console's figures add up every instance on
/// the database. <see cref="Route"/> "" carries the instance's own figures (the upload queue).
/// </summary>
public sealed class ServiceSample
{
    public long Id { get; set; }

    /// <summary>The instance that counted, random per start.</summary>
    public string Instance { get; set; } = "";

    /// <summary>The end of the interval counted.</summary>
    public long At { get; set; }

    /// <summary>The verb and route pattern, "POST api/play/request/{id}".</summary>
    public string Route { get; set; } = "";

    public long Requests { get; set; }

    public long ClientErrors { get; set; }

    public long ServerErrors { get; set; }

    /// <summary>Requests per latency bucket of <see cref="Metrics.LatencyBounds"/>, comma-separated.</summary>
    public string Latency { get; set; } = "";

    /// <summary>Uploads waiting or being charted on the instance, on the instance's own row.</summary>
    public int UploadQueue { get; set; }
}
