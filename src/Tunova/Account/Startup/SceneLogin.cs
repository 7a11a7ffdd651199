/*
 * Runs the sign-in screen from the session check at start-up to the tap that leaves it. Initiated
 * lays out the offered buttons, subscribes to the four shared records and tries the kept session;
 * a press goes through TryToLogin and LoginFinished into the same LoadSessionFinished. Those
 * callbacks only request refreshes: the step forward comes from the subscription, which calls
 * Ready when the records are all non-null. Ready sets IsReady, which lets the start tap through,
 * starts the pulse and stops a second Ready. Start then chooses the next screen from the user
 * record as it is at the tap.
 */
using System.Numerics;
using R3;
using Tunova.AD;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.Login;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Scenes;

/// <summary>
/// "scene/login": restores the kept session or signs in, and once the configuration, the user, the Vyn balance and the
/// play statistics are all held, gates old versions, offers the calibration once, names the analytics user and shows
/// the tap-to-start button, which leads to the nickname screen, the tutorial or home.
/// </summary>
public sealed class SceneLogin : Scene
{
    public const string PATH = "scene/login";
    public const string PATH_NICKNAME = "scene/nickname";

    /// <summary>Shown for a tap on the wallet button, which no platform offers yet.</summary>
    public const string TEXT_NOT_READY = "아직 준비중인 기능입니다.";

    /// <summary>
    /// Distance between the centres of neighbouring sign-in buttons; they are 88 high, so 16 stays
    /// free between two of them.
    /// </summary>
    private const float BUTTON_GAP = 104;

    /// <summary>
    /// Filled by AddSignInButton in the constructor and holds the hidden buttons too, so a button
    /// made in another way would be neither hidden by Initiated nor disabled during a sign-in.
    /// </summary>
    private readonly List<SoundButton> signInButtons = [];
    private FrameLoop? loop;
    /// <summary>
    /// Set once the old-version alert has been shown. IsReady stays false in that case, so each
    /// later change of a record comes back into Ready and would open the alert again.
    /// </summary>
    private bool versionBlocked;
    /// <summary>
    /// Set by a press of a sign-in button and cleared when its failure is reported. The session
    /// check at start-up leaves it false, which is how ShowFailure tells the two apart.
    /// </summary>
    private bool playerSignIn;
    /// <summary>
    /// True from the start of a Google sign-in until LoginFinished; meanwhile the back key cancels
    /// the sign-in instead of asking whether to quit.
    /// </summary>
    private bool waitingForBrowser;

    public SceneLogin()
        : base("login")
    {
        StartupViews.AddLogo(this, -400);

        ButtonLogins = Add(new View("ButtonLogins"));
        ButtonLogins.Stretch();
        ButtonLoginWithGoogle = AddSignInButton("ButtonLoginWithGoogle", Color.White, Color.FromHex(0x1F1F1F));
        ButtonLoginWithFacebook = AddSignInButton("ButtonLoginWithFacebook", Color.FromHex(0x1877F2), ShellTheme.TEXT);
        ButtonLoginWithGameCenter = AddSignInButton("ButtonLoginWithGameCenter", Color.FromHex(0x2C2E3A), ShellTheme.TEXT);
        ButtonLoginWithAnony = AddSignInButton("ButtonLoginWithAnony", ShellTheme.BUTTON_PRIMARY, ShellTheme.TEXT);
        ButtonLoginWithSuper = AddSignInButton("ButtonLoginWithSuper", Color.FromHex(0x3A3C48), ShellTheme.TEXT_DIM);
        ButtonLoginWithTron = AddSignInButton("ButtonLoginWithTron", Color.FromHex(0x3A3C48), ShellTheme.TEXT);
        ButtonLoginWithBlockChain = AddSignInButton("ButtonLoginWithBlockChain", Color.FromHex(0x3A3C48), ShellTheme.TEXT);

        TextStatus = StartupViews.AddText(this, "TextStatus", "", 26, ShellTheme.TEXT_DIM, 0);
        TextStatus.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 560), new Vector2(640, 50));

        // Alpha 0 keeps this button unseen while it stretches over its parent; what the player
        // sees is the glow and text inside it, which are no raycast targets themselves.
        ButtonStart = Add(new SoundButton("ButtonStart") { Color = Color.White.WithAlpha(0), Sfx = Sfx.PLAYBUTTON });
        ButtonStart.Stretch();
        ImageTapToStart = ButtonStart.Add(new Image("ImageTapToStart") { Sprite = StartupViews.Glow, Color = ShellTheme.ACCENT.WithAlpha(0.25f), RaycastTarget = false });
        ImageTapToStart.CanvasGroup = new CanvasGroup();
        ImageTapToStart.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 340), new Vector2(560, 140));
        var tap = ImageTapToStart.Add(new Text("Text") { FontSize = 40, MinFontSize = ShellTheme.Shrunk(40), Color = ShellTheme.TEXT, Alignment = Engine.Fonts.TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false });
        tap.Stretch();

        var bottom = new Vector2(0.5f, 0);
        ButtonPolicy = StartupViews.AddButton(this, "ButtonPolicy", "", Color.White.WithAlpha(0), new Vector2(0, 60), new Vector2(420, 56), ShellTheme.TEXT_DIM, bottom);
        StartupViews.LabelOf(ButtonPolicy).FontSize = 24;
    }

    public View ButtonLogins { get; }

    public SoundButton ButtonLoginWithGoogle { get; }

    public SoundButton ButtonLoginWithFacebook { get; }

    public SoundButton ButtonLoginWithGameCenter { get; }

    public SoundButton ButtonLoginWithAnony { get; }

    public SoundButton ButtonLoginWithSuper { get; }

    public SoundButton ButtonLoginWithTron { get; }

    public SoundButton ButtonLoginWithBlockChain { get; }

    public SoundButton ButtonPolicy { get; }

    public SoundButton ButtonStart { get; }

    public Image ImageTapToStart { get; }

    /// <summary>What the screen is doing ("Signing in…"); empty when it waits for the player.</summary>
    public Text TextStatus { get; }

    /// <summary>The four records are held and the start button shows.</summary>
    public bool IsReady { get; private set; }

    /// <summary>
    /// The sign-in methods this build offers, in the order they are shown. The service has no developer sign-in, so
    /// the Super button stays hidden even in a development build: it could only fail.
    /// </summary>
    public static IReadOnlyList<SocialPlatform> PlatformsShown() => [SocialPlatform.Google, SocialPlatform.Anony];

    protected internal override void Initiated(SceneArguments args)
    {
        loop = Root!.Loop;
        var l = SceneManager.L;
        SceneManager.PlayBgm(Constants.BGM_PATH_LOGIN);
        UserConfigs.HyperEffect.Value = false;
        ImageTapToStart.SetActive(false);
        ButtonStart.SetActive(false);
        // Hides the whole set first, so that PlatformsShown alone decides which buttons appear.
        foreach (var button in signInButtons)
        {
            button.SetActive(false);
        }

        var shown = PlatformsShown();
        for (var i = 0; i < shown.Count; i++)
        {
            var button = ButtonFor(shown[i]);
            button.SetActive(true);
            // Counts up from the bottom edge so the first platform is on top and the last is at
            // 200. With two shown, Google (i = 0) gets 200 + 1 * 104 = 304 and the anonymous
            // button (i = 1) gets 200.
            button.AnchoredPosition = new Vector2(0, 200 + (shown.Count - 1 - i) * BUTTON_GAP);
        }
        StartupViews.LabelOf(ButtonLoginWithGoogle).Value = l["ui.win.login.google"];
        StartupViews.LabelOf(ButtonLoginWithFacebook).Value = l["ui.win.login.facebook"];
        StartupViews.LabelOf(ButtonLoginWithGameCenter).Value = l["ui.win.login.gamecenter"];
        StartupViews.LabelOf(ButtonLoginWithAnony).Value = l["ui.win.login.anony"];
        StartupViews.LabelOf(ButtonLoginWithSuper).Value = l["ui.win.login.super"];
        StartupViews.LabelOf(ButtonPolicy).Value = l["ui.win.login.policy"];
        StartupViews.LabelOf(ImageTapToStart).Value = l["ui.win.login.tapToStart"];

        ButtonLoginWithGoogle.Clicked += () => TryToLogin(SocialPlatform.Google);
        ButtonLoginWithFacebook.Clicked += () => TryToLogin(SocialPlatform.Facebook);
        ButtonLoginWithGameCenter.Clicked += () => TryToLogin(SocialPlatform.GameCenter);
        ButtonLoginWithAnony.Clicked += () => TryToLogin(SocialPlatform.Anony);
        ButtonLoginWithSuper.Clicked += () => TryToLogin(SocialPlatform.Super);
        ButtonLoginWithTron.Clicked += () => SceneManager.ShowAlert(TEXT_NOT_READY, null);
        ButtonPolicy.Clicked += () => StartupFlow.OpenPage(WebApi.API_PREFIX + "policy");
        ButtonStart.Clicked += Start;

        // A record not yet fetched takes part as null, so the combination also fires while some
        // are missing and the pattern below has to check each one. Later changes of any record
        // fire it again.
        WebApi.Config.CombineLatest(WebApi.UserInfo, WebApi.Currency, WebApi.UserProperty, (config, user, currency, property) => (config, user, currency, property))
            .Subscribe(records =>
            {
                // The screen stays alive behind the next one; only the current screen answers, and only once per
                // sign-in: the records' refreshes arrive in any order and would repeat the login event.
                if (records is { config: { } config, user: { } user, currency: not null, property: { } property }
                    && !IsReady && SceneManager.GetCurrentScene() == this)
                {
                    Ready(config, user, property);
                }
            })
            .AddTo(this);

        // Disabled before the check of the kept session starts, so no second sign-in can be
        // pressed meanwhile; a failed check enables them again in LoadSessionFinished.
        SetButtonsInteractive(false);
        LoginHelper.TryToLoadSession(LoadSessionFinished);
        SceneManager.ResetNotch();
    }

    protected internal override void EnterFrame(float elapsedTime)
    {
        // An open popup keeps the back key from acting here in both branches. Cancel leaves
        // waitingForBrowser as it is; LoginFinished is what clears it.
        if (loop!.Input.Frame.BackPressed && PopupManager.Count() == 0 && waitingForBrowser)
        {
            // The browser may have been closed without an answer: the back key gives the sign-in up.
            LoginHelper.Google.Cancel();
        }
        else if (loop.Input.Frame.BackPressed && PopupManager.Count() == 0)
        {
            SceneManager.ShowYesno(SceneManager.L["ui.win.home.yesno.quit"], yes =>
            {
                if (yes)
                {
                    loop.Quit();
                }
            });
        }
        if (IsReady)
        {
            // Pulses between 0.4 and 1: the sine moves 0.3 either way around 0.7. With the factor
            // 4 a full swing takes 2π / 4, about 1.57 units of the clock's time.
            ImageTapToStart.CanvasGroup!.Alpha = MathF.Abs(0.3f * MathF.Sin(4 * (float)loop.Clock.Time) + 0.7f);
        }
    }

    protected internal override void Closed()
    {
    }

    /// <summary>Signs in with <paramref name="platform"/>, the buttons disabled until it has answered.</summary>
    public void TryToLogin(SocialPlatform platform)
    {
        SetButtonsInteractive(false);
        playerSignIn = true;
        waitingForBrowser = platform == SocialPlatform.Google;
        if (waitingForBrowser)
        {
            // Has to follow SetButtonsInteractive(false), which writes its own "signing in" text
            // into the same view.
            TextStatus.Value = SceneManager.L["ui.win.login.browser"];
        }
        LoginHelper.TryToLogin(LoginFinished, platform);
    }

    /// <summary>
    /// Answers the sign-in itself. Success is only half the way, so the buttons stay disabled while
    /// the session loads; failure hands them back before the alert opens.
    /// </summary>
    public void LoginFinished(bool succeed)
    {
        waitingForBrowser = false;
        if (succeed)
        {
            LoginHelper.TryToLoadSession(LoadSessionFinished);
        }
        else
        {
            SetButtonsInteractive(true);
            ShowFailure();
        }
    }

    /// <summary>
    /// Common end of the start-up check and of a player's sign-in. Success moves nothing on by
    /// itself: it requests three of the four records, and their arrival triggers the subscription
    /// made in Initiated. The configuration is not requested here, so it must be held already or
    /// come from elsewhere, or Ready is never reached.
    /// </summary>
    public void LoadSessionFinished(bool succeed)
    {
        if (!succeed)
        {
            SetButtonsInteractive(true);
            ShowFailure();
            return;
        }
        WebApi.RefreshUserProperty(null);
        WebApi.RefreshUserInfo(null);
        WebApi.RefreshCurrency();
    }

    /// <summary>Switches all seven sign-in buttons at once; while they are off the screen says it is signing in.</summary>
    public void SetButtonsInteractive(bool active)
    {
        foreach (var button in signInButtons)
        {
            button.Interactable = active;
        }
        // Both cases overwrite the status, so a caller that wants another text sets it after this
        // call.
        TextStatus.Value = active ? "" : SceneManager.L["ui.win.login.signingIn"];
    }

    /// <summary>Tells the player why a sign-in they started failed; a kept session that is gone at start-up says nothing.</summary>
    private void ShowFailure()
    {
        if (!playerSignIn)
        {
            return;
        }
        // Cleared before the alert, so one press leads to one report at most.
        playerSignIn = false;
        // A failure that left no reason behind is reported as a refusal.
        var failure = LoginHelper.LastFailure ?? new LoginFailure(LoginFailure.REFUSED);
        SceneManager.ShowAlert(failure.Text(SceneManager.L), null);
    }

    /// <summary>
    /// Called from the record subscription with non-null records. The early return for an old
    /// version leaves IsReady false and the start button hidden, so the player cannot get past this
    /// screen.
    /// </summary>
    private void Ready(WebApiConfig.Response config, WebApiUserInfo.Response user, WebApiUserProperty.Response property)
    {
        // Only a strictly greater minimum blocks: with a minimum of 120, version 119 is stopped
        // and version 120 goes on.
        if (config.WebConfig.MinVersionAndroid > Global.VERSION)
        {
            if (!versionBlocked)
            {
                versionBlocked = true;
                TextStatus.Value = "";
                SceneManager.ShowAlert(SceneManager.L["ui.win.login.notSupportedVersion"], () => StartupFlow.OpenPage(BuildSettings.Current.StorePageUrl));
            }
            return;
        }
        StartupFlow.OfferCalibration();

        ButtonLogins.SetActive(false);
        TextStatus.Value = "";
        ButtonStart.SetActive(true);
        ImageTapToStart.SetActive(true);
        // From here on the subscription ignores further record changes, so the analytics calls
        // below run once for this screen.
        IsReady = true;

        // The user is named before the login event is sent, so that the event falls under that
        // user.
        AmplitudeManager.SetUser(property);
        ADHelper.Initiate(BuildSettings.Current.AdGameId);
        if (LoginMethod(user) is { } method)
        {
            AmplitudeManager.Send(new AmplitudeEventLogin(method));
        }
    }

    /// <summary>
    /// Reads the user record afresh, since it may have been refreshed after Ready. The order of the
    /// checks matters: an account without a nickname goes to the nickname screen whatever its
    /// level, and the tutorial is only for level 1 with its flag unset. A level 2 account with the
    /// flag unset goes home.
    /// </summary>
    private void Start()
    {
        if (!IsReady || WebApi.UserInfo.Value is not { } user)
        {
            return;
        }
        if (string.IsNullOrEmpty(user.Nickname))
        {
            LoadScene(PATH_NICKNAME, null);
        }
        else if (user.Level == 1 && !UserConfigs.IngameTutorial.Value)
        {
            StartupFlow.ShowTutorial(StartupFlow.PlayTutorialTrack);
        }
        else
        {
            SceneLoadManager.LoadHome();
            // The counter goes up at each opening and the popup stops once it is past 2: starting
            // from 0, it opens at 0, 1 and 2 and no more at 3. A missing configuration counts as
            // no event.
            if (WebApi.Config.Value?.WebConfig.EventPopup == true && UserConfigs.EventVyn.Value <= 2)
            {
                UserConfigs.EventVyn.Value++;
                PopupVynEvent.Open();
            }
        }
    }

    /// <summary>
    /// The first match wins, so an account connected to both Facebook and Google is reported as
    /// Facebook. Null, when no flag is set, makes Ready send no login event.
    /// </summary>
    private static SocialPlatform? LoginMethod(WebApiUserInfo.Response user) =>
        user.IsFacebookConnected ? SocialPlatform.Facebook
        : user.IsGoogleConnected ? SocialPlatform.Google
        : user.IsOntologyConnected ? SocialPlatform.Ontology
        : user.IsGuestUser ? SocialPlatform.Anony
        : null;

    /// <summary>
    /// Any platform without an arm of its own, such as Ontology, ends at the blockchain button, so
    /// a platform newly added to PlatformsShown needs an arm here.
    /// </summary>
    private SoundButton ButtonFor(SocialPlatform platform) => platform switch
    {
        SocialPlatform.Google => ButtonLoginWithGoogle,
        SocialPlatform.Facebook => ButtonLoginWithFacebook,
        SocialPlatform.GameCenter => ButtonLoginWithGameCenter,
        SocialPlatform.Anony => ButtonLoginWithAnony,
        SocialPlatform.Super => ButtonLoginWithSuper,
        SocialPlatform.Tron => ButtonLoginWithTron,
        _ => ButtonLoginWithBlockChain,
    };

    /// <summary>
    /// Anchored to the middle of the bottom edge at a zero offset; Initiated gives a position only
    /// to the buttons it shows.
    /// </summary>
    private SoundButton AddSignInButton(string name, Color color, Color labelColor)
    {
        var button = StartupViews.AddButton(ButtonLogins, name, "", color, Vector2.Zero, new Vector2(520, 88), labelColor, new Vector2(0.5f, 0));
        signInButtons.Add(button);
        return button;
    }
}
