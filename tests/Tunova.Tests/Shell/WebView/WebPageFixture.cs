using Tunova.Tests.Localization;
using Tunova.UI;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Shell.WebView;

/// <summary>
/// The shell with a service on loopback, a signed-in token, a configured policy page elsewhere and a recording
/// browser; the static web state is put back afterwards.
/// </summary>
internal sealed class WebPageFixture : IDisposable
{
    public const string SERVICE = "http://127.0.0.1:5080/";
    public const string TOKEN = "tok-SECRET_42";
    public const string POPUP = "PopupManager/webview";

    private readonly BuildSettings settings = BuildSettings.Current;
    private readonly string prefix = WebApi.API_PREFIX;
    private readonly string? token = WebApi.AccessToken;
    private readonly IBrowserLauncher browser = Global.Browser;
    private readonly Microsoft.Extensions.Logging.ILogger webLogger = WebLog.Logger;

    public WebPageFixture(Action<Engine.Resources.ResourceRegistry, List<string>>? register = null, string language = "en")
    {
        BuildSettings.Current = new BuildSettings { ProductionServerUrl = SERVICE, PolicyUrl = "https://pages.tunova.test/policy" };
        WebApi.API_PREFIX = SERVICE;
        WebApi.AccessToken = TOKEN;
        Global.Browser = Browser;
        WebLog.Logger = WebLogger;
        var preferences = ShellHarness.English();
        preferences.SetString("Language", language);
        Shell = new ShellHarness(register, preferences);
    }

    public ShellHarness Shell { get; }

    public RecordingBrowser Browser { get; } = new();

    public RecordingLogger WebLogger { get; } = new();

    /// <summary>Everything logged, by the shell and by the web client.</summary>
    public IEnumerable<string> Logged => Shell.Log.Concat(WebLogger.Entries.Select(e => e.Message));

    public string Content => Shell.Host.TextOf($"{POPUP}/Card/Content");

    public void Dispose()
    {
        BuildSettings.Current = settings;
        WebApi.API_PREFIX = prefix;
        WebApi.AccessToken = token;
        Global.Browser = browser;
        WebLog.Logger = webLogger;
    }
}
