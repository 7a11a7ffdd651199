using System.Collections.Concurrent;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Web;

/// <summary>The facade's shared state is static, so tests that touch it run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WebStateCollection
{
    public const string NAME = "web state";
}

/// <summary>
/// A fresh service on loopback, a loop runner, a captured log and a clean facade for every test;
/// time-outs last 50 ms a "second" so that time-out tests stay short.
/// </summary>
[Collection(WebStateCollection.NAME)]
public abstract class WebState : IDisposable
{
    private readonly ConcurrentQueue<string> log = new();

    protected WebState()
    {
        Server = new TestServer();
        Runner = new LoopRunner();
        WebApi.API_PREFIX = Server.BaseUrl;
        WebApi.Runner = Runner;
        WebApi.AccessToken = "token-secret-1234";
        WebApi.CacheRoot = Directory.CreateTempSubdirectory("tunova-web-").FullName;
        WebApiTransfer.TimeoutUnit = TimeSpan.FromMilliseconds(50);
        WebLog.Sink = log.Enqueue;
    }

    protected TestServer Server { get; }

    protected LoopRunner Runner { get; }

    protected IReadOnlyList<string> Log => log.ToArray();

    public virtual void Dispose()
    {
        Server.Dispose();
        WebApi.ClearSession();
        WebApi.Config.Value = null;
        Directory.Delete(WebApi.CacheRoot, recursive: true);
        WebApiTransfer.TimeoutUnit = TimeSpan.FromSeconds(1);
        WebLog.Sink = Console.Error.WriteLine;
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts the request and steps frames until its callback has come; returns what it got.</summary>
    protected TResp? Call<TResp>(Func<Action<TResp?>, IWebApiRequest> start)
        where TResp : class
    {
        TResp? result = null;
        var called = 0;
        var request = start(response =>
        {
            result = response;
            called++;
        });
        Runner.RunUntil(() => !request.IsProgressing);
        Assert.Equal(1, called);
        return result;
    }
}
