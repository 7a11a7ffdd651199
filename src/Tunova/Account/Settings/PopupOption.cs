/*
 * Connects the views made by Build to the stored settings, the signed-in user and the web service.
 * Show wires everything: Bind ties each switch to its setting in both directions, and
 * subscriptions to the language and the user run ApplyTexts, which rewrites the wording, decides
 * on language-dependent rows and ends with Relayout. Linking a provider runs from Connect through
 * SocialLogin_LoggedIn to ConnectSocialAccount and back to GetSocialAccount, with one flag held
 * from the click until the outcome is known. Web answers can arrive after the popup has closed, so
 * those that touch its state check IsClosed first.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using R3;
using Tunova.Analytics;
using Tunova.Engine.Reactive;
using Tunova.Guides;
using Tunova.Login;
using Tunova.Scenes;
using Tunova.UI.Controls;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;
using static Tunova.UI.SettingsViews;

namespace Tunova.UI;

/// <summary>
/// "popup/options2": the settings. The player's level, title, nickname and user ID; a switch per play and display
/// setting that follows the setting; the linked sign-in providers and linking Google; sign-out; and the ways to the
/// language, coupon, credits, calibration and drop-speed popups, the guide, forum, support and policy pages. Texts
/// follow the language as it changes. Frame thread.
/// </summary>
public sealed partial class PopupOption : Popup
{
    public const string PATH = MenuBar.PATH_POPUP_OPTIONS;

    /// <summary>
    /// The three connected flags hold the service's last good answer. They start false, so the rows
    /// read as disconnected until GetSocialAccount has been answered.
    /// </summary>
    private bool isGoogleConnected;
    private bool isGameCenterConnected;
    private bool isFacebookConnected;
    /// <summary>
    /// True from the click in Connect until the provider fails or the service answers. It is shared
    /// by all providers, so only one link runs at a time.
    /// </summary>
    private bool linking;

    public PopupOption()
        : base("options2")
    {
        // The views must exist before Show, which uses them without null checks.
        Build();
    }

    public bool IsGoogleConnected => isGoogleConnected;

    /// <summary>
    /// Adds click handlers and subscriptions on each call without removing earlier ones, so it must
    /// run once per popup; a second call would make one click act twice.
    /// </summary>
    public override void Show()
    {
        SendView();
        var user = WebApi.UserInfo.Value;
        // A missing user counts as an ordinary one. The settings are reset before Bind reads them,
        // so the hidden switches start off as well.
        if (user is not { IsSuperUser: true })
        {
            UserConfigs.TestMode.Value = false;
            UserConfigs.TestServer.Value = false;
        }
        // Only visibility changes here; the gap closes when ApplyTexts reaches Relayout.
        ShowRow(ToggleTestMode, user is { IsSuperUser: true });
        ShowRow(ToggleTestServer, user is { IsSuperUser: true });
        // The desktop has no motor; the back key is Escape, which pauses a play.
        ShowRow(ToggleVibration, Vibrator.HasVibrator);

        // The binds come before the exclusion rules below, so both switches already follow their
        // settings when one effect turns the other off.
        Bind(ToggleGradeLine, UserConfigs.GradeLinePosition);
        Bind(TogglePauseViaEscape, UserConfigs.PauseViaEscape);
        Bind(ToggleEdgeSpace, UserConfigs.EdgeSpace);
        Bind(ToggleVibration, UserConfigs.UseVibration);
        Bind(ToggleSimpleEffect, UserConfigs.SimpleEffect);
        Bind(ToggleHyperEffect, UserConfigs.HyperEffect);
        Bind(ToggleComplimentText, UserConfigs.ComplimentText);
        Bind(ToggleBgm, UserConfigs.PlayBgm);
        Bind(ToggleTestMode, UserConfigs.TestMode);
        Bind(ToggleTestServer, UserConfigs.TestServer);
        // The two effect settings exclude each other: turning one on turns the other off.
        UserConfigs.SimpleEffect.OnDataChangedAsObservable().Where(on => on != 0).Subscribe(_ => UserConfigs.HyperEffect.Value = false).AddTo(this);
        // Only a switch to on passes the filter. Turning the hyper effect on sets the simple
        // effect to off, whose own notice is 0 and is dropped, so the two rules do not call each
        // other in a loop.
        UserConfigs.HyperEffect.OnDataChangedAsObservable().Where(on => on != 0).Subscribe(_ => UserConfigs.SimpleEffect.Value = false).AddTo(this);
        // The speed can change while this popup is open, through the drop-speed popup, so its row
        // follows the setting.
        UserConfigs.DropSpeed.OnDataChangedAsObservable().Subscribe(_ => ShowDropSpeed()).AddTo(this);

        ButtonClose.Clicked += Close;
        ButtonSync.Clicked += () => PopupManager.Show<Popup>(Constants.PATH_POPUP_SYNC);
        ButtonDropSpeed.Clicked += () => PopupManager.Show<Popup>(PopupDropSpeed.PATH);
        ButtonLanguage.Clicked += () => PopupManager.Show<Popup>(PopupLanguage.PATH);
        ButtonCoupon.Clicked += OpenCoupon;
        ButtonDevelopers.Clicked += () => PopupManager.Show<Popup>(PopupDeveloper.PATH);
        ButtonForum.Clicked += () => StartupFlow.OpenPage(BuildSettings.Current.ForumUrl);
        ButtonUserCenter.Clicked += () => SceneManager.ShowAlert(TrackText.Format("ui.popup.setting.supportMail", BuildSettings.Current.SupportMail), null);
        ButtonPolicy.Clicked += () => Global.ShowWebView(BuildSettings.Current.PolicyUrl);
        ButtonHelp.Clicked += () => Guide.ShowFullGuide();
        // The flag is read at the click, not when the handler is added, so a link made meanwhile
        // is respected.
        ButtonGoogle.Clicked += () => Connect(SocialPlatform.Google, isGoogleConnected);
        ButtonFacebook.Clicked += () => Connect(SocialPlatform.Facebook, isFacebookConnected);
        ButtonGameCenter.Clicked += () => Connect(SocialPlatform.GameCenter, isGameCenterConnected);
        ButtonLogout.Clicked += AskLogout;

        // PopupLanguage switches the texts before it stores the setting, so this notice already
        // finds the new wording.
        UserConfigs.Language.OnDataChangedAsObservable().Subscribe(_ => ApplyTexts()).AddTo(this);
        // A refreshed user, for instance after a successful link, updates level, nickname and ID
        // through the same path.
        WebApi.UserInfo.Subscribe(_ => ApplyTexts()).AddTo(this);
        GetSocialAccount();
    }

    /// <summary>The back key gives up a link waiting for the browser; otherwise it closes.</summary>
    public override void OnEscape()
    {
        if (linking)
        {
            // The flag stays set here; it is cleared where the outcome of the link is handled.
            LoginHelper.Google.Cancel();
            return;
        }
        Close();
    }

    /// <summary>Reads which providers are linked; a refusal shows the service's message.</summary>
    public void GetSocialAccount() =>
        WebApi.SocialGet(answer =>
        {
            // The answer may come after the popup has closed; then neither the rows nor an alert
            // are wanted.
            if (IsClosed)
            {
                return;
            }
            // Covers both no answer at all (null) and a refusal. The flags keep their earlier
            // values, and the alert falls back to the general no-answer text when there is no
            // message.
            if (answer is not { IsSucceed: true })
            {
                SceneManager.ShowAlert(answer?.Message ?? SceneManager.L[LoginFailure.NO_ANSWER], null);
                return;
            }
            isGoogleConnected = answer.IsGoogleConnected;
            isFacebookConnected = answer.IsFacebookConnected;
            isGameCenterConnected = answer.IsGameCenterConnected;
            ApplySocialTexts();
        });

    /// <summary>The provider's answer for a link: a secret goes to the service, anything else says it failed and why.</summary>
    public void SocialLogin_LoggedIn(SocialPlatform platform, bool succeed, string? accessToken)
    {
        // Success without a token counts as a failure. On the good path the flag stays set,
        // because the service still has to accept the link.
        if (succeed && accessToken is not null)
        {
            ConnectSocialAccount(platform, accessToken);
            return;
        }
        linking = false;
        var reason = LoginHelper.LastFailure?.Text(SceneManager.L);
        var failed = SceneManager.L["ui.popup.setting.error.failedToConnectToSocial"];
        // The reason goes on a second line when one is known; otherwise the general failure text
        // stands alone.
        SceneManager.ShowAlert(reason is null ? failed : failed + "\n" + reason, null);
    }

    /// <summary>Links the provider's account to the signed-in player.</summary>
    public void ConnectSocialAccount(SocialPlatform platform, string accessToken)
    {
        // The platform alone is logged; the access token stays out of the log.
        WebLog.Logger.LogInformation("CONNECT SOCIAL : {Platform}", platform);
        WebApi.SocialSet(answer =>
        {
            // Cleared before the answer is examined, so a refused link can be tried again.
            linking = false;
            if (answer is not { IsSucceed: true })
            {
                SceneManager.ShowAlert(answer?.Message ?? SceneManager.L[LoginFailure.NO_ANSWER], null);
                return;
            }
            SceneManager.ShowAlert(SceneManager.L["ui.popup.setting.alert.succeedToConnectToSocial"], null);
            if (!IsClosed)
            {
                // Reads the flags back from the service instead of setting one here, so the rows
                // show what the service has stored.
                GetSocialAccount();
            }
            // Runs even if the popup has closed, since the user information is shared beyond it.
            WebApi.RefreshUserInfo(null);
        }, platform, accessToken);
    }

    private void Connect(SocialPlatform platform, bool connected)
    {
        // A click on a linked provider does nothing, and neither does one while another link is
        // waiting.
        if (connected || linking)
        {
            return;
        }
        linking = true;
        // The message is longer than a row's label and value together: while it shows, the label gives way.
        var row = ButtonFor(platform);
        RowLabel(row).Value = "";
        RowValue(row).Value = SceneManager.L["ui.win.login.browser"];
        LoginHelper.GetSecret((succeed, reported, secret) =>
        {
            // Puts back the label and value overwritten above before the outcome is handled, so
            // the row is readable again whether the link succeeded or failed.
            ApplyTexts();
            SocialLogin_LoggedIn(reported, succeed, secret);
        }, platform);
    }

    private static void OpenCoupon() => PopupManager.Show<PopupCoupon>(PopupCoupon.PATH);

    private void AskLogout() =>
        SceneManager.ShowYesno(SceneManager.L["ui.popup.setting.account.logout"], SceneManager.L["ui.popup.setting.logoutChecking"], yes =>
        {
            if (!yes)
            {
                return;
            }
            // Signs out first, so that the loading scene starts without the old session; the popup
            // closes last.
            LoginHelper.Logout();
            SceneManager.Singleton?.Load(SceneLoading.PATH, null);
            Close();
        });

    /// <summary>
    /// Keeps a switch and its setting equal for the life of the popup: the setting is copied in
    /// first, then changes are passed both ways.
    /// </summary>
    private void Bind(ControlToggle toggle, UserConfigBool setting)
    {
        toggle.Value.Value = setting.Value;
        setting.OnDataChangedAsObservable().Subscribe(_ => toggle.Value.Value = setting.Value).AddTo(this);
        // Skip(1) drops the value handed out at subscription, so opening the popup writes nothing.
        // The comparison ends the echo: a click from off to on stores on, the setting's notice
        // sets the switch to on again, and as both now agree nothing more is written.
        toggle.Value.Skip(1).Where(on => on != setting.Value).Subscribe(on => setting.Value = on).AddTo(this);
    }

    /// <summary>Every text in the current language, and the rows that depend on it.</summary>
    private void ApplyTexts()
    {
        var l = SceneManager.L;
        textTitle.Value = l["ui.popup.setting.title"];
        foreach (var (text, key) in headings)
        {
            text.Value = l[key];
        }
        // Without a user the player's lines keep what they showed before.
        if (WebApi.UserInfo.Value is { } user)
        {
            // Colour and number are clamped apart: level 0 takes the colour of 0 but is shown as
            // level 1, and levels above 100 share the colour of 100.
            var colour = Global.GetColorFromLevel((int)Math.Clamp(user.Level, 0, 100));
            ImageLevel.Color = colour;
            TextLevel.Value = TrackText.Level(Math.Clamp(user.Level, 1, PopupLevelUp.MAX_LEVEL));
            TextAchive.Value = PopupLevelUp.GetTitleFromLevel(user.Level);
            TextAchive.Color = colour;
            TextNickname.Value = user.Nickname;
            TextUserID.Value = TrackText.Format("ui.popup.setting.account.userID", user.UserID);
        }
        TextVersion.Value = "ver. " + BuildSettings.Current.VersionName;

        RowLabel(ButtonGoogle).Value = l["ui.popup.setting.google"];
        RowLabel(ButtonFacebook).Value = l["ui.popup.setting.facebook"];
        RowLabel(ButtonGameCenter).Value = l["ui.popup.setting.gamecenter"];
        RowLabel(ButtonLogout).Value = l["ui.popup.setting.account.logout"];
        RowLabel(ButtonSync).Value = l["ui.popup.setting.sync"];
        RowLabel(ButtonDropSpeed).Value = l["ui.popup.setting.dropSpeed"];
        ShowDropSpeed();
        RowLabel(ToggleGradeLine).Value = l["ui.popup.setting.gradeLine"];
        RowLabel(TogglePauseViaEscape).Value = l["ui.popup.setting.pauseViaEscape"];
        RowLabel(ToggleEdgeSpace).Value = l["ui.popup.setting.edgeSpace"];
        RowLabel(ToggleVibration).Value = l["ui.popup.setting.vibration"];
        RowLabel(ToggleSimpleEffect).Value = l["ui.popup.setting.simpleEffect"];
        RowLabel(ToggleHyperEffect).Value = l["ui.popup.setting.hyperEffect"];
        RowLabel(ToggleComplimentText).Value = l["ui.popup.setting.complimentText"];
        RowLabel(ToggleBgm).Value = l["ui.popup.setting.bgm"];
        RowLabel(ToggleTestMode).Value = l["ui.popup.setting.testMode"];
        RowLabel(ToggleTestServer).Value = l["ui.popup.setting.testServer"];
        RowLabel(ButtonLanguage).Value = l["ui.popup.setting.language"];
        // The key is built from the stored code, so "en" reads "ui.popup.language.en", the same
        // texts the language buttons use.
        RowValue(ButtonLanguage).Value = l["ui.popup.language." + UserConfigs.Language.Value];
        RowLabel(ButtonCoupon).Value = l["ui.popup.setting.coupon"];
        RowLabel(ButtonHelp).Value = l["ui.popup.setting.help"];
        RowLabel(ButtonForum).Value = l["ui.popup.setting.forum"];
        RowLabel(ButtonUserCenter).Value = l["ui.popup.setting.userCenter"];
        RowLabel(ButtonPolicy).Value = l["ui.popup.setting.policy"];
        RowLabel(ButtonDevelopers).Value = l["ui.popup.setting.developers"];

        var english = UserConfigs.Language.Value == "en";
        // The forum row needs both a language other than English and a configured address; the
        // guide row depends on the language alone.
        ShowRow(ButtonForum, !english && BuildSettings.Current.ForumUrl.Length > 0);
        ShowRow(ButtonHelp, !english);
        ApplySocialTexts();
        // Must come last, after all visibility is settled, because hidden rows take no place.
        Relayout();
    }

    /// <summary>
    /// The setting counts in thousandths: 2500 is shown as "X 2.5". The invariant culture keeps the
    /// decimal point whatever the system's region.
    /// </summary>
    private void ShowDropSpeed() =>
        RowValue(ButtonDropSpeed).Value = string.Format(CultureInfo.InvariantCulture, "X {0:0.0}", UserConfigs.DropSpeed.Value * 0.001f);

    /// <summary>
    /// Separate from ApplyTexts so that a new answer from the service can refresh the three status
    /// texts without rewriting and stacking the whole list.
    /// </summary>
    private void ApplySocialTexts()
    {
        var l = SceneManager.L;
        string State(bool connected) => l[connected ? "ui.popup.setting.account.withSocial.connected" : "ui.popup.setting.account.withSocial.disconnected"];
        RowValue(ButtonGoogle).Value = State(isGoogleConnected);
        RowValue(ButtonFacebook).Value = State(isFacebookConnected);
        RowValue(ButtonGameCenter).Value = State(isGameCenterConnected);
    }

    /// <summary>
    /// Any platform other than the two named ones falls to the Google row.
    /// </summary>
    private SoundButton ButtonFor(SocialPlatform platform) => platform switch
    {
        SocialPlatform.Facebook => ButtonFacebook,
        SocialPlatform.GameCenter => ButtonGameCenter,
        _ => ButtonGoogle,
    };

    private static void SendView()
    {
        // Show calls this before any wiring, so an InvalidOperationException from analytics is
        // logged and swallowed here; let through, it would leave the popup without handlers or
        // texts. Other exceptions still pass.
        try
        {
            AmplitudeManager.Send(new AmplitudeEventClickOthers("view.settings"));
        }
        catch (InvalidOperationException e)
        {
            Engine.Log.Warning("analytics skipped: {Error}", e.Message);
        }
    }
}
