using System.Globalization;
using Microsoft.Extensions.Logging;
using R3;
using Tunova.Analytics;
using Tunova.Login;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;
using Tunova.Web.Config;

namespace Tunova.Scenes;

/// <summary>
/// "scene/autoplay": the start-up of a run that goes straight into one play (demos, the end-to-end test). It fetches
/// the configuration, signs in anonymously, accepts the policy and gives the account a generated nickname when it has
/// none, then loads home with the play of the chosen track in front of it. A failure is shown and its OK quits.
/// </summary>
public sealed class SceneAutoplay : Scene
{
    public const string PATH = "scene/autoplay";

    private readonly long trackId;
    private readonly int difficulty;
    private Engine.FrameLoop? loop;
    private bool requested;
    private bool started;

    public SceneAutoplay(long trackId, int difficulty)
        : base("autoplay")
    {
        this.trackId = trackId;
        this.difficulty = difficulty;
        StartupViews.AddLogo(this, -400);
        TextStatus = StartupViews.AddText(this, "TextStatus", "", 28, ShellTheme.TEXT_DIM, -760);
    }

    public override SceneFlags Flags => SceneFlags.None;

    public Engine.Views.Text TextStatus { get; }

    /// <summary>A nickname the service accepts: "Auto_" and seven digits.</summary>
    public static string GenerateNickname() =>
        "Auto_" + Random.Shared.Next(0, 10_000_000).ToString("D7", CultureInfo.InvariantCulture);

    protected internal override void Initiated(SceneArguments args)
    {
        loop = Root!.Loop;
        WebApiHost.Install(this);
        TextStatus.Value = SceneManager.L["ui.win.loading.config"];
    }

    protected internal override void EnterFrame(float elapsedTime)
    {
        // The configuration is asked for once the service beside the game has started.
        if (!requested && !WebApiHost.ServiceStarting)
        {
            requested = true;
            if (WebApiHost.UseStartedService()) WebApi.RefreshConfig(ConfigReceived, SceneManager.L);
            else ConfigReceived(null);
        }

        // The records arrive one by one; the play starts once all four are held.
        if (!started && WebApi.Config.Value is not null && WebApi.UserInfo.Value is { Nickname.Length: > 0 }
            && WebApi.Currency.Value is not null && WebApi.UserProperty.Value is { } property)
        {
            started = true;
            AmplitudeManager.SetUser(property);
            WebLog.Logger.LogInformation("autoplay: track {TrackId}, difficulty {Difficulty}", trackId, difficulty);
            TextStatus.Value = SceneManager.L["ui.win.loading.done"];
            SceneLoadManager.LoadHome();
            // Home is built in this frame; the play starts in the next, so that its start carries no other screen's work.
            Observable.NextFrame(loop!.FrameProvider).Subscribe(_ => Global.Play(trackId, difficulty, fromArtist: false, showad: false, rewardad: false));
        }
    }

    protected internal override void Closed()
    {
    }

    private void ConfigReceived(WebConfig? config)
    {
        if (config is null)
        {
            Fail("the configuration could not be loaded");
            return;
        }
        UserConfigs.PolicyAccepted.Value = true;
        TextStatus.Value = SceneManager.L["ui.win.login.signingIn"];
        LoginHelper.TryToLogin(signedIn =>
        {
            if (!signedIn)
            {
                Fail("the anonymous sign-in was refused");
                return;
            }
            LoginHelper.TryToLoadSession(SessionLoaded);
        }, SocialPlatform.Anony);
    }

    private void SessionLoaded(bool loaded)
    {
        if (!loaded)
        {
            Fail("the session could not be loaded");
            return;
        }
        WebApi.RefreshUserProperty(null);
        WebApi.RefreshCurrency();
        if (WebApi.UserInfo.Value is { Nickname.Length: > 0 })
        {
            return;
        }
        WebApi.SetNickname(response =>
        {
            if (response is not { IsSucceed: true })
            {
                Fail(response?.Message ?? "the nickname could not be set");
                return;
            }
            WebApi.RefreshUserInfo(null);
        }, GenerateNickname());
    }

    private void Fail(string reason)
    {
        WebLog.Logger.LogError("autoplay cannot start: {Reason}", reason);
        TextStatus.Value = "";
        SceneManager.ShowAlert(string.Format(CultureInfo.InvariantCulture, SceneManager.L["ui.win.autoplay.failed"], reason), () => loop?.Quit());
    }
}
