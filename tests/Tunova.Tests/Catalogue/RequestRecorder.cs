using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Tunova.Tests.Catalogue;

/// <summary>Records every request the service receives, as the service read it: verb, path and query.</summary>
internal sealed class RequestRecorder : IStartupFilter
{
    private readonly List<(string Method, string Path, IQueryCollection Query)> requests = [];

    /// <summary>Adds the recorder to a service being built.</summary>
    public void AddTo(WebApplicationBuilder builder) => builder.Services.AddSingleton<IStartupFilter>(this);

    public IReadOnlyList<(string Method, string Path, IQueryCollection Query)> Requests
    {
        get
        {
            lock (requests)
            {
                return [.. requests];
            }
        }
    }

    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use(async (context, call) =>
        {
            lock (requests)
            {
                requests.Add((context.Request.Method, context.Request.Path.Value ?? "", context.Request.Query));
            }
            await call();
        });
        next(app);
    };
}
