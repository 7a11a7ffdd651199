using Tunova.Scenes;
using Tunova.Tests.Localization;
using Tunova.Tests.Web;
using Tunova.UI;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Shell.WebView;

/// <summary>
/// The shell with a service on loopback that hands out page codes, a signed-in token, a configured policy page
/// elsewhere and a recording browser; the static web state is put back afterwards.
/// </summary>
internal sealed class WebPageFixture : IDisposable
{
    public const string TOKEN = "tok-SECRET_42";
    public const string CODE = "one-time-7";
    public const string POPUP = "PopupManager/webview";
    public const string CODE_PATH = "/" + WebApiPageCode.URI;

    private readonly BuildSettings settings = BuildSettings.Current;
    private readonly string prefix = WebApi.API_PREFIX;
    private readonly string? token = WebApi.AccessToken;
    private readonly IBrowserLauncher browser = Global.Browser;
    private readonly Microsoft.Extensions.Logging.ILogger webLogger = WebLog.Logger;

    public WebPageFixture(Action<Engine.Resources.ResourceRegistry, List<string>>? register = null, string language = "en")
    {
        Server.Routes[CODE_PATH] = new TestServer.Reply(200, $"{{\"code\":\"{CODE}\"}}");
        BuildSettings.Current = new BuildSettings { ProductionServerUrl = Service, PolicyUrl = "https://pages.tunova.test/policy" };
        WebApi.API_PREFIX = Service;
        WebApi.AccessToken = TOKEN;
        Global.Browser = Browser;
        WebLog.Logger = WebLogger;
        var preferences = ShellHarness.English();
        preferences.SetString("Language", language);
        Shell = new ShellHarness(register, preferences);
        WebApiHost.Install(Shell.Manager);
    }

    public TestServer Server { get; } = new();

    /// <summary>The service's base address, ending in "/".</summary>
    public string Service => Server.BaseUrl;

    public ShellHarness Shell { get; }

    public RecordingBrowser Browser { get; } = new();

    public RecordingLogger WebLogger { get; } = new();

    /// <summary>Everything logged, by the shell and by the web client.</summary>
    public IEnumerable<string> Logged => Shell.Log.Concat(WebLogger.Entries.Select(e => e.Message));

    public string Content => Shell.Host.TextOf($"{POPUP}/Card/Content");

    /// <summary>Steps frames, letting loopback answers arrive, until <paramref name="done"/> holds.</summary>
    public void StepUntil(Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, "the frames did not get there");
            Shell.Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Server.Dispose();
        BuildSettings.Current = settings;
        WebApi.API_PREFIX = prefix;
        WebApi.AccessToken = token;
        Global.Browser = browser;
        WebLog.Logger = webLogger;
    }
}
