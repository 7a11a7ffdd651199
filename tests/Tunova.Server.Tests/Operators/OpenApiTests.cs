/*
 * Compares the OpenAPI document the service serves with the routes it really maps, so that a route
 * added without a description fails here. Both sides are reduced to strings such as "GET
 * api/user/me", the mapped ones through Normalise, and compared as sets, with the undocumented
 * table as the list of exceptions. A second test looks into the request bodies of forms, down to
 * single fields. Both use the shared fixture's service and only read from it.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Operators;

/// <summary>The OpenAPI document at "openapi/v1.json" describes every route the service maps.</summary>
public sealed class OpenApiTests(ServiceFixture fixture) : IClassFixture<ServiceFixture>
{
    /// <summary>Routes that are no API and are left out of the document on purpose, each with why.</summary>
    private static readonly Dictionary<string, string> undocumented = new()
    {
        ["GET openapi/{documentName}.json"] = "the document itself",
        ["GET console"] = "the console page's address, redirected",
        ["GET console/{file}"] = "the console page's files",
        ["GET metrics"] = "the Prometheus text, described by its own format",
    };

    /// <summary>
    /// A new route has to appear in the document or be added to the undocumented table, under the
    /// same normalised spelling, for this to pass.
    /// </summary>
    [Fact]
    public async Task EveryMappedRouteIsDescribedWithItsAnswers()
    {
        using var client = new ApiClient(fixture.Service.BaseAddress);
        var answer = await client.GetAsync("openapi/v1.json");
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var paths = answer.Json.GetProperty("paths");
        var described = new HashSet<string>(StringComparer.Ordinal);
        // Each property under a path is taken for an HTTP method, "post" becoming "POST"; a
        // path-level entry that is no method would be read as an operation here.
        foreach (var path in paths.EnumerateObject())
            foreach (var operation in path.Value.EnumerateObject())
                described.Add(operation.Name.ToUpperInvariant() + " " + path.Name.Trim('/'));

        // The same service is asked for its endpoint table, and a route without method metadata
        // counts as GET. Normalise turns "/api/x/{id:long}" into "api/x/{id}", while an optional
        // parameter without a constraint, such as "{id?}", keeps its mark. Distinct merges
        // patterns that become equal this way.
        var mapped = fixture.Service.Server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .SelectMany(e => (e.Metadata.GetMetadata<Microsoft.AspNetCore.Routing.HttpMethodMetadata>()?.HttpMethods ?? ["GET"])
                .Select(m => m + " " + Normalise(e.RoutePattern.RawText!)))
            .Distinct().ToList();

        // With no mapped routes the search for missing ones would succeed without checking
        // anything.
        Assert.NotEmpty(mapped);
        var missing = mapped.Where(r => !described.Contains(r) && !undocumented.ContainsKey(r)).ToList();
        Assert.True(missing.Count == 0, "not described: " + string.Join(", ", missing));
        // Each operation names its answers; the refusals share one shape.
        foreach (var path in paths.EnumerateObject())
            foreach (var operation in path.Value.EnumerateObject())
                Assert.True(operation.Value.GetProperty("responses").TryGetProperty("default", out var refusal)
                    && refusal.GetProperty("content").GetProperty("application/json").ValueKind == JsonValueKind.Object, $"{operation.Name} {path.Name}");
        // The loop above covers the "default" answer alone; this samples one route that needs a
        // sign-in for its separate 401.
        Assert.True(paths.GetProperty("/api/play/request/{id}").GetProperty("post").GetProperty("responses").TryGetProperty("401", out _));
    }

    /// <summary>
    /// Each case names a path, the form's content type, one field and its JSON schema type. The
    /// play route appears twice to cover both a binary part and a number in the same multipart
    /// form.
    /// </summary>
    [Theory]
    [InlineData("/api/v2/payment", "application/x-www-form-urlencoded", "product_id", "integer")]
    [InlineData("/api/coupon", "application/x-www-form-urlencoded", "coupon_code", "string")]
    [InlineData("/api/play/request/{id}", "multipart/form-data", "play_log_binary", "string")]
    [InlineData("/api/play/request/{id}", "multipart/form-data", "sync_time", "number")]
    public async Task AFormTheServiceReadsByHandIsDescribedAsTheRequest(string path, string contentType, string field, string type)
    {
        using var client = new ApiClient(fixture.Service.BaseAddress);
        var operation = (await client.GetAsync("openapi/v1.json")).Json.GetProperty("paths").GetProperty(path).GetProperty("post");

        // GetProperty throws on a missing name, so an absent body, content type or schema fails
        // the test at this step.
        var schema = operation.GetProperty("requestBody").GetProperty("content").GetProperty(contentType).GetProperty("schema");
        Assert.Equal(type, schema.GetProperty("properties").GetProperty(field).GetProperty("type").GetString());
        // The field must also be listed as required, which its presence among the properties does
        // not imply.
        Assert.Contains(field, schema.GetProperty("required").EnumerateArray().Select(name => name.GetString()));
    }

    /// <summary>A route pattern as the document writes it: no leading slash, constraints and optional marks left out of parameters.</summary>
    private static string Normalise(string pattern) => System.Text.RegularExpressions.Regex.Replace(pattern.Trim('/'), @"\{([^}:?=]+)[^}]*\}", m =>
        m.Value.EndsWith("?}", StringComparison.Ordinal) && !m.Value.Contains(':') ? m.Value : "{" + m.Groups[1].Value + "}");
}
