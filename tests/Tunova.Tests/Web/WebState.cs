using Tunova.Engine.Preferences;
using Tunova.Tests.Localization;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Web;

/// <summary>
/// A fresh service on loopback, a loop runner, a captured log and a game of its own for every test;
/// time-outs last 500 ms a "second", so that time-out tests stay short and requests that are sent once (sign-ins, play
/// starts) still reach the test server on a busy machine.
/// </summary>
public abstract class WebState : IDisposable
{
    private readonly GameServices services = new GameServices().Use();
    private readonly RecordingLogger log = new();

    protected WebState()
    {
        Preferences = new MemoryPreferences();
        UserConfigs.Init(Preferences, System.Globalization.CultureInfo.InvariantCulture);
        Server = new TestServer();
        Runner = new LoopRunner();
        WebApi.API_PREFIX = Server.BaseUrl;
        WebApi.Runner = Runner;
        WebApi.AccessToken = "token-secret-1234";
        WebApi.CacheRoot = Directory.CreateTempSubdirectory("tunova-web-").FullName;
        WebApiTransfer.TimeoutUnit = TimeSpan.FromMilliseconds(500);
        WebLog.Logger = log;
    }

    protected MemoryPreferences Preferences { get; }

    protected TestServer Server { get; }

    protected LoopRunner Runner { get; }

    /// <summary>Every line logged so far, as the operator would read it.</summary>
    protected IReadOnlyList<string> Log => log.Entries.Select(entry => entry.Message).ToList();

    /// <summary>Every line logged so far with its level.</summary>
    protected IReadOnlyList<(Microsoft.Extensions.Logging.LogLevel Level, string Message)> LogEntries => log.Entries;

    public virtual void Dispose()
    {
        Server.Dispose();
        Directory.Delete(WebApi.CacheRoot, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Loads the configuration, the user record and the currency record through the service, as sign-in does.</summary>
    protected void SignIn(System.Text.Json.Nodes.JsonObject? config = null)
    {
        Server.Routes["/api/v2/config"] = new TestServer.Reply(200, (config ?? Samples.Config()).ToJsonString());
        Server.Routes["/api/user/me"] = new TestServer.Reply(200, Samples.User().ToJsonString());
        Server.Routes["/api/user/currency"] = new TestServer.Reply(200, "{\"dia\": 500, \"skin_name\": \"gold\"}");
        var configured = false;
        WebApi.RefreshConfig(_ => configured = true, new Tunova.UI.Localization2(new System.Xml.Linq.XDocument(new System.Xml.Linq.XElement("locs")), log));
        WebApi.RefreshUserInfo(null);
        WebApi.RefreshCurrency();
        Runner.RunUntil(() => configured && Runner.IsIdle);
        Assert.NotNull(WebApi.Config.Value);
        Assert.NotNull(WebApi.UserInfo.Value);
        Assert.NotNull(WebApi.Currency.Value);
        Server.Routes.Clear();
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
