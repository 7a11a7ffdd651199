/*
 * Scrapes "metrics" over HTTP and reads the answer with PrometheusText, once after using the
 * service so that its meters have values, and again under different network settings to see who
 * may read it. Each test starts its own service because the access settings are given at start.
 * Values are checked as lower bounds or for mere presence, since meters are shared by the whole
 * test process.
 */
using System.Net;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Operators;

/// <summary>"metrics": the Prometheus text of the service's meters, for operators and the configured networks only.</summary>
public sealed class MetricsTests
{
    [Fact]
    public async Task MetricsParseAsPrometheusTextAndCarryTheServicesMeters()
    {
        await using var service = await TestService.StartAsync();
        using var op = await service.SignInAsync();
        await OperatorSetup.GrantAsync(service, op);
        // The requests from here to the scrape feed the meters asserted below: the flagged play
        // for starts, ends, flags and replays, the rank read for ranking reads, and the payment
        // for purchases and spent currency. They must come before the scrape.
        await OperatorSetup.FlaggedPlayAsync(op);
        await op.GetAsync("api/product/1/rank?difficulty=0");
        Assert.Equal(HttpStatusCode.OK, (await op.PayAsync("api/v2/payment", ("product_id", "2"))).Status);

        var answer = await op.GetAsync("metrics");

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var metrics = PrometheusText.Parse(answer.Text);
        // Adds up a metric's samples over all label combinations; a name that is missing sums to 0
        // and so fails the "at least 1" check.
        double Sum(string name) => metrics.Samples.Where(s => s.Name == name).Sum(s => s.Value);
        Assert.Equal("histogram", metrics.Types["http_server_request_duration_seconds"]);
        // The label holds the route's template and not the requested path, so plays with different
        // ids share one series.
        Assert.Contains(metrics.Samples, s => s.Name == "http_server_request_duration_seconds_count" && s.Labels.GetValueOrDefault("http_route") == "api/play/request/{id}");
        // The exporter reads the meters by name across the process, so services of other tests add to these.
        foreach (var name in new[] { "tunova_plays_started_total", "tunova_plays_flagged_total", "tunova_play_end_duration_seconds_count",
                     "tunova_replay_duration_seconds_count", "tunova_sign_ins_total", "tunova_ranking_reads_total", "tunova_vyn_spent_total" })
            Assert.True(Sum(name) >= 1, name);
        Assert.Contains(metrics.Samples, s => s.Name == "tunova_plays_ended_total" && s.Labels["tunova_play_outcome"] == "complete");
        Assert.Contains(metrics.Samples, s => s.Name == "tunova_sign_ins_total" && s.Labels["tunova_sign_in_method"] == "anony");
        Assert.Contains(metrics.Samples, s => s.Name == "tunova_purchases_total" && s.Labels["tunova_purchase_kind"] == "track");
        // Presence is enough here, as an idle queue may well report 0.
        Assert.Contains(metrics.Samples, s => s.Name == "tunova_upload_queue_size");
    }

    [Fact]
    public async Task ConfiguredOtlpEndpointKeepsTheScrapeServed()
    {
        // Nothing listens there: a collector away must cost the service nothing.
        await using var service = await TestService.StartAsync(settings: new()
        {
            ["Tunova:Operators:OtlpEndpoint"] = "http://127.0.0.1:9",
            ["Tunova:Operators:MetricsNetworks:0"] = "127.0.0.1/32",
        });
        using var scraper = new ApiClient(service.BaseAddress);

        var answer = await scraper.GetAsync("metrics");

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Contains(PrometheusText.Parse(answer.Text).Samples, s => s.Name == "tunova_upload_queue_size");
    }

    [Theory]
    [InlineData("a player who is not an operator", true, "", HttpStatusCode.Forbidden)]
    [InlineData("nobody signed in", false, "", HttpStatusCode.Unauthorized)]
    [InlineData("a scraper from a configured network", false, "127.0.0.0/8", HttpStatusCode.OK)]
    [InlineData("a scraper from another network", false, "10.0.0.0/8", HttpStatusCode.Unauthorized)]
    public async Task MetricsAreServedOnlyToOperatorsAndConfiguredNetworks(string why, bool signedIn, string network, HttpStatusCode status)
    {
        // An empty string in the cases above means that no network is configured at all, so the
        // service starts without the setting.
        var settings = network.Length > 0 ? new Dictionary<string, string?> { ["Tunova:Operators:MetricsNetworks:0"] = network } : null;
        await using var service = await TestService.StartAsync(settings: settings);
        using var client = signedIn ? await service.SignInAsync() : new ApiClient(service.BaseAddress);

        var answer = await client.GetAsync("metrics");

        Assert.True(answer.Status == status, $"{why}: {answer.Status}");
    }
}
