using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;
using Tunova.Web.Config;

namespace Tunova.Scenes;

/// <summary>
/// "scene/loading": the first screen. Installs the runner of every request, fetches the remote configuration with its
/// progress shown, and goes on to the sign-in (or, on a first run, the policy screen). Without a configuration the game
/// cannot go on: an alert says so and its OK quits.
/// </summary>
public sealed class SceneLoading : Scene
{
    public const string PATH = "scene/loading";
    public const string PATH_LOGIN = "scene/login";
    public const string PATH_POLICY = "scene/policy";

    private const float BAR_WIDTH = 420;

    private WebApiConfig? request;
    private FrameLoop? loop;
    private bool answered;

    public SceneLoading()
        : base("loading")
    {
        StartupViews.AddLogo(this, -400);
        TextProgress = StartupViews.AddText(this, "TextProgress", "", 28, ShellTheme.TEXT_DIM, -760);
        var track = Add(new Image("ProgressTrack") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.CARD, RaycastTarget = false });
        track.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -820), new Vector2(BAR_WIDTH, 12));
        ImageProgress = track.Add(new Image("ImageProgress") { Color = ShellTheme.ACCENT, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false });
        ImageProgress.Sprite = ShellTheme.Pill;
        ImageProgress.Stretch();
        TextVersion = StartupViews.AddText(this, "TextVersion", "", 22, ShellTheme.TEXT_DIM, 0, height: 40);
        TextVersion.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(640, 40));
    }

    public override SceneFlags Flags => SceneFlags.None;

    public Text TextProgress { get; }

    public Image ImageProgress { get; }

    public Text TextVersion { get; }

    protected internal override void Initiated(SceneArguments args)
    {
        WebApiHost.Install(this);
        TextVersion.Value = string.Format(CultureInfo.InvariantCulture, "v{0} ({1})", BuildSettings.Current.VersionName, Global.VERSION);
        TextProgress.Value = SceneManager.L["ui.win.loading.config"];
        loop = Root!.Loop;
        loop.Backend.SetTargetFrameRate(60);
        // The screen shows at once; the configuration is asked for once the service beside the game has started.
        if (!WebApiHost.ServiceStarting) RequestConfig();
    }

    protected internal override void EnterFrame(float elapsedTime)
    {
        if (request is null && !answered && !WebApiHost.ServiceStarting) RequestConfig();
        if (request is { } r && !answered)
        {
            // The answer is small: the bar shows that the service is being waited for rather than bytes counted.
            ImageProgress.FillAmount = MathF.Max(ImageProgress.FillAmount, Math.Clamp(0.1f + 0.9f * r.DownloadProgress, 0, 0.95f));
        }
    }

    protected internal override void Closed()
    {
    }

    private void RequestConfig()
    {
        if (WebApiHost.UseStartedService()) request = WebApi.RefreshConfig(ConfigReceived, SceneManager.L);
        else ConfigReceived(null);
    }

    private void ConfigReceived(WebConfig? config)
    {
        answered = true;
        if (config is null)
        {
            WebLog.Logger.LogError("failed to load config");
            TextProgress.Value = "";
            ImageProgress.FillAmount = 0;
            SceneManager.ShowAlert(SceneManager.L["ui.win.ingame.error.failedToLoadPattern"], Quit);
            return;
        }

        ImageProgress.FillAmount = 1;
        TextProgress.Value = SceneManager.L["ui.win.loading.done"];
        if (config.ServerMaintainance)
        {
            SceneManager.ShowAlert(config.MaintainanceMessage ?? "", Quit);
        }
        LoadScene(UserConfigs.PolicyAccepted.Value ? PATH_LOGIN : PATH_POLICY, null);
    }

    // The alert can outlive this screen (maintenance loads the next one underneath), so the loop is kept.
    private void Quit() => loop?.Quit();
}
