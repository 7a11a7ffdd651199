using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Tunova.Tests.Catalogue;

/// <summary>
/// The service's own-music endpoints, answered in front of the real test service on loopback: an upload takes the
/// file and names a job, each poll of the job gives the next scripted state, "api/music" lists the own tracks (real
/// catalogue tracks, marked "is_own" in their detail), a DELETE removes one of them. Records what arrived.
/// </summary>
internal sealed class FakeMusicService : IStartupFilter
{
    public const string JOB_ID = "job-7";

    private readonly ConcurrentQueue<JsonObject> states = new();
    private JsonObject? lastState;

    /// <summary>The own tracks' IDs; a job that ends "done" adds its product.</summary>
    public ConcurrentDictionary<long, bool> Own { get; } = new();

    /// <summary>The uploads that arrived: the form file's name and byte count.</summary>
    public ConcurrentQueue<(string FileName, long Length)> Uploads { get; } = new();

    public int Polls => polls;

    public ConcurrentQueue<long> Deletes { get; } = new();

    /// <summary>When set, uploads are refused with 413 and this message.</summary>
    public string? UploadRefusal { get; set; }

    /// <summary>Polls still to be answered 503, as by an instance that is restarting.</summary>
    public int Outage
    {
        get => Volatile.Read(ref outage);
        set => Volatile.Write(ref outage, value);
    }

    private int polls;
    private int outage;

    public void AddTo(WebApplicationBuilder builder) => builder.Services.AddSingleton<IStartupFilter>(this);

    /// <summary>The answers of the next polls, in order; the last one repeats.</summary>
    public void Script(params JsonObject[] answers)
    {
        foreach (var answer in answers)
        {
            states.Enqueue(answer);
        }
    }

    public static JsonObject State(string state, double progress, long? productID = null, string? message = null) =>
        new() { ["state"] = state, ["progress"] = progress, ["product_id"] = productID, ["message"] = message };

    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use(async (context, call) =>
        {
            var path = context.Request.Path.Value ?? "";
            var method = context.Request.Method;
            if (path == "/api/music" && method == "POST")
            {
                var form = await context.Request.ReadFormAsync();
                var file = form.Files["file"];
                Uploads.Enqueue((file?.FileName ?? "", file?.Length ?? -1));
                await Answer(context, UploadRefusal == null ? 202 : 413,
                    UploadRefusal == null ? new JsonObject { ["job_id"] = JOB_ID } : new JsonObject { ["message"] = UploadRefusal });
            }
            else if (path == "/api/music/job/" + JOB_ID && method == "GET")
            {
                Interlocked.Increment(ref polls);
                if (Interlocked.Decrement(ref outage) >= 0)
                {
                    await Answer(context, 503, new JsonObject { ["message"] = "The service is restarting." });
                    return;
                }
                if (states.TryDequeue(out var state))
                {
                    lastState = state;
                }
                if (lastState?["state"]?.GetValue<string>() == "done" && lastState["product_id"] is { } id)
                {
                    Own[id.GetValue<long>()] = true;
                }
                await Answer(context, 200, (JsonObject)(lastState ?? State("queued", 0)).DeepClone());
            }
            else if (path.StartsWith("/api/music/job/", StringComparison.Ordinal))
            {
                await Answer(context, 404, new JsonObject { ["message"] = "no such job" });
            }
            else if (path.StartsWith("/api/music/", StringComparison.Ordinal) && method == "DELETE")
            {
                var id = long.Parse(path["/api/music/".Length..], System.Globalization.CultureInfo.InvariantCulture);
                Deletes.Enqueue(id);
                var removed = Own.TryRemove(id, out _);
                await Answer(context, removed ? 200 : 404, new JsonObject { ["message"] = removed ? "removed" : "not yours" });
            }
            else if (path == "/api/music" && method == "GET")
            {
                // The catalogue's own list, kept to the own tracks: one page, no cursors.
                context.Request.Path = "/api/product/new";
                context.Request.QueryString = new QueryString("?all=1");
                await Rewrite(context, call, json =>
                {
                    var list = json["list"]!.AsArray().Where(item => Own.ContainsKey(item!["product_id"]!.GetValue<long>())).Select(item => item!.DeepClone()).ToArray();
                    return new JsonObject { ["list"] = new JsonArray(list), ["count"] = list.Length };
                });
            }
            else if (method == "GET" && path.StartsWith("/api/product/", StringComparison.Ordinal)
                && long.TryParse(path["/api/product/".Length..], out var product) && Own.ContainsKey(product))
            {
                await Rewrite(context, call, json =>
                {
                    json["is_own"] = true;
                    return json;
                });
            }
            else
            {
                await call();
            }
        });
        next(app);
    };

    private static async Task Answer(HttpContext context, int status, JsonObject body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(body.ToJsonString());
    }

    private static async Task Rewrite(HttpContext context, Func<Task> call, Func<JsonNode, JsonNode> change)
    {
        var original = context.Response.Body;
        using var buffer = new MemoryStream();
        context.Response.Body = buffer;
        await call();
        context.Response.Body = original;
        var bytes = Encoding.UTF8.GetBytes(change(JsonNode.Parse(buffer.ToArray())!).ToJsonString());
        context.Response.ContentLength = bytes.Length;
        await original.WriteAsync(bytes);
    }
}
