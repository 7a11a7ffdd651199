using System.Collections.Concurrent;
using System.Globalization;
using System.Xml.Linq;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Engine.Preferences;
using Tunova.Login;
using Tunova.Server;
using Tunova.Server.Demo;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>
/// One embedded service per test class, on its own temporary data folder with a small generated catalogue, and the
/// game's web facade pointed at it: the frame runner, a file cache of its own, a settings store for the sign-in.
/// </summary>
public class ContractService : IAsyncLifetime
{
    /// <summary>Vyn of a new account: enough for the cheapest priced track, not for every one.</summary>
    public const int STARTING_VYN = 160;

    /// <summary>A steep level curve, so that one perfect first play climbs past level 5 and its reward.</summary>
    public const int EXP_FACTOR = 15;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tunova-contract", Guid.NewGuid().ToString("N"));
    private EmbeddedServer? server;

    public FrameRunner Runner { get; } = new();

    /// <summary>The game whose facade points at this service; each test of the class puts it in use.</summary>
    public GameServices Game { get; } = new();

    public MemoryPreferences Preferences { get; } = new();

    /// <summary>Every line the client logged, for the failure message of a test.</summary>
    public ConcurrentQueue<string> ClientLog { get; } = new();

    /// <summary>The running service's address.</summary>
    public Uri BaseAddress => server?.BaseAddress ?? throw new InvalidOperationException("The service has not started.");

    /// <summary>The service's settings; a test class that needs others derives its own fixture.</summary>
    protected virtual Dictionary<string, string?> Settings() => new()
    {
        ["Tunova:StartingVyn"] = STARTING_VYN.ToString(CultureInfo.InvariantCulture),
        ["Tunova:ExpFactor"] = EXP_FACTOR.ToString(CultureInfo.InvariantCulture),
        // Frames are stepped faster than real time, so plays end sooner after their start than a real one could.
        ["Tunova:CheckPlayLength"] = "false",
    };

    public async Task InitializeAsync()
    {
        Game.Use();
        Directory.CreateDirectory(dataDir);
        server = await EmbeddedServer.StartAsync(
            dataDir,
            folder => new DemoCatalogueGenerator(new DemoCatalogueOptions(TrackLimit: 9, MaxSeconds: 12), NullLogger.Instance).LoadOrGenerate(folder),
            Settings());

        UserConfigs.Init(Preferences, CultureInfo.InvariantCulture);
        LoginHelper.Preferences = Preferences;
        WebLog.Logger = new ListLogger(ClientLog);
        WebApi.API_PREFIX = server.BaseAddress.AbsoluteUri;
        WebApi.Runner = Runner;
        WebApi.CacheRoot = Path.Combine(dataDir, "client");
    }

    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a closing connection; the system cleans its temporary folder.
        }
    }

    /// <summary>Starts a facade call and steps frames until its one callback has come; returns what it got.</summary>
    public TResp? Call<TResp>(Func<Action<TResp?>, IWebApiRequest> start)
        where TResp : class
    {
        TResp? result = null;
        var called = 0;
        start(response =>
        {
            result = response;
            called++;
        });
        Runner.RunUntil(() => called > 0 && Runner.IsIdle);
        Assert.Equal(1, called);
        return result;
    }

    /// <summary>As <see cref="Call{TResp}"/>, failing with the client's log when the answer was unreadable.</summary>
    public TResp Read<TResp>(Func<Action<TResp?>, IWebApiRequest> start)
        where TResp : class =>
        Call(start) ?? throw new Xunit.Sdk.XunitException("the client could not read the answer:\n" + string.Join('\n', ClientLog.TakeLast(5)));

    /// <summary>
    /// Runs a call whose answer the client does not read (likes, follows, the advert notice) and checks that the
    /// service took it: such calls hand the caller a response whatever the status.
    /// </summary>
    public void CallAccepted(Func<Action<WebApiEmptyResponse?>, IWebApiRequest> start)
    {
        // The transfer is released once the callback returns, so its status is read inside the callback.
        IWebApiRequest? request = null;
        long? status = null;
        request = start(response =>
        {
            Assert.NotNull(response);
            status = request switch
            {
                WebApiRequest<WebApiArgsHeaderForm, WebApiEmptyResponse> form => form.Request?.ResponseCode,
                WebApiRequest<WebApiArgsHeader, WebApiEmptyResponse> plain => plain.Request?.ResponseCode,
                _ => -1,
            };
        });
        Runner.RunUntil(() => status is not null && Runner.IsIdle);
        Assert.Equal(200, status);
    }

    /// <summary>
    /// What the login screen does for a new anonymous player: the configuration, the sign-in with a fresh device
    /// identity, the session load, then the currency and the play statistics.
    /// </summary>
    public void SignInNewPlayer()
    {
        WebApi.ClearSession();
        Preferences.DeleteKey(LoginHelper.GUID_KEY);
        var configured = false;
        WebApi.RefreshConfig(_ => configured = true, new Localization2(new XDocument(new XElement("locs")), NullLogger.Instance));
        Runner.RunUntil(() => configured && Runner.IsIdle);
        Assert.NotNull(WebApi.Config.Value);

        bool? loggedIn = null;
        LoginHelper.TryToLogin(succeed => loggedIn = succeed, SocialPlatform.Anony);
        Runner.RunUntil(() => loggedIn is not null);
        Assert.True(loggedIn);
        bool? loaded = null;
        LoginHelper.TryToLoadSession(succeed => loaded = succeed);
        Runner.RunUntil(() => loaded is not null);
        Assert.True(loaded);

        WebApi.RefreshCurrency();
        WebApi.RefreshUserProperty(null);
        Runner.RunUntil(() => Runner.IsIdle);
        Assert.NotNull(WebApi.Currency.Value);
        Assert.NotNull(WebApi.UserProperty.Value);
    }

    private sealed class ListLogger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel}: {formatter(state, exception)} {exception?.Message}");
    }
}
